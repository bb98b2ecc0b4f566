using AppCore.Platform;
using AppCore.Platform.Logging;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Timing;

namespace AppCore.Platform.Tests;

/// <summary>A headless stage on a manual clock, with a log to read.</summary>
internal sealed class StageFixture
{
    public StageFixture()
    {
        Scheduler = new Scheduler();
        Clock = new ManualClock(Scheduler);
        Log = new MemoryLog();
        Stage = new Stage(Scheduler, Log);
        Root = Stage.Root.AddChild(new Node("TestRoot"));
    }

    public Scheduler Scheduler { get; }
    public ManualClock Clock { get; }
    public MemoryLog Log { get; }
    public Stage Stage { get; }

    /// <summary>A node on the stage under which each test builds its view.</summary>
    public Node Root { get; }

    public T Add<T>(T node) where T : Node => Root.AddChild(node);
}
