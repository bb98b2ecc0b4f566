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
        _writer.WriteLine($"{tag} {OneEntry(message)}");
    }

    // A line logged quotes what others sent (an address, a reply, a file's text), and a line break or a carriage
    // return in it must not start what reads as an entry of its own. A stack trace still spans lines: every line after
    // the first starts with blanks, as no entry does, and every other control character is written as an escape.
    private static string OneEntry(string message)
    {
        if (!message.Any(IsUnsafe)) return message;
        var lines = message.ReplaceLineEndings("\n").Split('\n');
        var text = new System.Text.StringBuilder(message.Length + 16);
        for (var i = 0; i < lines.Length; i++)
        {
            if (i > 0)
            {
                text.Append(Environment.NewLine);
                if (lines[i].Length == 0 || lines[i][0] != ' ') text.Append("    ");
            }
            foreach (var c in lines[i])
            {
                if (!IsUnsafe(c)) text.Append(c);
                else if (c == '\t') text.Append("\\t");
                else text.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        return text.ToString();
    }

    private static bool IsUnsafe(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    /// <inheritdoc />
    public bool IsEnabled(LogLevel level) => level >= Minimum;

    /// <inheritdoc />
    public void Dispose()
    {
        if (_ownsWriter) _writer.Dispose();
    }
}
