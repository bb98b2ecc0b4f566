using System.Numerics;
using AppCore.Platform.App;
using AppCore.Platform.Audio;
using AppCore.Platform.Device;
using AppCore.Platform.Input;
using AppCore.Platform.Logging;
using AppCore.Platform.Nodes;
using AppCore.Platform.Rendering;
using AppCore.Platform.Resources;
using AppCore.Platform.Scenes;
using AppCore.Platform.Services;
using AppCore.Platform.Timing;
using AppCore.Platform.Tweens;

namespace AppCore.Platform;

/// <summary>
/// Everything a view needs in one place: the node tree with its scenes, the scheduler, the tweens, input, resources,
/// audio, device facts, the app's life events and the table capture. One frame of the loop is: input (the host feeds
/// <see cref="Input"/>), then <see cref="Scheduler"/>.Tick, which runs due timers, then the tweens, then node starts
/// and frame updates, then other per-frame callbacks; then the host draws. A headless stage uses silent audio, fixed
/// device facts and a blank capture, so tests run whole scenes on a <see cref="ManualClock"/>.
/// </summary>
public sealed class Stage
{
    private readonly List<IFrameUpdate> _updates = new();
    private readonly List<IFrameUpdate> _updatesSnapshot = new();
    private readonly List<Node> _starts = new();
    private readonly List<Node> _startsSnapshot = new();
    private readonly HashSet<IFrameUpdate> _removedUpdates = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Makes a stage on <paramref name="scheduler"/>. Services left out get headless stand-ins: silent recording
    /// audio, a device with a screen of the <see cref="Design"/> size, a blank capture and an estimating text measurer.
    /// </summary>
    public Stage(Scheduler scheduler, ILog? log = null, IAudio? audio = null, IDevice? device = null,
                 IScreenCapture? capture = null, ITextMeasurer? textMeasurer = null, Vector2? designSize = null)
    {
        Scheduler = scheduler;
        Log = log ?? Logging.Log.Null;
        DesignSize = designSize ?? Design.Size;
        Audio = audio ?? new MemoryAudio();
        Device = device ?? new HeadlessDevice();
        Capture = capture ?? new NullScreenCapture((int)DesignSize.X, (int)DesignSize.Y);
        TextMeasurer = textMeasurer ?? Nodes.TextMeasurer.Approximate;
        Tweens = new TweenRunner(Device.Random);
        Tweens.Failure += e => Scheduler.ReportFailure("tween callback", e);
        Resources = new ResourceLibrary(Log);
        App = new AppLifecycle();
        Input = new InputRouter(this);
        Root = new Node(this, "Stage");
        var sceneHolder = Root.AddChild(new Node("Scene"));
        var persistent = Root.AddChild(new Node("DontDestroyOnLoad"));
        Scenes = new SceneManager(this, sceneHolder, persistent);
        Root.EnableAsRoot();
        Scheduler.AddUpdate(RunFrame, this);
    }

    /// <summary>The loop's scheduler.</summary>
    public Scheduler Scheduler { get; }

    /// <summary>The tweens, run each frame after the due timers.</summary>
    public TweenRunner Tweens { get; }

    /// <summary>The developer log.</summary>
    public ILog Log { get; }

    /// <summary>The root of everything drawn: the active scene, then what survives scene changes.</summary>
    public Node Root { get; }

    /// <summary>The scenes.</summary>
    public SceneManager Scenes { get; }

    /// <summary>Templates, pictures and sounds by path.</summary>
    public ResourceLibrary Resources { get; }

    /// <summary>The pointer and keyboard dispatcher.</summary>
    public InputRouter Input { get; }

    /// <summary>Audio channels.</summary>
    public IAudio Audio { get; }

    /// <summary>Device facts.</summary>
    public IDevice Device { get; }

    /// <summary>Run settings and focus, pause and quit events.</summary>
    public AppLifecycle App { get; }

    /// <summary>The table capture.</summary>
    public IScreenCapture Capture { get; }

    /// <summary>Measures text as it will be drawn.</summary>
    public ITextMeasurer TextMeasurer { get; }

    /// <summary>
    /// The game's services, registered by the composition root; a node reads them once it is attached
    /// (<see cref="Node.Service{T}"/>).
    /// </summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>The design resolution in units: the stage spans ±half of it around the origin.</summary>
    public Vector2 DesignSize { get; }

    /// <summary>The first node tagged <paramref name="tag"/>, scene first, then what survives scene changes; none if absent.</summary>
    public Node? FindWithTag(string tag) => FindTagged(Root, tag);

    /// <summary>The first node of type <typeparamref name="T"/> anywhere on the stage, or none.</summary>
    public T? FindFirst<T>() where T : class => Root.FindFirst<T>();

    internal void RegisterUpdate(IFrameUpdate update)
    {
        _removedUpdates.Remove(update);
        if (!_updates.Contains(update)) _updates.Add(update);
    }

    internal void UnregisterUpdate(IFrameUpdate update)
    {
        if (_updates.Contains(update)) _removedUpdates.Add(update);
    }

    internal void QueueStart(Node node) => _starts.Add(node);

    private static Node? FindTagged(Node node, string tag)
    {
        if (node.Tag == tag && !node.IsDestroyed) return node;
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            if (FindTagged(children[i], tag) is { } found) return found;
        return null;
    }

    private void RunFrame(float deltaTime)
    {
        Tweens.Tick(deltaTime);
        RunStarts();
        if (_removedUpdates.Count > 0)
        {
            _updates.RemoveAll(u => _removedUpdates.Contains(u));
            _removedUpdates.Clear();
        }
        _updatesSnapshot.Clear();
        _updatesSnapshot.AddRange(_updates);
        for (var i = 0; i < _updatesSnapshot.Count; i++)
        {
            var update = _updatesSnapshot[i];
            if (_removedUpdates.Contains(update)) continue;
            try
            {
                update.FrameUpdate(deltaTime);
            }
            catch (Exception e)
            {
                Scheduler.ReportFailure("frame update", e);
            }
        }
    }

    private void RunStarts()
    {
        while (_starts.Count > 0)
        {
            _startsSnapshot.Clear();
            _startsSnapshot.AddRange(_starts);
            _starts.Clear();
            foreach (var node in _startsSnapshot)
            {
                if (!node.IsEnabled) continue;
                try
                {
                    node.RunStart();
                }
                catch (Exception e)
                {
                    Scheduler.ReportFailure("node start", e);
                }
            }
        }
    }
}
