using AppCore.Platform.Nodes;

namespace AppCore.Shell;

/// <summary>
/// A node of which only one lives, kept across scene changes: a second one that wakes while the first lives removes
/// itself. Nothing in the game derives from it; it is there for content that must exist exactly once.
/// </summary>
/// <typeparam name="T">The class deriving from this one.</typeparam>
public abstract class Singleton<T> : Node where T : Singleton<T>, new()
{
    private static T? instance;

    static Singleton() => SceneSingletons.RegisterReset(() => instance = null);

    /// <summary>The instance: the registered one, else the first <typeparamref name="T"/> on the stage, else a new node named after the type.</summary>
    public static T Instance
    {
        get
        {
            if (instance is not null && !instance.IsDestroyed) return instance;
            var stage = SceneSingletons.Stage;
            instance = stage?.FindFirst<T>();
            if (instance is not null) return instance;
            var created = new T { Name = typeof(T).Name };
            instance = created;
            if (stage is not null)
            {
                (stage.Scenes.ActiveScene?.Root ?? stage.Root).AddChild(created);
                stage.Scenes.DontDestroyOnLoad(created);
            }
            return created;
        }
    }

    /// <inheritdoc />
    protected override void OnAwake()
    {
        if (instance is not null && !instance.IsDestroyed && !ReferenceEquals(instance, this))
        {
            // Not at once: the tree is being walked while this node wakes.
            Stage?.Scheduler.NextFrame(Destroy, this);
            return;
        }
        instance = (T)this;
        Stage?.Scenes.DontDestroyOnLoad(this);
    }
}
