using AppCore.Platform.Logging;
using AppCore.Platform.Nodes;

namespace AppCore.Shell;

/// <summary>
/// A node that the rest of the game reaches through <see cref="Instance"/>. The first one to wake becomes the instance;
/// one asked for before any exists is looked up in the loaded scenes, and made on the spot when there is none.
/// </summary>
/// <typeparam name="T">The class deriving from this one.</typeparam>
public abstract class SceneSingleton<T> : Node where T : SceneSingleton<T>, new()
{
    /// <summary>The registered instance, or none.</summary>
    protected static T? m_Instance;

    static SceneSingleton() => SceneSingletons.RegisterReset(() => m_Instance = null);

    /// <summary>Makes the node called <paramref name="name"/>.</summary>
    protected SceneSingleton(string name = "") : base(name) { }

    /// <summary>
    /// The instance: the registered one while it lives, otherwise the first <typeparamref name="T"/> on the stage,
    /// otherwise a new node named "Temp Instance of" and the type's name, added to the active scene with a warning.
    /// Whichever is found or made is initialised with <see cref="Init"/>. None only when even making one failed.
    /// </summary>
    public static T? Instance
    {
        get
        {
            if (m_Instance is not null && !m_Instance.IsDestroyed) return m_Instance;
            var stage = SceneSingletons.Stage;
            m_Instance = stage?.FindFirst<T>();
            if (m_Instance is null)
            {
                var name = typeof(T).Name;
                SceneSingletons.Log.Warning("No instance of " + name + ", a temporary one is created.");
                try
                {
                    var created = new T { Name = "Temp Instance of " + name };
                    // Registered before it wakes, so that its own wake-up does not initialise it a second time.
                    m_Instance = created;
                    if (stage is not null) (stage.Scenes.ActiveScene?.Root ?? stage.Root).AddChild(created);
                }
                catch (Exception)
                {
                    m_Instance = null;
                    SceneSingletons.Log.Error("Problem during the creation of " + name);
                }
            }
            if (m_Instance is not null) m_Instance.Init();
            return m_Instance;
        }
    }

    /// <summary>Prepares the instance; runs when a node becomes the instance. Does nothing unless overridden.</summary>
    public virtual void Init() { }

    /// <summary>
    /// The wake-up step: the first node of the type to wake becomes the instance and is initialised; a later one
    /// neither replaces it nor is removed. Classes with a wake-up step of their own override this and are found by
    /// <see cref="Instance"/> on first use instead.
    /// </summary>
    protected virtual void Awake()
    {
        if (m_Instance is not null && !m_Instance.IsDestroyed) return;
        m_Instance = (T)this;
        Init();
    }

    /// <inheritdoc />
    protected sealed override void OnAwake()
    {
        _stage = Stage;
        if (_stage is not null) _stage.App.Quitting += ForgetOnQuit;
        Awake();
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (_stage is not null) _stage.App.Quitting -= ForgetOnQuit;
        base.OnDestroyed();
    }

    private AppCore.Platform.Stage? _stage;

    private void ForgetOnQuit()
    {
        if (ReferenceEquals(m_Instance, this)) m_Instance = null;
    }
}
