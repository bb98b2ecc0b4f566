namespace AppCore.Platform.Logging;

/// <summary>The three levels of a log line.</summary>
public enum LogLevel
{
    /// <summary>Ordinary progress worth a line.</summary>
    Info,
    /// <summary>Something went wrong and was worked around.</summary>
    Warning,
    /// <summary>Something went wrong and was not worked around.</summary>
    Error,
}
