namespace AppCore.Platform.Logging;

/// <summary>Keeps every line in memory, so tests and the replay command can read what was logged.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<(LogLevel Level, string Message)> _entries = new();

    /// <summary>Every line so far, in order.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Entries => _entries;

    /// <summary>The messages alone, in order.</summary>
    public IEnumerable<string> Messages => _entries.Select(e => e.Message);

    /// <inheritdoc />
    public void Write(LogLevel level, string message) => _entries.Add((level, message));

    /// <summary>Forgets every line.</summary>
    public void Clear() => _entries.Clear();
}
