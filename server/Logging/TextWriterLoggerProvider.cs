namespace Kestrel.Server.Logging;

/// <summary>
/// Writes log entries as plain single lines ("time level: category: message") to a text writer,
/// such as the standard error stream. Lines from several threads never interleave, and whatever the message quotes
/// cannot start a line of its own (see <see cref="LogText"/>).
/// </summary>
public sealed class TextWriterLoggerProvider : ILoggerProvider
{
    private readonly TextWriter _writer;
    private readonly TimeProvider _time;
    private readonly Lock _gate = new();

    /// <summary>Creates a provider that writes to <paramref name="writer"/>.</summary>
    /// <param name="writer">The writer that receives every line. It is not disposed by the provider.</param>
    /// <param name="time">The clock for the time stamps; the system clock when omitted.</param>
    public TextWriterLoggerProvider(TextWriter writer, TimeProvider? time = null)
    {
        _writer = writer;
        _time = time ?? TimeProvider.System;
    }

    /// <summary>Creates a logger for the given category.</summary>
    /// <param name="categoryName">The category shown on each line.</param>
    /// <returns>A logger writing through this provider.</returns>
    public ILogger CreateLogger(string categoryName) => new Writer(this, categoryName);

    /// <summary>Does nothing: the writer belongs to the caller.</summary>
    public void Dispose()
    {
    }

    private void Write(LogLevel level, string category, string message, Exception? exception)
    {
        var stamp = _time.GetUtcNow().ToString("yyyy-MM-dd HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var line = $"{stamp} {LevelName(level)}: {category}: {LogText.Escape(message)}";
        lock (_gate)
        {
            _writer.WriteLine(line);
            if (exception is not null)
                _writer.WriteLine(LogText.EscapeLines(exception.ToString()));
            _writer.Flush();
        }
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Trace or LogLevel.Debug => "debug",
        LogLevel.Information => "information",
        LogLevel.Warning => "warning",
        _ => "error",
    };

    private sealed class Writer(TextWriterLoggerProvider provider, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel))
                provider.Write(logLevel, category, formatter(state, exception), exception);
        }
    }
}
