using System.Collections;
using System.Numerics;
using AppCore.Bots;
using AppCore.Engine;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Timing;
using AppCore.Platform.Tweens;
using AppCore.Profile;
using AppCore.Table.Board;

namespace AppCore.Table.Seat;

/// <summary>
/// The view of one seat: name, avatar and stack, the round's chips, the badge, the countdown ring, the effects and
/// the two cards. A bot's seat also carries the bot, and starts it when its player's turn begins.
/// </summary>
public class SeatView : Node
{
    private const double DealPause = 0.2;
    private const double DealFlight = 0.3;
    private const double FoldFlight = 0.5;

    public readonly SeatInfo info;
    public readonly TurnTimer timer;
    public readonly SeatBadges status;
    public readonly SeatBet bet;
    public readonly SeatEffects effect;
    public readonly SeatHand result;
    public readonly Node panel;
    public readonly Func<Node> emptyCardUITemplate;
    public int cardIndex;
    public int position = -1;
    public int userId = -1;
    public ISeatBot? bot;
    public HandPlayer? player;

    private HandPlayer? _subscribedPlayer;

    // The bot's style, kept until the seat is known, since a bot plays its seat's view; none plays the game's own bot.
    private BotStyle? _style;
    private bool _explain;

    protected SeatView(ResourceLibrary resources, string name, Vector2[] cardPlaces, float[] cardTurns, float cardScale) : base(name)
    {
        panel = AddChild(new Node("Panel"));
        result = panel.AddChild(new SeatHand(resources, cardPlaces, cardTurns, cardScale));
        timer = panel.AddChild(new TurnTimer(resources));
        info = panel.AddChild(new SeatInfo(resources));
        status = panel.AddChild(new SeatBadges(resources));
        // Bet places are given for a larger seat; the bets' own space is scaled to the seat's.
        var betSpace = panel.AddChild(new Node("BetSpace") { Scale = new Vector2(0.66f) });
        bet = betSpace.AddChild(new SeatBet(resources));
        effect = panel.AddChild(new SeatEffects(resources));
        var back = resources.GetSprite(ArtCatalog.CardBack);
        emptyCardUITemplate = () => new Image(back, "FlyingCard") { RaycastTarget = false };
    }

    /// <summary>A bot's seat view, as the "Prefabs/SeatView" template makes it.</summary>
    public SeatView(ResourceLibrary resources)
        : this(resources, nameof(SeatView), [new(34, 30), new(58, 26)], [10, -4], 0.62f)
    {
    }

    /// <summary>The name of the style the seat's bot plays; none for the game's own bot.</summary>
    public string? StyleName => _style?.Name;

    /// <summary>The table this seat belongs to; set once, right after the seat view is made.</summary>
    public TableContext Context { get; private set; } = null!;

    public virtual void Bind(TableContext context)
    {
        Context = context;
        result.Bind(context);
        info.WholeChips = bet.WholeChips = context.Tournament is not null;
    }

    /// <summary>
    /// Gives the seat's bot the style named <paramref name="styleName"/> and shows it as a badge on the seat, so the
    /// player can tell who plays how.
    /// </summary>
    public void UseStyle(string styleName)
    {
        var style = BotStyle.Named(styleName);
        if (style.Adaptive) StartingHands.PrepareInBackground();
        if (style.Adaptive || Context.Tournament is not null) PushFoldChart.PrepareInBackground();
        _explain = Context.Store.GetInt(AppCore.Constants.StoreKeys.BotsExplain) == 1;
        _style = style;
        if (userId >= 0) CreateBot();
        info.ShowStyle(style.Badge, style.Name, BadgeColour(style));
    }

    /// <summary>Gives the seat a new bot of its style, playing this seat's view of the hand.</summary>
    protected virtual void CreateBot()
    {
        bot?.Dispose();
        var seat = Context.Game.PlayerView(userId);
        bot = _style == null
            ? new ClassicBot(seat, Context.Stage.Scheduler, Context.Random, Context.Log, Context.Random)
            : Bots.Bots.Create(_style, seat, Context.Stage.Scheduler, Context.Random, Context.Log, Context.Random, _explain);
        if (Context.Tournament is not null) bot = AppCore.Table.Tournament.TournamentTable.SeatBot(bot);
    }

    // One colour a style, so a glance tells the seats apart.
    private static AppCore.Platform.Nodes.Color BadgeColour(BotStyle style) => AppCore.Platform.Nodes.Color.FromHex(style.Name switch
    {
        "Tight-Passive" => "#8dff8a",
        "Loose-Aggressive" => "#ffb347",
        "Tight-Aggressive" => "#ff6b6b",
        "Sharp" => "#9be7ff",
        _ => "#d9d9d9",
    });

    public virtual void OnJoinTable(HandPlayer player)
    {
        this.player = player;
        position = player.position;
        userId = player.id;
        CreateBot();
        panel.Active = true;
        info.ParseData(player.nickname, player.money, player.avatar);
        foreach (var card in result.cards) card.Active = false;
        var slot = Context.Table.playerSlots[player.id].rootPosition;
        status.HangBadges(SeatPlaces.All[player.id].BadgeSide);
        WorldPosition = slot.WorldPosition + (player.id == PokerTable.MainSeat ? new Vector2(0, 10) : Vector2.Zero);
        timer.Clear();
    }

    public virtual void OnLeaveTable() => OnClear();

    public virtual void OnStartGame(HandPlayer player)
    {
        this.player = player;
        if (!ReferenceEquals(_subscribedPlayer, player))
        {
            if (_subscribedPlayer != null) _subscribedPlayer.OnMoneyChanged -= OnMoneyChanged;
            player.OnMoneyChanged += OnMoneyChanged;
            _subscribedPlayer = player;
        }
        status.OnStatus(player.status.ToString());
        // The blinds and antes were taken before the seat heard of the hand: its stack is counted down to what is left
        // behind them, which the short text hid and a sit-and-go's full count shows.
        if (info.money != player.money) info.ParseMoney(player.money);
        if (player.chipBetInRound > 0) bet.ParseMoney(player.chipBetInRound);
        bet.SetBetPosition(SeatPlaces.All[player.id].BetSpot);
        info.AvatarMaterialSetActive(false, false);
    }

    public void OnMoneyChanged(long money)
    {
        // While a result is shown, the result sequence counts the winnings onto the seat itself.
        if (!Context.Reached(this) || Context.Manager.ShowingPayout) return;
        info.TweenMoney(info.money, money);
        info.money = money;
    }

    public virtual void OnDealtCard() => StartSequence(DealthCardAnimation());

    public virtual void OnTurn(HandPlayer player, int time)
    {
        if (!Context.Reached(this)) return;
        info.PunchScale(new Vector2(0.07f), 0.4, 2, 5);
        result.PunchScale(new Vector2(0.07f), 0.4, 2, 5);
        timer.OnTurn(time);
        if (bot == null) return;
        bot.OnWaitingBet();
    }

    public virtual void OnEndTurn(HandPlayer player, long addBet)
    {
        if (!Context.Reached(this)) return;
        var action = player.lastBetType;
        if (action is BetType.CALL or BetType.RAISE or BetType.ALLIN) bet.ParseMoney(addBet);
        status.OnStatus(action.ToString());
        timer.OnEndTurn();
        effect.OnStatus(action);
        if (action == BetType.FOLD) OnFold();
        if (action != BetType.NONE) Context.Play(action.ToString());
    }

    public virtual void OnFinishCommunity() { }

    public virtual void OnFinish(HandPlayer player)
    {
        bet.Clear();
        status.Clear();
        if (player.resultCombination == -1) return;
        result.Active = true;
        result.OpenResult(player);
    }

    public void OnFold()
    {
        if (result.cards.Any(c => c.Active)) StartSequence(FoldAnimation());
        info.AvatarMaterialSetActive(true, true);
    }

    public void OnWin()
    {
        bet.Clear();
        status.Clear();
        effect.OnWinner(true);
        info.OnWin();
        if (player != null) result.OnWin(player.bestCardHands);
    }

    public virtual void OnClear()
    {
        cardIndex = 0;
        bet.Clear();
        timer.Clear();
        status.Clear();
        effect.OnClear();
        info.Clear();
        result.Clear();
    }

    public IEnumerator DealthCardAnimation()
    {
        yield return Wait.ForSeconds(Context.Options.Pace(DealPause));
        var issuing = Context.Table.cardIssuingTransform;
        if (cardIndex >= result.cards.Count) yield break;
        var flying = issuing.AddChild(emptyCardUITemplate());
        flying.Position = Vector2.Zero;
        flying.Rotation = 0;
        flying.Scale = new Vector2(0.6f * 1.2f / 1.75f);
        var target = result.cards[cardIndex];
        flying.MoveTo(target, Context.Options.Pace(DealFlight)).Then(() =>
        {
            flying.Destroy();
            // A seat that left while the card was in the air has nothing to reveal.
            if (IsDestroyed || cardIndex >= result.cards.Count) return;
            result.cards[cardIndex].Active = true;
            cardIndex++;
        });
        flying.ScaleTo(0.62f, Context.Options.Pace(DealFlight));
        flying.RotateTo(180 + target.WorldRotation, Context.Options.Pace(DealFlight));
    }

    public IEnumerator FoldAnimation()
    {
        var issuing = Context.Table.cardIssuingTransform;
        var copies = new List<Node>();
        foreach (var card in result.cards.Take(2))
        {
            var copy = issuing.AddChild(emptyCardUITemplate());
            copy.WorldPosition = card.WorldPosition;
            copy.Rotation = card.WorldRotation - issuing.WorldRotation;
            copy.Scale = card.WorldScale / issuing.WorldScale;
            copies.Add(copy);
        }
        foreach (var card in result.cards) card.Active = false;
        foreach (var copy in copies)
        {
            var flying = copy;
            flying.MoveTo(issuing, Context.Options.Pace(FoldFlight)).Then(() =>
            {
                flying.KillTweens();
                flying.Destroy();
            });
            flying.RotateTo(180, Context.Options.Pace(FoldFlight));
        }
        yield return Wait.ForSeconds(Context.Options.Pace(0.2));
    }

    protected override void OnDestroyed()
    {
        if (_subscribedPlayer != null) _subscribedPlayer.OnMoneyChanged -= OnMoneyChanged;
        _subscribedPlayer = null;
        bot?.Dispose();
        base.OnDestroyed();
    }
}
