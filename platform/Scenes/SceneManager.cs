using AppCore.Platform.Logging;
using AppCore.Platform.Nodes;

namespace AppCore.Platform.Scenes;

/// <summary>
/// Named scenes: each is a builder registered under its name that fills a fresh root. Loading one takes the old
/// scene's content away (except what was kept with <see cref="DontDestroyOnLoad"/>) and builds the new one, on the
/// frame after the load was asked for, so a loading screen has a frame to show.
/// </summary>
public sealed class SceneManager
{
    private readonly Stage _stage;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);

    internal SceneManager(Stage stage, Node sceneHolder, Node persistentRoot)
    {
        _stage = stage;
        SceneHolder = sceneHolder;
        PersistentRoot = persistentRoot;
    }

    /// <summary>Raised after a scene was built, with the scene.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>The scene shown now, or none before the first load.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>The node the active scene's root hangs under.</summary>
    public Node SceneHolder { get; }

    /// <summary>The node that holds everything kept across scene changes; drawn in front of the scene on equal layers.</summary>
    public Node PersistentRoot { get; }

    /// <summary>The names of the registered scenes.</summary>
    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>Registers (or replaces) the builder of the scene <paramref name="name"/>.</summary>
    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    /// <summary>True when a scene called <paramref name="name"/> is registered.</summary>
    public bool Has(string name) => _builders.ContainsKey(name);

    /// <summary>Starts loading <paramref name="name"/>; it is built on the next frame. An unknown name logs an error and fails the load.</summary>
    public SceneLoad LoadAsync(string name)
    {
        var load = new SceneLoad(name);
        _stage.Scheduler.NextFrame(() => Complete(load));
        return load;
    }

    /// <summary>Loads <paramref name="name"/> at once (for the first scene, before the loop runs); returns it, or none when unknown.</summary>
    public Scene? Load(string name)
    {
        var load = new SceneLoad(name);
        Complete(load);
        return load.Failed ? null : ActiveScene;
    }

    /// <summary>Keeps <paramref name="node"/> across scene changes, moving it (where it is on screen) under <see cref="PersistentRoot"/>.</summary>
    public void DontDestroyOnLoad(Node node)
    {
        if (node.IsDestroyed || node == PersistentRoot || node.IsDescendantOf(PersistentRoot)) return;
        node.SetParent(PersistentRoot, keepWorldPlacement: true);
    }

    private void Complete(SceneLoad load)
    {
        if (!_builders.TryGetValue(load.Name, out var build))
        {
            _stage.Log.Error("No scene called " + load.Name);
            load.Finish(failed: true);
            return;
        }
        ActiveScene?.Root.Destroy();
        var scene = new Scene(load.Name, new Node(load.Name));
        ActiveScene = scene;
        SceneHolder.AddChild(scene.Root);
        build(scene);
        SceneLoaded?.Invoke(scene);
        load.Finish(failed: false);
    }
}
