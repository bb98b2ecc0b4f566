using System.Globalization;

namespace AppCore.Platform.Nodes;

/// <summary>Shortens a line of text to a width, ending it with "…" where it had to be cut.</summary>
public static class Ellipsis
{
    /// <summary>The character a cut text ends with.</summary>
    public const string Mark = "…";

    /// <summary>
    /// <paramref name="text"/> when it fits <paramref name="width"/>; otherwise its longest start (whole characters,
    /// trailing spaces dropped) that still fits with <see cref="Mark"/> after it; only the mark, or nothing, for a box
    /// too narrow even for that.
    /// </summary>
    public static string Fit(string text, float width, float fontSize, FontStyle style, ITextMeasurer measurer)
    {
        if (text.Length == 0 || measurer.Measure(text, fontSize, style).X <= width) return text;
        // Cut between characters as a reader sees them, never inside a surrogate pair or before a combining mark.
        var ends = StringInfo.ParseCombiningCharacters(text);
        string Cut(int count) => text[..(count < ends.Length ? ends[count] : text.Length)].TrimEnd() + Mark;
        // Widths grow with the length, so the longest fitting start is found by halving.
        int low = 0, high = ends.Length - 1;
        while (low < high)
        {
            var middle = (low + high + 1) / 2;
            if (measurer.Measure(Cut(middle), fontSize, style).X <= width) low = middle;
            else high = middle - 1;
        }
        if (low > 0) return Cut(low);
        return measurer.Measure(Mark, fontSize, style).X <= width ? Mark : "";
    }
}
