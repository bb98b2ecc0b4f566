using System.Text;

namespace AppCore.Platform.Nodes;

/// <summary>
/// Breaks text into lines that fit a width, the one rule both the renderer's wrapped labels and the scrolling text
/// boxes follow, so a text breaks the same wherever it is shown.
/// </summary>
public static class TextWrap
{
    /// <summary>
    /// Adds the lines of <paramref name="text"/> to <paramref name="lines"/>: every "\n" starts a new line, and a line
    /// breaks at the last space before it grows wider than <paramref name="width"/>. A word wider than the width gets
    /// a line of its own rather than being cut.
    /// </summary>
    public static void Lines(string text, float width, float fontSize, FontStyle style, ITextMeasurer measurer, List<string> lines)
    {
        var line = new StringBuilder();
        foreach (var paragraph in text.Split('\n'))
        {
            line.Clear();
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measurer.Measure(candidate, fontSize, style).X > width)
                {
                    lines.Add(line.ToString());
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(candidate);
                }
            }
            lines.Add(line.ToString());
        }
    }
}
