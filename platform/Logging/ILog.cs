namespace AppCore.Platform.Logging;

/// <summary>Plain developer log lines; the player never sees them.</summary>
public interface ILog
{
    /// <summary>Writes one line at the given level.</summary>
    void Write(LogLevel level, string message);

    /// <summary>
    /// Whether a line at <paramref name="level"/> would be kept anywhere, so a caller can skip building a line that
    /// nobody reads.
    /// </summary>
    bool IsEnabled(LogLevel level) => true;
}

/// <summary>Shorthands for the levels.</summary>
public static class LogExtensions
{
    /// <summary>Writes a debug line.</summary>
    public static void Debug(this ILog log, string message) => log.Write(LogLevel.Debug, message);

    /// <summary>Writes an information line.</summary>
    public static void Info(this ILog log, string message) => log.Write(LogLevel.Info, message);

    /// <summary>Writes a warning line.</summary>
    public static void Warning(this ILog log, string message) => log.Write(LogLevel.Warning, message);

    /// <summary>Writes an error line.</summary>
    public static void Error(this ILog log, string message) => log.Write(LogLevel.Error, message);

    /// <summary>
    /// Reads a level as written on a command line or in a setting: "debug", "info", "warning" (or "warn") or "error",
    /// in any case.
    /// </summary>
    public static bool TryParseLevel(string? text, out LogLevel level)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "debug": level = LogLevel.Debug; return true;
            case "info": level = LogLevel.Info; return true;
            case "warning" or "warn": level = LogLevel.Warning; return true;
            case "error": level = LogLevel.Error; return true;
            default: level = LogLevel.Info; return false;
        }
    }
}
