using AppCore.Platform.Logging;
using AppCore.Platform.Timing;

namespace AppCore.Engine.Headless;

/// <summary>
/// A table without a window: it stands in for the director, lets policies act for the seats, runs the loop on a
/// manual clock and pays the result with the same <see cref="Payout"/> the real table uses.
/// </summary>
public sealed class HeadlessTable : IPokerManager, IDisposable
{
    /// <summary>Loop time after which a hand that has not ended counts as stalled.</summary>
    public const double StallSeconds = 3600;

    private readonly ManualClock _clock;
    private readonly Dictionary<int, ISeatPolicy> _policies = new();
    private bool _resultShown;

    public HeadlessTable(ManualClock clock, ILog log, ICardDraw draw)
    {
        _clock = clock;
        Game = new PokerGame(clock.Scheduler, this, log, draw, mainSeat: null);
    }

    public PokerGame Game { get; }

    /// <summary>Every report the engine made, in order, as short texts ("OnTurn 3 14").</summary>
    public List<string> Reports { get; } = new();

    /// <summary>Keep <see cref="Reports"/>; off for long simulations, which would spend their time formatting them.</summary>
    public bool RecordReports { get; set; }

    /// <summary>Lets <paramref name="policy"/> act for seat <paramref name="id"/>; none leaves the seat to its clock.</summary>
    public void SetPolicy(int id, ISeatPolicy? policy)
    {
        if (policy == null) _policies.Remove(id);
        else _policies[id] = policy;
    }

    /// <summary>Deals a hand; the first turn is given by <see cref="Start"/>.</summary>
    public void Deal()
    {
        _resultShown = false;
        Game.PrepareNewGame();
    }

    public void Start() => Game.StartGame();

    /// <summary>Runs the loop until the hand's result was shown (and paid) or it stalls.</summary>
    public bool RunToEnd(double maxSeconds = StallSeconds)
    {
        var end = _clock.Scheduler.Time + maxSeconds;
        while (!HandOver)
        {
            if (_clock.Scheduler.Time >= end) return false;
            // Jump over idle waits, but never past a second, so a turn countdown still runs out on time.
            _clock.Skip(1.0);
        }
        return true;
    }

    /// <summary>True once the hand ended and its result sequence ran.</summary>
    public bool HandOver => _resultShown && !Game.Hand.IsPlaying;

    /// <summary>True once the hand ended with everyone else folded: no pot has winners to pay.</summary>
    public bool WonByFolds
    {
        get
        {
            if (!HandOver) return false;
            var pots = Game.Hand.Pots;
            for (var i = 0; i < pots.Count; i++)
                if (pots[i].winPlayers.Count != 0) return false;
            return true;
        }
    }

    /// <summary>Deals, plays and pays one whole hand.</summary>
    public HandOutcome PlayHand(double maxSeconds = StallSeconds)
    {
        var before = Chips();
        var started = _clock.Scheduler.Time;
        Deal();
        Start();
        var finished = RunToEnd(maxSeconds);
        return new HandOutcome
        {
            Finished = finished,
            WonByFolds = this.WonByFolds,
            ChipsBefore = before,
            ChipsAfter = Chips(),
            Seconds = _clock.Scheduler.Time - started,
        };
    }

    /// <summary>The chips on the table: stacks plus whatever is still bet or in an unpaid pot of a running hand.</summary>
    public long Chips()
    {
        var hand = Game.Hand;
        long stacks = 0, bets = 0, pots = 0;
        var players = hand.Players;
        for (var i = 0; i < players.Count; i++)
        {
            stacks += players[i].money;
            bets += players[i].chipBetInRound;
        }
        if (HandOver || !hand.IsPlaying) return stacks;
        for (var i = 0; i < hand.Pots.Count; i++) pots += hand.Pots[i].money;
        return stacks + bets + pots;
    }

    public void OnTurn(HandPlayer player, int time)
    {
        if (RecordReports) Reports.Add($"OnTurn {player.id} {time}");
        if (_policies.TryGetValue(player.id, out var policy)) policy.OnTurn(Game.PlayerView(player.id));
    }

    public void OnEndTurn(HandPlayer player, long addBet)
    {
        if (RecordReports) Reports.Add($"OnEndTurn {player.id} {addBet}");
    }

    public void OnShowBoardCards(IReadOnlyList<string> cards)
    {
        if (RecordReports) Reports.Add($"OnShowBoardCards {string.Join(' ', cards)}".TrimEnd());
    }

    public void OnPots(IReadOnlyList<Pot> pots)
    {
        if (RecordReports) Reports.Add($"OnPots {string.Join(' ', pots.Select(p => p.money))}".TrimEnd());
    }

    public void ShowResult(IReadOnlyList<Pot> pots, IReadOnlyList<HandPlayer> players)
    {
        if (RecordReports) Reports.Add("ShowResult");
        Payout.PayAll(pots, Game.Hand.DealerPosition);
        _resultShown = true;
    }

    public void Dispose() => Game.Dispose();
}
