using AppCore.Platform.Nodes;

namespace AppCore.Shell;

/// <summary>
/// Builds the game's popups and other views by their type. Each subsystem registers the builders of its views once,
/// at the composition; a view asked for that nobody registered is a mistake of the composition and throws, rather
/// than opening nothing.
/// </summary>
public sealed class ViewFactory
{
    private readonly Dictionary<Type, Func<Node>> _builders = new();

    /// <summary>
    /// Registers how to build a <typeparamref name="T"/>, replacing an earlier builder. <typeparamref name="T"/> may be
    /// an interface a higher subsystem implements (the table's hand viewers), so the shell opens them without naming them.
    /// </summary>
    public void Register<T>(Func<T> build) where T : class
    {
        _builders[typeof(T)] = () => build() as Node
            ?? throw new InvalidOperationException($"The builder of {typeof(T).Name} made something that is not a view.");
    }

    /// <summary>Whether a builder of <typeparamref name="T"/> is registered.</summary>
    public bool Has<T>() where T : class => _builders.ContainsKey(typeof(T));

    /// <summary>Builds a fresh <typeparamref name="T"/> under <paramref name="parent"/>; throws when none is registered.</summary>
    public T Create<T>(Node parent) where T : class
    {
        if (!_builders.TryGetValue(typeof(T), out var build))
            throw new MissingViewException(typeof(T));
        return (T)(object)parent.AddChild(build());
    }
}

/// <summary>A view was asked for whose builder the composition never registered.</summary>
public sealed class MissingViewException(Type type)
    : InvalidOperationException($"No view of type {type.Name} is registered with the view factory.")
{
    /// <summary>The type that was asked for.</summary>
    public Type ViewType { get; } = type;
}
