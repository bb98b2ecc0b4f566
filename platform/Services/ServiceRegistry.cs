namespace AppCore.Platform.Services;

/// <summary>
/// The services of one running game, registered by the composition root and looked up by type. Asking for one that
/// was never registered is a programming error: it throws, so tests fail at the line that needed it, and the running
/// game's loop reports it as an error instead of skipping the work without a word.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    /// <summary>
    /// Registers <paramref name="service"/> as the <typeparamref name="T"/> of this game and returns it. Registering a
    /// second one of the same type is refused: two profiles or two game managers would each hold half of the state.
    /// </summary>
    public T Add<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (!_services.TryAdd(typeof(T), service))
            throw new InvalidOperationException("A service of type " + typeof(T).Name + " is already registered.");
        return service;
    }

    /// <summary>Puts <paramref name="service"/> in place of the registered <typeparamref name="T"/>, or registers it.</summary>
    public T Replace<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        _services[typeof(T)] = service;
        return service;
    }

    /// <summary>The registered <typeparamref name="T"/>; throws <see cref="MissingServiceException"/> when there is none.</summary>
    public T Get<T>() where T : class =>
        _services.TryGetValue(typeof(T), out var service) ? (T)service : throw new MissingServiceException(typeof(T));

    /// <summary>
    /// The registered <typeparamref name="T"/>, or none. Only for services that are optional by design (the bonus
    /// timers before their issue lands); a service the code cannot do without is read with <see cref="Get{T}"/>.
    /// </summary>
    public T? Find<T>() where T : class => _services.TryGetValue(typeof(T), out var service) ? (T)service : null;

    /// <summary>Whether a <typeparamref name="T"/> is registered.</summary>
    public bool Has<T>() where T : class => _services.ContainsKey(typeof(T));
}

/// <summary>Thrown when code asks for a service the composition root did not register.</summary>
public sealed class MissingServiceException(Type type)
    : InvalidOperationException("No service of type " + type.Name + " is registered: the composition root must add it before the code that needs it runs.")
{
    /// <summary>The type that was asked for.</summary>
    public Type ServiceType { get; } = type;
}
