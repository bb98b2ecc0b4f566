namespace AppCore.Desktop.Rendering;

/// <summary>
/// Packs many small pictures into one large one, row by row, tallest first. Drawing from one texture lets the renderer
/// batch a whole table into a handful of draw calls instead of one per picture.
/// </summary>
internal static class AtlasPacker
{
    /// <summary>Gap between pictures, so that mipmaps of one never bleed into its neighbours.</summary>
    public const int Padding = 6;

    /// <summary>
    /// Places pictures of the given sizes in a <paramref name="width"/>-wide atlas. Returns each picture's top-left
    /// corner (in input order) and the height used, or none when they do not fit in <paramref name="maxHeight"/>.
    /// </summary>
    public static ((int X, int Y)[] Places, int Height)? Pack(IReadOnlyList<(int Width, int Height)> sizes, int width, int maxHeight)
    {
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height).ThenByDescending(i => sizes[i].Width).ToArray();
        var places = new (int X, int Y)[sizes.Count];
        int x = Padding, y = Padding, rowHeight = 0;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            if (w + 2 * Padding > width) return null;
            if (x + w + Padding > width)
            {
                x = Padding;
                y += rowHeight + Padding;
                rowHeight = 0;
            }
            if (y + h + Padding > maxHeight) return null;
            places[i] = (x, y);
            x += w + Padding;
            rowHeight = Math.Max(rowHeight, h);
        }
        return (places, y + rowHeight + Padding);
    }
}
