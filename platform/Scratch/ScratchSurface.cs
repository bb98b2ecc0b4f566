using System.Numerics;

namespace AppCore.Platform.Scratch;

/// <summary>
/// The cover of a scratch card as data: a round brush erases it along the strokes of the pointer, a fine mask keeps
/// what is erased for drawing, and a coarse grid measures the erased share. Once the share reaches the threshold the
/// card counts as scratched and <see cref="Completed"/> is raised, once until the next <see cref="Reset"/>.
/// </summary>
/// <remarks>
/// Points are in the cover's own space, in design units from its bottom-left corner, y up. The mask's rows run from
/// the top down, as pictures are stored. The share is measured on cell centres, so a card is scratched by sweeping
/// over it, not by one dab in a corner, and a thin stroke between cell centres counts for nothing.
/// </remarks>
public sealed class ScratchSurface
{
    private readonly bool[] _cells;
    private int _erasedCells;

    /// <summary>Makes a cover of <paramref name="size"/> design units.</summary>
    /// <param name="size">The cover's width and height in design units.</param>
    /// <param name="brushRadius">The brush's radius in design units.</param>
    /// <param name="threshold">The erased share (0 to 1) at which the card counts as scratched.</param>
    /// <param name="cellSize">The side of one measuring cell in design units.</param>
    /// <param name="unitsPerMaskPixel">How many design units one pixel of the drawing mask spans.</param>
    public ScratchSurface(Vector2 size, float brushRadius = 30f, float threshold = 0.6f, float cellSize = 20f, float unitsPerMaskPixel = 2f)
    {
        if (size.X <= 0 || size.Y <= 0) throw new ArgumentOutOfRangeException(nameof(size), "A scratch cover needs a positive size.");
        if (brushRadius <= 0) throw new ArgumentOutOfRangeException(nameof(brushRadius), "The brush needs a positive radius.");
        if (threshold is <= 0 or > 1) throw new ArgumentOutOfRangeException(nameof(threshold), "The threshold is a share above 0 and at most 1.");
        Size = size;
        BrushRadius = brushRadius;
        Threshold = threshold;
        CellSize = cellSize;
        UnitsPerMaskPixel = unitsPerMaskPixel;
        Columns = Math.Max(1, (int)MathF.Ceiling(size.X / cellSize));
        Rows = Math.Max(1, (int)MathF.Ceiling(size.Y / cellSize));
        _cells = new bool[Columns * Rows];
        MaskWidth = Math.Max(1, (int)MathF.Ceiling(size.X / unitsPerMaskPixel));
        MaskHeight = Math.Max(1, (int)MathF.Ceiling(size.Y / unitsPerMaskPixel));
        Mask = new byte[MaskWidth * MaskHeight];
        Array.Fill(Mask, (byte)255);
    }

    /// <summary>Raised once, with the erased share, when the share first reaches <see cref="Threshold"/>.</summary>
    public event Action<float>? Completed;

    /// <summary>The cover's size in design units.</summary>
    public Vector2 Size { get; }

    /// <summary>The brush's radius in design units.</summary>
    public float BrushRadius { get; }

    /// <summary>The erased share at which the card counts as scratched.</summary>
    public float Threshold { get; }

    /// <summary>The side of one measuring cell.</summary>
    public float CellSize { get; }

    /// <summary>Design units per mask pixel.</summary>
    public float UnitsPerMaskPixel { get; }

    /// <summary>Measuring cells across.</summary>
    public int Columns { get; }

    /// <summary>Measuring cells up.</summary>
    public int Rows { get; }

    /// <summary>The mask's width in pixels.</summary>
    public int MaskWidth { get; }

    /// <summary>The mask's height in pixels.</summary>
    public int MaskHeight { get; }

    /// <summary>How much of the cover each mask pixel keeps, 255 untouched to 0 erased; rows from the top down.</summary>
    public byte[] Mask { get; }

    /// <summary>Grows with every change of the mask, so a renderer redraws only when something changed.</summary>
    public int Version { get; private set; }

    /// <summary>The erased share of the cover, 0 to 1, as the grid measures it.</summary>
    public float ErasedFraction => (float)_erasedCells / _cells.Length;

    /// <summary>True once the card counted as scratched, until <see cref="Reset"/>.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Erases a dab of the brush at <paramref name="point"/>.</summary>
    public void Dab(Vector2 point)
    {
        Stamp(point);
        Measure();
    }

    /// <summary>Erases along the segment from <paramref name="from"/> to <paramref name="to"/>, dabs close enough to leave no gaps.</summary>
    public void Stroke(Vector2 from, Vector2 to)
    {
        var length = Vector2.Distance(from, to);
        var steps = Math.Max(1, (int)MathF.Ceiling(length / (BrushRadius * 0.35f)));
        for (var i = 0; i <= steps; i++) Stamp(Vector2.Lerp(from, to, (float)i / steps));
        Measure();
    }

    /// <summary>A fresh cover: nothing erased, not complete.</summary>
    public void Reset()
    {
        Array.Fill(Mask, (byte)255);
        Array.Clear(_cells);
        _erasedCells = 0;
        IsComplete = false;
        Version++;
    }

    private void Stamp(Vector2 point)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y)) return;
        var r = BrushRadius;
        if (point.X < -r || point.Y < -r || point.X > Size.X + r || point.Y > Size.Y + r) return;
        var r2 = r * r;

        var c0 = Math.Max(0, (int)((point.X - r) / CellSize));
        var c1 = Math.Min(Columns - 1, (int)((point.X + r) / CellSize));
        var r0 = Math.Max(0, (int)((point.Y - r) / CellSize));
        var r1 = Math.Min(Rows - 1, (int)((point.Y + r) / CellSize));
        for (var row = r0; row <= r1; row++)
            for (var col = c0; col <= c1; col++)
            {
                var index = row * Columns + col;
                if (_cells[index]) continue;
                var centre = new Vector2((col + 0.5f) * CellSize, (row + 0.5f) * CellSize);
                if (Vector2.DistanceSquared(centre, point) > r2) continue;
                _cells[index] = true;
                _erasedCells++;
            }

        // The mask's edge is softened over one mask pixel, so the drawn hole has no jagged rim.
        var u = UnitsPerMaskPixel;
        var x0 = Math.Max(0, (int)((point.X - r) / u));
        var x1 = Math.Min(MaskWidth - 1, (int)((point.X + r) / u));
        var yTop0 = Math.Max(0, (int)((Size.Y - point.Y - r) / u));
        var yTop1 = Math.Min(MaskHeight - 1, (int)((Size.Y - point.Y + r) / u));
        var changed = false;
        for (var y = yTop0; y <= yTop1; y++)
        {
            var py = Size.Y - (y + 0.5f) * u;
            for (var x = x0; x <= x1; x++)
            {
                var px = (x + 0.5f) * u;
                var d = MathF.Sqrt((px - point.X) * (px - point.X) + (py - point.Y) * (py - point.Y));
                var keep = Math.Clamp((d - (r - u)) / u, 0f, 1f);
                var value = (byte)(keep * 255);
                ref var m = ref Mask[y * MaskWidth + x];
                if (value >= m) continue;
                m = value;
                changed = true;
            }
        }
        if (changed) Version++;
    }

    private void Measure()
    {
        if (IsComplete || ErasedFraction < Threshold) return;
        IsComplete = true;
        Completed?.Invoke(ErasedFraction);
    }
}
