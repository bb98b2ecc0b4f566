using System.Numerics;
using AppCore.Engine;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Tweens;

namespace AppCore.Table.Seat;

/// <summary>The human player's seat: big face-up cards, the action controls' turn, and the profile's chips.</summary>
public sealed class PlayerSeatView : SeatView
{
    private const string Turn = "TURN";

    public readonly AnimationPlayer cardsAnimator;
    public readonly OddsMeter oddsMeter;
    private bool _listening;

    public PlayerSeatView(ResourceLibrary resources)
        : base(resources, nameof(PlayerSeatView), [new(92, 14), new(148, 10)], [6, -6], 1.05f)
    {
        oddsMeter = panel.AddChild(new OddsMeter(resources) { Position = new Vector2(-212, -55) });
        cardsAnimator = new AnimationPlayer(result);
        cardsAnimator.AddState("Dealth", () =>
        {
            result.Alpha = 1f;
            foreach (var card in result.cards)
            {
                card.Active = true;
                var rest = card.Position;
                card.Position = rest + new Vector2(0, -60);
                card.MoveTo(rest, 0.3).SetEase(Ease.OutBack);
            }
        }, 0.3);
        cardsAnimator.AddState("Hide", () => result.FadeTo(0.35f, 0.3), 0.3);
        cardsAnimator.AddState("Show", () => result.FadeTo(1f, 0.3), 0.3);
        cardsAnimator.AddState("Reset", () =>
        {
            result.KillTweens();
            result.Alpha = 1f;
        });
    }

    public override void Bind(TableContext context)
    {
        base.Bind(context);
        oddsMeter.Bind(context, this);
        timer.Follow(OwnClock);
    }

    /// <summary>
    /// The player's ring shows the engine's own count, which stops while he reads a popup, and then his time bank;
    /// a count of its own would run on under the popup.
    /// </summary>
    private TurnClock? OwnClock()
    {
        var hand = Context.Game.Hand;
        if (hand.WaitingFor?.id != userId || !hand.IsCounting) return null;
        if (hand.OnTimeBank) return new TurnClock(hand.TimeBank(userId) / PokerTable.TimeBank, true);
        return new TurnClock(hand.TurnTime <= 0 ? 0 : Math.Max(0, hand.TimeRemaining) / hand.TurnTime, false);
    }

    // The human player decides with the controls, never with a bot.
    protected override void CreateBot()
    {
    }

    public override void OnJoinTable(HandPlayer player)
    {
        base.OnJoinTable(player);
        result.Clear();
        if (_listening) return;
        Context.Profile.OnMoneyChange += MoneyChange;
        _listening = true;
    }

    /// <summary>
    /// Chips that reach the profile while the player sits here (a claim, a purchase) join the stack at once. The
    /// difference is added rather than the stack set to the profile's count, so a change that is not the table's own
    /// can never undo a bet. The table's own saves of the stack are no new chips and change nothing. At a sit-and-go
    /// the stack is tournament chips, which no profile chips can join: the prize paid at the end is not won again.
    /// </summary>
    public void MoneyChange(long money, long previous)
    {
        if (!Context.Reached(this) || player == null || Context.Manager.ReturningChips || Context.Tournament is not null) return;
        Context.Game.SetStack(player, player.money + money - previous);
        info.ParseMoney(player.money);
    }

    public void HideCards() => cardsAnimator.Play("Hide");

    public void ShowCards() => cardsAnimator.Play("Show");

    public override void OnStartGame(HandPlayer player)
    {
        Context.Controls.OnStartGame();
        result.Clear();
        base.OnStartGame(player);
    }

    public override void OnDealtCard()
    {
        cardsAnimator.Play("Dealth");
        if (player == null) return;
        for (var i = 0; i < player.hand.Count && i < result.cards.Count; i++) result.cards[i].SetData(player.hand[i], false);
    }

    public override void OnTurn(HandPlayer player, int time)
    {
        info.PunchScale(new Vector2(0.07f), 0.4, 2, 1);
        timer.OnTurn(time);
        Context.Controls.OnTurn();
        Context.Play(Turn);
    }

    public override void OnEndTurn(HandPlayer player, long addBet)
    {
        if (player.lastBetType == BetType.FOLD) cardsAnimator.Play("Hide");
        Context.Controls.OnEndTurn();
        base.OnEndTurn(player, addBet);
    }

    public override void OnClear()
    {
        cardsAnimator.Play("Reset");
        base.OnClear();
    }

    protected override void OnDestroyed()
    {
        if (_listening) Context.Profile.OnMoneyChange -= MoneyChange;
        _listening = false;
        base.OnDestroyed();
    }
}
