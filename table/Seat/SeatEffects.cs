/*
 * Flashes banners over a seat for a raise, an all-in or a win. SeatView reports the action or the
 * win, the matching panel is switched on, and OnShow schedules OnClear to switch the panels off
 * again. A win also adds a WinnerBurst, which animates by itself and destroys itself, so OnClear
 * leaves it alone.
 */
using System.Numerics;
using AppCore.Engine;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Tweens;
using AppCore.Profile;
using AppCore.Shell;

namespace AppCore.Table.Seat;

/// <summary>A seat's short effects: the raise and all-in panels, and the winner panel with its burst.</summary>
public sealed class SeatEffects : Node
{
    public readonly Node panelRaise;
    public readonly Node panelAllIn;
    public readonly Node panelWinner;
    public readonly Func<Node> particleTemplate;

    public SeatEffects(ResourceLibrary resources) : base(nameof(SeatEffects))
    {
        // In front of the seat's cards, even a winner's, which come forward to 7.
        Layer = 8;
        panelRaise = AddChild(Banner(resources, "RAISE!", "#ffb347", "Raise"));
        panelAllIn = AddChild(Banner(resources, "ALL IN!", "#ff5e5e", "AllIn"));
        panelWinner = AddChild(Banner(resources, "WINNER", "#f6d77c", "Winner"));
        // A factory rather than a shared node, because a burst is destroyed after playing and each
        // win needs a new one.
        particleTemplate = () => new WinnerBurst(resources);
    }

    /// <summary>
    /// Other bet types return before OnShow, so they schedule no hiding.
    /// </summary>
    public void OnStatus(BetType type)
    {
        if (type == BetType.RAISE) panelRaise.Active = true;
        else if (type == BetType.ALLIN) panelAllIn.Active = true;
        else return;
        OnShow(2);
    }

    /// <summary>
    /// The banner grows from 0.6 to full size with a slight overshoot and is hidden after 4
    /// seconds, well after the 0.9 second burst has gone.
    /// </summary>
    public void OnWinner(bool isWin)
    {
        if (!isWin) return;
        AddChild(particleTemplate());
        panelWinner.Active = true;
        panelWinner.Scale = new Vector2(0.6f);
        panelWinner.ScaleTo(1f, 0.3).SetEase(Ease.OutBack);
        OnShow(4);
    }

    public void OnShow(double seconds) => After(seconds, OnClear);

    /// <summary>
    /// Hides all three banners whichever was shown; SeatView also calls it directly when the seat
    /// is cleared.
    /// </summary>
    public void OnClear()
    {
        panelWinner.Active = false;
        panelRaise.Active = false;
        panelAllIn.Active = false;
    }

    /// <summary>
    /// Built inactive, so a banner stays unseen until its event switches it on.
    /// </summary>
    private static Node Banner(ResourceLibrary resources, string text, string colour, string name)
    {
        var banner = new Image(resources.GetSprite(ArtCatalog.DarkPanel), name)
        {
            // Over the avatar, so a seat at the top edge keeps its banner on screen.
            Position = new Vector2(0, 40),
            Size = new Vector2(130, 38),
            Type = ImageType.Sliced,
            RaycastTarget = false,
            Active = false,
        };
        banner.AddChild(Ui.Label(text, 22, new Vector2(124, 32), Color.FromHex(colour), bold: true, name: "Text"));
        return banner;
    }
}

/// <summary>The winner's burst: a ring of coins thrown out from the seat that fade as they fly, then gone.</summary>
public sealed class WinnerBurst : Node
{
    private const int Coins = 12;
    /// <summary>
    /// Shared by the glow, the flight, the fades and the final removal, so they end together.
    /// </summary>
    private const double Seconds = 0.9;

    private readonly Sprite? _coin;
    private readonly Sprite? _glow;

    public WinnerBurst(ResourceLibrary resources) : base(nameof(WinnerBurst))
    {
        _coin = resources.GetSprite(ArtCatalog.Coin);
        _glow = resources.GetSprite(ArtCatalog.Glow);
    }

    /// <summary>
    /// The constructor only fetches sprites; the children and their tweens are made here, when the
    /// node awakes.
    /// </summary>
    protected override void OnAwake()
    {
        var glow = AddChild(new Image(_glow, "Glow") { Position = new Vector2(0, 8), RaycastTarget = false, Color = Color.FromHex("#ffe08a") });
        glow.Scale = new Vector2(0.4f);
        glow.ScaleTo(1.6f, Seconds);
        glow.FadeTo(0f, Seconds);
        for (var i = 0; i < Coins; i++)
        {
            // Spreads the coins evenly over a full turn: 12 coins stand 30 degrees apart, so coin
            // 3 is at 90 degrees and flies from (0, 8) to about (0, 118).
            var angle = i * MathF.Tau / Coins;
            var coin = AddChild(new Image(_coin, "Coin" + i) { Position = new Vector2(0, 8), RaycastTarget = false });
            coin.MoveTo(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 110 + new Vector2(0, 8), Seconds).SetEase(Ease.OutCubic);
            // The flight is fast at first while the fade is slow at first, so a coin is still
            // clearly visible for most of its path.
            coin.FadeTo(0f, Seconds).SetEase(Ease.InQuad);
        }
        // Destroying the burst takes its glow and coins along, just as their tweens finish.
        After(Seconds, Destroy);
    }
}
