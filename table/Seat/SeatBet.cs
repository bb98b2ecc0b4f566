/*
 * Keeps the running total of a seat's bets and shows it beside a chip stack. Each call to
 * ParseMoney adds to the total, opening the panel on the first one, and the label counts up to the
 * new sum. Close only animates the panel away and reports back; the total and the open flag last
 * until Clear, which must run before the next round's first bet.
 */
using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Tweens;
using AppCore.Profile;
using AppCore.Shell;

namespace AppCore.Table.Seat;

/// <summary>The chips a seat has put in during the betting round, in front of the seat.</summary>
public sealed class SeatBet : Node
{
    public readonly Node panel;
    public readonly Label txtMoney;
    /// <summary>
    /// Holds the full total at once, while the label is still counting towards it.
    /// </summary>
    public long money;
    public readonly AnimationPlayer animator;
    /// <summary>
    /// Makes the opening animation play once per round; Clear resets it.
    /// </summary>
    public bool isActive;

    /// <summary>Writes the bet in full, as a sit-and-go's few chips are; the short text otherwise.</summary>
    public bool WholeChips;

    public SeatBet(ResourceLibrary resources) : base(nameof(SeatBet))
    {
        panel = AddChild(new Node("Panel") { Active = false });
        // The seat lays its bets out at two thirds of their size, so the chips are drawn half as big again.
        panel.AddChild(new Image(resources.GetSprite(ArtCatalog.ChipStack), "Chips") { Position = new Vector2(-48, 0), Scale = new Vector2(1.5f), RaycastTarget = false });
        var plate = panel.AddChild(new Image(resources.GetSprite(ArtCatalog.DarkPanel), "Plate")
        {
            Position = new Vector2(40, 0),
            Size = new Vector2(140, 48),
            Type = ImageType.Sliced,
            RaycastTarget = false,
        });
        txtMoney = plate.AddChild(new Label("0", 28, "Amount") { Size = new Vector2(132, 40), Style = FontStyle.Bold, Color = Color.FromHex("#ffe08a") });
        animator = new AnimationPlayer(panel);
        animator.AddState("Open", () =>
        {
            panel.Scale = new Vector2(0.4f);
            panel.Alpha = 0f;
            panel.ScaleTo(1f, 0.2).SetEase(Ease.OutBack);
            panel.FadeTo(1f, 0.2);
        }, 0.2);
        animator.AddState("Close", () =>
        {
            panel.ScaleTo(0.5f, 0.3);
            panel.FadeTo(0f, 0.3);
        }, 0.3);
    }

    public void SetBetPosition(Vector2 position) => Position = position;

    /// <summary>
    /// Takes the chips being added, not the new total: 50 and then 150 leaves money at 200, with
    /// the label counting from 50 to 200. Zero and negative amounts change nothing, so they never
    /// open an empty panel.
    /// </summary>
    public void ParseMoney(long amount)
    {
        if (amount <= 0) return;
        if (!isActive)
        {
            panel.Active = true;
            isActive = true;
            animator.Play("Open");
        }
        var old = money;
        money = old + amount;
        TweenMoney(old, money);
    }

    public void ParseData(long amount)
    {
        if (amount > 0) ParseMoney(amount);
    }

    /// <summary>
    /// The count starts after 0.1 seconds and runs for 0.6, so the label settles about 0.7 seconds
    /// after the bet. The cast drops fractions of a chip on the way.
    /// </summary>
    public void TweenMoney(long lastValue, long curValue) =>
        this.Delay(0.1).TweenNumber(lastValue, curValue, 0.6, v => txtMoney.Text = MoneyText.Chips((long)v, WholeChips));

    public void Close(int index, Action<int>? callback)
    {
        animator.Play("Close");
        // The wait equals the length of the Close animation, so the callback gets its index back
        // once the panel has faded.
        After(0.3, () => callback?.Invoke(index));
    }

    public void Clear()
    {
        // Number tweens run on this node and scale and fade tweens on the panel, so both are
        // stopped first; one left running would write over the values reset below.
        this.KillTweens();
        panel.KillTweens();
        money = 0;
        txtMoney.Text = MoneyText.Chips(0, WholeChips);
        isActive = false;
        panel.Active = false;
        panel.Scale = Vector2.One;
        panel.Alpha = 1f;
    }
}
