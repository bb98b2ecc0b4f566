namespace AppCore.Platform.Logging;

/// <summary>
/// The game's log: hands every line to its sinks in the order they were added, with every identifier shortened
/// (<see cref="GuidMask"/>), so no sink ever holds an installation's whole id.
/// </summary>
public sealed class Log : ILog
{
    private readonly List<ILog> _sinks = new();

    /// <summary>Makes a log writing to the given sinks.</summary>
    public Log(params ILog[] sinks) => _sinks.AddRange(sinks);

    /// <summary>Adds a sink that sees every later line.</summary>
    public void AddSink(ILog sink)
    {
        lock (_sinks) _sinks.Add(sink);
    }

    /// <inheritdoc />
    public void Write(LogLevel level, string message)
    {
        if (!IsEnabled(level)) return;
        message = GuidMask.MaskGuids(message);
        // The backend starts and answers on the thread pool while the loop logs too; the sinks' writers take one line at a time.
        lock (_sinks)
            foreach (var sink in _sinks)
                if (sink.IsEnabled(level)) sink.Write(level, message);
    }

    /// <inheritdoc />
    public bool IsEnabled(LogLevel level)
    {
        lock (_sinks)
            foreach (var sink in _sinks)
                if (sink.IsEnabled(level)) return true;
        return false;
    }

    /// <summary>A log that drops every line.</summary>
    public static ILog Null { get; } = new NullLog();

    private sealed class NullLog : ILog
    {
        public void Write(LogLevel level, string message) { }

        public bool IsEnabled(LogLevel level) => false;
    }
}
