using AppCore.Engine;
using AppCore.Platform.Audio;
using AppCore.Platform.Nodes;
using AppCore.Platform.Randomness;
using AppCore.Shell;
using AppCore.Table;
using AppCore.Table.Headless;

namespace Table.Tests;

/// <summary>
/// The table scene on a headless stage and a manual clock, left to the test: nothing plays the player's seat or
/// answers a popup unless the test taps it.
/// </summary>
public sealed class TableRun : IDisposable
{
    public TableRun(ulong seed = 3, long? chips = null, IEnumerable<string>? deck = null, int level = 0, AppCore.Table.History.HandHistory? history = null)
    {
        Run = new TableSimulation(new TableSimulationOptions
        {
            Autoplay = false,
            Seed = seed,
            StartingChips = chips,
            Level = level,
            Deck = deck == null ? null : new ScriptedCardDraw(deck, new SeededRandom(seed)),
            History = history,
        });
    }

    public TableSimulation Run { get; }

    public TableContext Table => Run.Table!;

    public PokerGame Game => Table.Game;

    public HandPlayer Me => Game.GetPlayerById(PokerTable.MainSeat)!;

    public MemoryAudio Audio => (MemoryAudio)Run.Stage.Audio;

    public List<string> Effects => Audio.EffectNames.ToList();

    public TableContext Open() => Run.Open();

    public void Wait(double seconds) => Run.Wait(seconds);

    public void WaitUntil(Func<bool> done, string what, double maxSeconds = 120) =>
        Assert.True(Run.WaitUntil(done, maxSeconds), "The table never got to: " + what);

    /// <summary>Runs until the player's own turn has begun.</summary>
    public void WaitForMyTurn() => WaitUntil(() => Table.Controls.IsMyTurn, "the player's turn");

    public void Tap(Node node) => Assert.True(Run.Stage.Input.Click(node), $"The tap on {node.Name} did not reach it");

    public T? Popup<T>() where T : Popup => Run.Stage.FindWithTag(Layers.PopupsTag)?.FindAll<T>().LastOrDefault(p => !p.IsClosing);

    public string? SceneName => Run.Stage.Scenes.ActiveScene?.Name;

    public void Dispose() => Run.Dispose();
}
