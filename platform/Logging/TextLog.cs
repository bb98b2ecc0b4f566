using AppCore.Platform.Storage;

namespace AppCore.Platform.Logging;

/// <summary>Writes lines as "LEVEL message" to a text writer (standard error, or the log file in the data folder).</summary>
public sealed class TextLog : ILog, IDisposable
{
    private readonly TextWriter _writer;
    private readonly bool _ownsWriter;

    /// <summary>Writes to <paramref name="writer"/>; <paramref name="ownsWriter"/> closes it on dispose.</summary>
    public TextLog(TextWriter writer, bool ownsWriter = false, LogLevel minimum = LogLevel.Info)
    {
        _writer = writer;
        _ownsWriter = ownsWriter;
        Minimum = minimum;
    }

    /// <summary>Lines below this level are dropped.</summary>
    public LogLevel Minimum { get; set; }

    /// <summary>Appends to the file at <paramref name="path"/>, creating its folder; lines reach the disk as written.</summary>
    public static TextLog AppendToFile(string path, LogLevel minimum = LogLevel.Info)
    {
        PrivateFiles.CreateFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var stream = PrivateFiles.OpenWrite(path, FileMode.Append, FileShare.Read);
        return new TextLog(new StreamWriter(stream) { AutoFlush = true }, ownsWriter: true, minimum);
    }

    /// <inheritdoc />
    public void Write(LogLevel level, string message)
    {
        if (level < Minimum) return;
        var tag = level switch { LogLevel.Debug => "DEBUG", LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        _writer.WriteLine($"{tag} {message}");
    }

    /// <inheritdoc />
    public bool IsEnabled(LogLevel level) => level >= Minimum;

    /// <inheritdoc />
    public void Dispose()
    {
        if (_ownsWriter) _writer.Dispose();
    }
}
