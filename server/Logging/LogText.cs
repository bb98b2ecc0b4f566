using System.Text;

namespace Kestrel.Server.Logging;

/// <summary>
/// Keeps one log entry from passing for several. Paths, queries, headers and names reach the log as the client sent
/// them, and a line break in one (a "%0A" in the path) would otherwise start a line of the client's own, with a time
/// stamp of its own choosing.
/// </summary>
public static class LogText
{
    /// <summary>Writes every control character (line breaks included) as an escape such as "\n" or "\u001B".</summary>
    /// <param name="text">A message or a value about to be logged.</param>
    /// <returns>The text on one line; text without control characters comes back as it was.</returns>
    public static string Escape(string text)
    {
        if (!text.Any(IsUnsafe))
            return text;
        var escaped = new StringBuilder(text.Length + 16);
        foreach (var c in text)
            Append(escaped, c);
        return escaped.ToString();
    }

    /// <summary>
    /// Writes a stack trace or other text meant to span lines so that every line after the first starts with
    /// blanks, where no entry of its own ever starts, and escapes every other control character.
    /// </summary>
    /// <param name="text">The text, such as an exception's.</param>
    /// <returns>The text with its continuation lines indented.</returns>
    public static string EscapeLines(string text)
    {
        var lines = text.ReplaceLineEndings("\n").Split('\n');
        var result = new StringBuilder(text.Length + 16);
        for (var i = 0; i < lines.Length; i++)
        {
            if (i > 0)
            {
                result.Append(Environment.NewLine);
                if (lines[i].Length == 0 || lines[i][0] != ' ')
                    result.Append("    ");
            }

            foreach (var c in lines[i])
                Append(result, c);
        }

        return result.ToString();
    }

    private static bool IsUnsafe(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    private static void Append(StringBuilder text, char c)
    {
        switch (c)
        {
            case '\n': text.Append("\\n"); break;
            case '\r': text.Append("\\r"); break;
            case '\t': text.Append("\\t"); break;
            default:
                if (IsUnsafe(c)) text.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
                else text.Append(c);
                break;
        }
    }
}
