using System.Numerics;

namespace AppCore.Platform.Nodes;

/// <summary>
/// Children side by side from left to right; <see cref="StackLayout.Alignment"/> puts them at the top, the middle or
/// the bottom of the row.
/// </summary>
public sealed class Row : StackLayout
{
    /// <summary>Makes an empty row named <paramref name="name"/>.</summary>
    public Row(string name = nameof(Row)) : base(name) { }

    private protected override float Along(Vector2 size) => size.X;

    private protected override float Across(Vector2 size) => size.Y;

    private protected override float AlongPadding => Padding.Left + Padding.Right;

    private protected override float AcrossPadding => Padding.Top + Padding.Bottom;

    private protected override Vector2 Compose(float along, float across) => new(along, across);

    private protected override float Start(float left, float bottom) => left + Padding.Left;

    private protected override float Advance(float cursor, float by) => cursor + by;

    // Start is the top: the line is read from its top edge down, with y up.
    private protected override Vector2 Place(Node child, Vector2 footprint, float cursor, float left, float bottom)
    {
        var lineLength = Size.Y - AcrossPadding;
        var fromTop = AcrossOffset(1 - child.Pivot.Y, footprint.Y, Padding.Top, lineLength);
        return new Vector2(cursor + child.Pivot.X * footprint.X, bottom + Size.Y - fromTop);
    }
}
