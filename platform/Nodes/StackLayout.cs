using System.Numerics;

namespace AppCore.Platform.Nodes;

/// <summary>
/// A node that places its shown children one after another, with <see cref="Spacing"/> between them and
/// <see cref="Padding"/> inside its edges, and takes the size of what it holds. A hidden child takes no room. It lays
/// out again whenever a child comes, goes, is shown, hidden or resized, or a setting changes.
/// </summary>
/// <remarks>
/// A child's footprint is its <see cref="Node.Size"/>: scale is left out unless <see cref="UseChildScale"/> says
/// otherwise, so a button that pops or shrinks away keeps its place and its neighbours stay still.
/// </remarks>
public abstract class StackLayout : Node
{
    private float _spacing;
    private Padding _padding = Padding.None;
    private Alignment _alignment = Alignment.Centre;
    private bool _useChildScale;
    private bool _layingOut;

    /// <summary>Makes an empty row or column named <paramref name="name"/>.</summary>
    protected StackLayout(string name) : base(name) { }

    /// <summary>The gap between two neighbouring shown children.</summary>
    public float Spacing
    {
        get => _spacing;
        set { _spacing = value; Layout(); }
    }

    /// <summary>The room kept free inside the edges.</summary>
    public Padding Padding
    {
        get => _padding;
        set { _padding = value; Layout(); }
    }

    /// <summary>Where the children sit across the line: the middle unless told otherwise.</summary>
    public Alignment Alignment
    {
        get => _alignment;
        set { _alignment = value; Layout(); }
    }

    /// <summary>Whether a child's scale counts in its footprint (a row of scaled-down tiles), fixed at layout time.</summary>
    public bool UseChildScale
    {
        get => _useChildScale;
        set { _useChildScale = value; Layout(); }
    }

    /// <summary>Places the shown children and resizes to them; it runs by itself on every change it can see.</summary>
    public void Layout()
    {
        if (_layingOut) return;
        _layingOut = true;
        try
        {
            var shown = new List<(Node Child, Vector2 Footprint)>();
            foreach (var child in Children)
                if (child.Active) shown.Add((child, Footprint(child)));
            var along = 0f;
            var across = 0f;
            foreach (var (_, footprint) in shown)
            {
                along += Along(footprint);
                across = MathF.Max(across, Across(footprint));
            }
            if (shown.Count > 1) along += _spacing * (shown.Count - 1);
            Size = Compose(along + AlongPadding, across + AcrossPadding);
            var left = -Pivot.X * Size.X;
            var bottom = -Pivot.Y * Size.Y;
            var cursor = Start(left, bottom);
            foreach (var (child, footprint) in shown)
            {
                child.Position = Place(child, footprint, cursor, left, bottom) - child.AnchorOffset;
                cursor = Advance(cursor, Along(footprint) + _spacing);
            }
        }
        finally
        {
            _layingOut = false;
        }
    }

    /// <inheritdoc />
    protected override void OnChildrenChanged() => Layout();

    private Vector2 Footprint(Node child) =>
        _useChildScale ? child.Size * new Vector2(MathF.Abs(child.Scale.X), MathF.Abs(child.Scale.Y)) : child.Size;

    /// <summary>Where a child of footprint <paramref name="size"/> sits across the line, as the offset of its pivot.</summary>
    private protected float AcrossOffset(float pivot, float size, float lineStart, float lineLength) => _alignment switch
    {
        Alignment.Start => lineStart + pivot * size,
        Alignment.End => lineStart + lineLength - size + pivot * size,
        _ => lineStart + (lineLength - size) / 2 + pivot * size,
    };

    private protected abstract float Along(Vector2 size);

    private protected abstract float Across(Vector2 size);

    private protected abstract float AlongPadding { get; }

    private protected abstract float AcrossPadding { get; }

    private protected abstract Vector2 Compose(float along, float across);

    private protected abstract float Start(float left, float bottom);

    private protected abstract float Advance(float cursor, float by);

    private protected abstract Vector2 Place(Node child, Vector2 footprint, float cursor, float left, float bottom);
}
