/*
 * Sets up a headless poker hand with a scripted deck and blinds of 50 and 100, deals it and starts
 * it in the constructor, so a test begins with a player to act. Actions collects what each player
 * does, and Bot puts a ClassicBot in the seat whose turn it is.
 */
using AppCore.Bots;
using AppCore.Engine;
using AppCore.Engine.Headless;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Timing;

namespace Bots.Tests;

/// <summary>Three seats on a manual clock; seat 0 acts first before the flop, facing the big blind.</summary>
internal sealed class BotTable : IDisposable
{
    public BotTable(string[] deck, long[]? stacks = null)
    {
        Clock = new ManualClock(new Scheduler());
        Table = new HeadlessTable(Clock, Log, new ScriptedCardDraw(deck, new SeededRandom(1)));
        stacks ??= [10_000, 10_000, 10_000];
        Game.Init(14, 50, 100);
        Game.SetPlayers(stacks.Select((s, i) => new HandPlayer(i, $"P{i}", null, false, s, i)).ToList());
        // Subscribed before the deal and the start, so no action of the hand is missed.
        Game.ActionTaken += (player, action) => Actions.Add((player.id, action, Game.Hand.LastAdded));
        Table.Deal();
        Table.Start();
    }

    public ManualClock Clock { get; }
    public MemoryLog Log { get; } = new();
    public HeadlessTable Table { get; }
    public PokerGame Game => Table.Game;
    public List<(int Id, BetType Action, long Added)> Actions { get; } = new();

    public ClassicBot Bot(ScriptedRandom draws, ScriptedRandom choices)
    {
        // Needs a player to be waited for. The bot belongs to that seat for good, so call this
        // only once the turn has reached the seat under test.
        return new ClassicBot(Game.PlayerView(Game.Hand.WaitingFor!.id), Clock.Scheduler, draws, Log, choices);
    }

    public void Dispose() => Table.Dispose();
}
