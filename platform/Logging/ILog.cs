namespace AppCore.Platform.Logging;

/// <summary>Plain developer log lines; the player never sees them.</summary>
public interface ILog
{
    /// <summary>Writes one line at the given level.</summary>
    void Write(LogLevel level, string message);
}

/// <summary>Shorthands for the three levels.</summary>
public static class LogExtensions
{
    /// <summary>Writes an information line.</summary>
    public static void Info(this ILog log, string message) => log.Write(LogLevel.Info, message);

    /// <summary>Writes a warning line.</summary>
    public static void Warning(this ILog log, string message) => log.Write(LogLevel.Warning, message);

    /// <summary>Writes an error line.</summary>
    public static void Error(this ILog log, string message) => log.Write(LogLevel.Error, message);
}
