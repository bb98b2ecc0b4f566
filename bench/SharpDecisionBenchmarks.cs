using AppCore.Bots;
using AppCore.Engine;
using AppCore.Engine.Headless;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Timing;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;

namespace Bench;

/// <summary>
/// Times one whole decision of the adaptive bot, from the end of its thinking pause to its action reaching the engine,
/// in the spots it meets most: first in or facing a raise before the flop, facing a bet on a flop of four, facing a
/// bet on the river heads-up, and short-stacked first in, where the push-or-fold chart decides. The decision runs on
/// the game's loop, so it has to stay within a couple of milliseconds.
/// </summary>
/// <remarks>
/// Acting changes the hand, so every measured decision gets a fresh table dealt to the same spot, with the bot's pause
/// run down to its last frames beforehand; the measured part is those frames and the decision.
/// </remarks>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 50, iterationCount: 400, invocationCount: 1)]
[Config(typeof(Tail))]
public class SharpDecisionBenchmarks
{
    private static readonly string[] Deck =
        ["As", "Kd", "Qh", "Jh", "9c", "9d", "7s", "6s", "Ah", "5c", "Td", "3c", "Kh", "9s", "4c", "2d", "8h"];

    private ManualClock _clock = null!;
    private HeadlessTable _table = null!;
    private SharpBot _bot = null!;
    private int _actions;

    public enum Spot
    {
        PreFlopFirstIn,
        PreFlopFacingRaise,
        FlopFourWay,
        RiverHeadsUp,
        ShortStack,
    }

    [Params(Spot.PreFlopFirstIn, Spot.PreFlopFacingRaise, Spot.FlopFourWay, Spot.RiverHeadsUp, Spot.ShortStack)]
    public Spot Where { get; set; }

    [GlobalSetup]
    public void Warm()
    {
        // The one-off work (the starting hands' order, the chart) is done before the first decision in the game too.
        _ = StartingHands.Percentile(Equity.Mask(["As", "Kd"]));
        _ = PushFoldChart.Shipped;
    }

    [IterationSetup]
    public void DealTheSpot()
    {
        _clock = new ManualClock(new Scheduler());
        _table = new HeadlessTable(_clock, Log.Null, new ScriptedCardDraw(Deck, new SeededRandom(5)));
        var game = _table.Game;
        game.Init(14, 50, 100);
        var stack = Where == Spot.ShortStack ? 1_000 : 10_000;
        game.SetPlayers([.. Enumerable.Range(0, 6).Select(i => new HandPlayer(i, $"P{i}", null, false, stack, i))]);
        _actions = 0;
        game.ActionTaken += (_, _) => _actions++;
        _table.Deal();
        _table.Start();
        // Folds, calls and bets of the others until the bot's turn; null is the bot's own turn.
        (long, BetType)[] before = Where switch
        {
            Spot.PreFlopFirstIn or Spot.ShortStack => [],
            Spot.PreFlopFacingRaise => [(300, BetType.RAISE)],
            Spot.FlopFourWay => [(100, BetType.CALL), (100, BetType.CALL), (-1, BetType.FOLD), (-1, BetType.FOLD), (50, BetType.CALL), (0, BetType.CHECK), (200, BetType.RAISE)],
            _ => [(300, BetType.RAISE), (-1, BetType.FOLD), (-1, BetType.FOLD), (-1, BetType.FOLD), (-1, BetType.FOLD), (200, BetType.CALL),
                  (0, BetType.CHECK), (0, BetType.CHECK), (0, BetType.CHECK), (0, BetType.CHECK), (400, BetType.RAISE)],
        };
        // The bot sits where the last of those actions leaves the turn; the actions are played by whoever is to act.
        foreach (var (amount, type) in before)
        {
            var seat = WaitFor().id;
            game.PlayerView(seat).Act(amount, type);
        }
        var me = WaitFor().id;
        _bot = new SharpBot(BotStyle.Named("Sharp"), game.PlayerView(me), _clock.Scheduler, new ShortPause(new SeededRandom(9)), Log.Null, new SeededRandom(11));
        _bot.OnWaitingBet();
        _clock.Advance(ShortPause.Seconds - 3 * _clock.FrameStep);
        _actions = 0;
    }

    [Benchmark]
    public void Decide()
    {
        _clock.Frames(6);
        if (_actions != 1) throw new InvalidOperationException("The bot did not act.");
    }

    [IterationCleanup]
    public void Clear()
    {
        _bot.Dispose();
        _table.Dispose();
    }

    private HandPlayer WaitFor()
    {
        for (var frame = 0; frame < 600; frame++)
        {
            if (_table.Game.Hand.WaitingFor is { } player) return player;
            _clock.Frame();
        }
        throw new InvalidOperationException("Nobody is asked to act.");
    }

    // A decision that takes long once in a while costs a frame, so the slow end of the times is shown beside the mean.
    private sealed class Tail : ManualConfig
    {
        public Tail() => AddColumn(StatisticColumn.Median, StatisticColumn.P95, StatisticColumn.Max);
    }

    // The bot's pause drawn at its shortest, so the frames before the decision are known; everything else is drawn.
    private sealed class ShortPause(IRandom inner) : IRandom
    {
        public const float Seconds = 1f;

        public int Range(int minInclusive, int maxExclusive) => inner.Range(minInclusive, maxExclusive);

        public float Range(float min, float max) => min;

        public double NextDouble() => inner.NextDouble();
    }
}
