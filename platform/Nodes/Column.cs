using System.Numerics;

namespace AppCore.Platform.Nodes;

/// <summary>
/// Children one under another from top to bottom; <see cref="StackLayout.Alignment"/> puts them at the left, the
/// middle or the right of the column.
/// </summary>
public sealed class Column : StackLayout
{
    /// <summary>Makes an empty column named <paramref name="name"/>.</summary>
    public Column(string name = nameof(Column)) : base(name) { }

    private protected override float Along(Vector2 size) => size.Y;

    private protected override float Across(Vector2 size) => size.X;

    private protected override float AlongPadding => Padding.Top + Padding.Bottom;

    private protected override float AcrossPadding => Padding.Left + Padding.Right;

    private protected override Vector2 Compose(float along, float across) => new(across, along);

    private protected override float Start(float left, float bottom) => bottom + Size.Y - Padding.Top;

    private protected override float Advance(float cursor, float by) => cursor - by;

    private protected override Vector2 Place(Node child, Vector2 footprint, float cursor, float left, float bottom)
    {
        var x = left + AcrossOffset(child.Pivot.X, footprint.X, Padding.Left, Size.X - AcrossPadding);
        return new Vector2(x, cursor - (1 - child.Pivot.Y) * footprint.Y);
    }
}
