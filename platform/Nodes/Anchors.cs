using System.Numerics;

namespace AppCore.Platform.Nodes;

/// <summary>
/// The nine points of a rectangle a node is placed by: as its <see cref="Node.Anchor"/> (which point of the parent
/// its position counts from) and as its <see cref="Node.Pivot"/> (which of its own points sits there). With y up,
/// the top is 1 and the bottom 0.
/// </summary>
public static class Anchors
{
    /// <summary>The top-left corner.</summary>
    public static readonly Vector2 TopLeft = new(0f, 1f);

    /// <summary>The middle of the top edge.</summary>
    public static readonly Vector2 TopCentre = new(0.5f, 1f);

    /// <summary>The top-right corner.</summary>
    public static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>The middle of the left edge.</summary>
    public static readonly Vector2 MiddleLeft = new(0f, 0.5f);

    /// <summary>The centre.</summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The middle of the right edge.</summary>
    public static readonly Vector2 MiddleRight = new(1f, 0.5f);

    /// <summary>The bottom-left corner.</summary>
    public static readonly Vector2 BottomLeft = new(0f, 0f);

    /// <summary>The middle of the bottom edge.</summary>
    public static readonly Vector2 BottomCentre = new(0.5f, 0f);

    /// <summary>The bottom-right corner.</summary>
    public static readonly Vector2 BottomRight = new(1f, 0f);
}
