namespace AppCore.Platform.Logging;

/// <summary>The levels of a log line, from the most detailed up.</summary>
public enum LogLevel
{
    /// <summary>Developer detail: internal words and step-by-step traces, shown only when asked for.</summary>
    Debug,
    /// <summary>Ordinary progress a player or operator cares about.</summary>
    Info,
    /// <summary>Something went wrong and was worked around.</summary>
    Warning,
    /// <summary>Something went wrong and was not worked around.</summary>
    Error,
}
