namespace Kestrel.Server.Logging;

/// <summary>
/// Passes every entry on with the server's secrets masked, in the message and in the exception text alike: a
/// database driver's message or a stack can quote what no log line may show.
/// </summary>
internal sealed class SecretMaskingLoggerProvider(ILoggerProvider inner, Func<string, string> mask) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Masking(inner.CreateLogger(categoryName), mask);

    public void Dispose() => inner.Dispose();

    private sealed class Masking(ILogger inner, Func<string, string> mask) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => inner.BeginScope(state);

        public bool IsEnabled(LogLevel logLevel) => inner.IsEnabled(logLevel);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
                return;

            // The exception travels as text, masked, since its own ToString would show the secret again.
            var message = mask(formatter(state, exception));
            var details = exception is null ? null : new MaskedException(mask(exception.ToString()));
            inner.Log(logLevel, eventId, message, details, (text, _) => text);
        }
    }

    // Carries the masked text in the exception's place, so the sink still writes it as the entry's details.
    private sealed class MaskedException(string text) : Exception
    {
        public override string Message => text;

        public override string ToString() => text;
    }
}
