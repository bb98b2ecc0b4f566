namespace AppCore.Platform.Rendering;

/// <summary>An axis-aligned box, left-top to right-bottom, in whatever units its maker uses (the renderer: pixels).</summary>
public readonly record struct Box(float X0, float Y0, float X1, float Y1)
{
    /// <summary>True for a box that covers nothing.</summary>
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    /// <summary>Its area; nothing for an empty box.</summary>
    public float Area => IsEmpty ? 0 : (X1 - X0) * (Y1 - Y0);

    /// <summary>The smallest box that holds both.</summary>
    public Box Union(Box other) =>
        IsEmpty ? other : other.IsEmpty ? this : new Box(MathF.Min(X0, other.X0), MathF.Min(Y0, other.Y0), MathF.Max(X1, other.X1), MathF.Max(Y1, other.Y1));

    /// <summary>True when the two share some area.</summary>
    public bool Intersects(Box other) => !IsEmpty && !other.IsEmpty && X0 < other.X1 && other.X0 < X1 && Y0 < other.Y1 && other.Y0 < Y1;
}

/// <summary>
/// The parts of a kept frame that must be drawn again, as a few boxes: the box of every node that changed, before and
/// after. Boxes that touch are merged, and past <see cref="Most"/> the two whose union wastes least; once they cover
/// more than <see cref="WholeShare"/> of the frame the whole frame is drawn, which then costs no more.
/// </summary>
public sealed class DirtyRegions
{
    /// <summary>The most boxes kept apart; each is one pass over the frame's list.</summary>
    public const int Most = 4;

    /// <summary>The share of the frame beyond which drawing it whole is as cheap.</summary>
    public const float WholeShare = 0.5f;

    private readonly Box[] _boxes = new Box[Most + 1];

    /// <summary>The frame's own box: nothing outside it is ever drawn.</summary>
    public Box Frame { get; set; }

    /// <summary>True when the whole frame must be drawn.</summary>
    public bool Whole { get; private set; }

    /// <summary>The boxes to draw again; none when <see cref="Whole"/>.</summary>
    public ReadOnlySpan<Box> Boxes => Whole ? ReadOnlySpan<Box>.Empty : _boxes.AsSpan(0, Count);

    /// <summary>The number of boxes.</summary>
    public int Count { get; private set; }

    /// <summary>True when anything is to be drawn.</summary>
    public bool Any => Whole || Count > 0;

    /// <summary>Starts a frame with nothing to draw.</summary>
    public void Clear()
    {
        Whole = false;
        Count = 0;
    }

    /// <summary>Asks for the whole frame.</summary>
    public void MarkWhole()
    {
        Whole = true;
        Count = 0;
    }

    /// <summary>Adds a box that changed, clipped to the frame.</summary>
    public void Add(Box box)
    {
        if (Whole) return;
        box = new Box(MathF.Max(box.X0, Frame.X0), MathF.Max(box.Y0, Frame.Y0), MathF.Min(box.X1, Frame.X1), MathF.Min(box.Y1, Frame.Y1));
        if (box.IsEmpty) return;
        _boxes[Count++] = box;
        Merge();
        var covered = 0f;
        for (var i = 0; i < Count; i++) covered += _boxes[i].Area;
        if (covered > Frame.Area * WholeShare) MarkWhole();
    }

    // Merges touching boxes until none touch, then the cheapest pair while there are too many.
    private void Merge()
    {
        var merged = true;
        while (merged)
        {
            merged = false;
            for (var i = 0; i < Count && !merged; i++)
                for (var j = i + 1; j < Count && !merged; j++)
                {
                    if (!_boxes[i].Intersects(_boxes[j])) continue;
                    Join(i, j);
                    merged = true;
                }
        }
        while (Count > Most)
        {
            var (bestI, bestJ, waste) = (0, 1, float.MaxValue);
            for (var i = 0; i < Count; i++)
                for (var j = i + 1; j < Count; j++)
                {
                    var extra = _boxes[i].Union(_boxes[j]).Area - _boxes[i].Area - _boxes[j].Area;
                    if (extra < waste) (bestI, bestJ, waste) = (i, j, extra);
                }
            Join(bestI, bestJ);
            // The union may now touch a third box.
            Merge();
        }
    }

    private void Join(int i, int j)
    {
        _boxes[i] = _boxes[i].Union(_boxes[j]);
        _boxes[j] = _boxes[--Count];
    }
}
