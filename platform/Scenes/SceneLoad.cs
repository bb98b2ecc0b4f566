namespace AppCore.Platform.Scenes;

/// <summary>A scene load under way; poll <see cref="IsDone"/> once per frame.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name) => Name = name;

    /// <summary>The scene being loaded.</summary>
    public string Name { get; }

    /// <summary>True once the load finished (or failed).</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when no scene of that name is registered; the old scene then stays.</summary>
    public bool Failed { get; internal set; }

    /// <summary>From 0 to 1.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Raised once when the load finishes; added after that, it runs at once.</summary>
    public event Action<SceneLoad>? Completed
    {
        add
        {
            if (IsDone) value?.Invoke(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    private Action<SceneLoad>? _completed;

    internal void Finish(bool failed)
    {
        Failed = failed;
        IsDone = true;
        var completed = _completed;
        _completed = null;
        completed?.Invoke(this);
    }
}
