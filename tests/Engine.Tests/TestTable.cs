using AppCore.Engine;
using AppCore.Engine.Headless;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Timing;

namespace Engine.Tests;

/// <summary>A headless table on a manual clock, with the engine's log and reports kept for assertions.</summary>
internal sealed class TestTable : IDisposable
{
    public TestTable(long[] stacks, long smallBlind = 50, long bigBlind = 100, IEnumerable<string>? deck = null, int[]? ids = null, string? name = null)
    {
        Clock = new ManualClock(new Scheduler());
        Draw = new ScriptedCardDraw(deck ?? [], new SeededRandom(3));
        Table = new HeadlessTable(Clock, Log, Draw) { RecordReports = true };
        ids ??= Enumerable.Range(0, stacks.Length).ToArray();
        Players = stacks.Select((stack, i) => new HandPlayer(ids[i], name ?? $"P{ids[i]}", null, false, stack, ids[i])).ToList();
        Game.Init(14, smallBlind, bigBlind);
        Game.SetPlayers(Players);
    }

    public ManualClock Clock { get; }
    public MemoryLog Log { get; } = new();
    public ScriptedCardDraw Draw { get; }
    public HeadlessTable Table { get; }
    public PokerGame Game => Table.Game;
    public List<HandPlayer> Players { get; }
    public List<string> Reports => Table.Reports;

    public HandPlayer this[int id] => Players.Single(p => p.id == id);

    /// <summary>Deals and gives the first turn.</summary>
    public TestTable Begin()
    {
        Table.Deal();
        Table.Start();
        return this;
    }

    /// <summary>Sends an action for the player to act, checking it is <paramref name="id"/>'s turn, then lets the next turn start.</summary>
    public void Act(int id, long bet)
    {
        Assert.True(Game.Hand.IsPlaying, "no hand is running");
        Assert.Equal(id, Game.Hand.WaitingFor?.id);
        Game.SetBetMoney(id, bet, BetType.NONE, false);
        Clock.AdvanceUntil(() => !Game.Hand.IsPlaying || Game.Hand.IsCounting, 2);
    }

    public void Call(int id) => Act(id, Game.Hand.ToCall);

    public long TotalChips() => Players.Sum(p => p.money);

    public void Dispose() => Table.Dispose();
}
