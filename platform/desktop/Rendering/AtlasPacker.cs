namespace AppCore.Desktop.Rendering;

/// <summary>Where a picture went: its atlas page and top-left corner, or <see cref="Outside"/> when no page can hold it.</summary>
internal readonly record struct AtlasPlace(int Page, int X, int Y)
{
    public static AtlasPlace Outside { get; } = new(-1, 0, 0);

    public bool Fits => Page >= 0;
}

/// <summary>The packed pages: each picture's place, in input order, and the height each page uses.</summary>
internal sealed record AtlasLayout(AtlasPlace[] Places, int[] PageHeights)
{
    /// <summary>How many pictures fit on no page.</summary>
    public int OutsideCount => Places.Count(p => !p.Fits);
}

/// <summary>
/// Packs many small pictures into a few large ones, tallest first, each into the lowest free spot along the top edge
/// of what is already placed (a skyline). Drawing from one texture lets the renderer batch a whole table into a
/// handful of draw calls instead of one per picture, so a new page is opened only when a picture fits on none of the
/// pages before it.
/// </summary>
internal static class AtlasPacker
{
    /// <summary>Gap between pictures, so that mipmaps of one never bleed into its neighbours.</summary>
    public const int Padding = 6;

    /// <summary>
    /// Places pictures of the given sizes on <paramref name="width"/>-wide pages no taller than
    /// <paramref name="maxHeight"/>. A picture too large for an empty page is left <see cref="AtlasPlace.Outside"/>.
    /// The same sizes always give the same layout.
    /// </summary>
    public static AtlasLayout Pack(IReadOnlyList<(int Width, int Height)> sizes, int width, int maxHeight)
    {
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height).ThenByDescending(i => sizes[i].Width).ToArray();
        var places = new AtlasPlace[sizes.Count];
        var pages = new List<Skyline>();
        foreach (var i in order)
        {
            // Each picture takes its gap on the right and below; the page keeps one along its left and top edges.
            var (w, h) = (sizes[i].Width + Padding, sizes[i].Height + Padding);
            if (sizes[i].Width <= 0 || sizes[i].Height <= 0 || w + Padding > width || h + Padding > maxHeight)
            {
                places[i] = AtlasPlace.Outside;
                continue;
            }
            var placed = false;
            for (var p = 0; p < pages.Count && !placed; p++)
            {
                if (pages[p].TryPlace(w, h) is not { } spot) continue;
                places[i] = new AtlasPlace(p, spot.X, spot.Y);
                placed = true;
            }
            if (placed) continue;
            var page = new Skyline(width, maxHeight);
            pages.Add(page);
            var first = page.TryPlace(w, h)!.Value;
            places[i] = new AtlasPlace(pages.Count - 1, first.X, first.Y);
        }
        return new AtlasLayout(places, pages.Select(p => p.UsedHeight).ToArray());
    }

    /// <summary>The top edge of one page's placed pictures, as runs of equal height from left to right.</summary>
    private sealed class Skyline(int width, int maxHeight)
    {
        private readonly List<(int X, int Y, int Width)> _runs = [(Padding, Padding, width - Padding)];

        public int UsedHeight { get; private set; }

        public (int X, int Y)? TryPlace(int w, int h)
        {
            var best = -1;
            int bestX = 0, bestY = int.MaxValue;
            for (var r = 0; r < _runs.Count; r++)
            {
                var x = _runs[r].X;
                if (x + w > width) break;
                // The picture rests on the highest run it spans.
                var y = 0;
                var covered = 0;
                for (var s = r; s < _runs.Count && covered < w; s++)
                {
                    y = Math.Max(y, _runs[s].Y);
                    covered += _runs[s].Width;
                }
                if (y + h > maxHeight || y >= bestY) continue;
                (best, bestX, bestY) = (r, x, y);
            }
            if (best < 0) return null;
            Raise(best, bestX, bestY + h, w);
            UsedHeight = Math.Max(UsedHeight, bestY + h);
            return (bestX, bestY);
        }

        // Replaces the runs under [x, x + w) by one at the picture's bottom edge, keeping any run it only partly covers.
        private void Raise(int first, int x, int y, int w)
        {
            var end = x + w;
            var last = first;
            while (last < _runs.Count && _runs[last].X + _runs[last].Width <= end) last++;
            if (last < _runs.Count && _runs[last].X < end)
            {
                var run = _runs[last];
                _runs[last] = (end, run.Y, run.X + run.Width - end);
            }
            _runs.RemoveRange(first, last - first);
            _runs.Insert(first, (x, y, w));
            // Neighbours of one height become one run, so wide pictures find room on them.
            for (var r = _runs.Count - 1; r > 0; r--)
            {
                if (_runs[r].Y != _runs[r - 1].Y) continue;
                _runs[r - 1] = (_runs[r - 1].X, _runs[r - 1].Y, _runs[r - 1].Width + _runs[r].Width);
                _runs.RemoveAt(r);
            }
        }
    }
}
