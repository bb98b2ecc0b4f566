using System.Numerics;

namespace AppCore.Table.Seat;

/// <summary>Which side of a seat's avatar its dealer button hangs.</summary>
public enum BadgeSide
{
    /// <summary>Left of the avatar.</summary>
    Left,

    /// <summary>Right of the avatar.</summary>
    Right,
}

/// <summary>
/// Where one seat of the table sits (on the table's canvas), where its bet goes (in the seat's bet space, which is
/// drawn at two thirds: the spots are given for a larger seat) and which side its dealer button hangs.
/// </summary>
public sealed record SeatPlace(Vector2 Position, Vector2 BetSpot, BadgeSide BadgeSide);

/// <summary>The table's seats by player id: bots around the felt, the human player at the bottom.</summary>
public static class SeatPlaces
{
    /// <summary>Every seat, indexed by the id of the player sitting there.</summary>
    public static readonly IReadOnlyList<SeatPlace> All =
    [
        new(new(-430, -150), new(227.5f, 153.8f), BadgeSide.Left),
        new(new(-545, 40), new(252.5f, -9.4f), BadgeSide.Left),
        new(new(-330, 228), new(195.8f, -153.3f), BadgeSide.Left),
        new(new(330, 228), new(-173.5f, -152.5f), BadgeSide.Left),
        new(new(545, 40), new(-227.4f, -9.4f), BadgeSide.Left),
        new(new(430, -150), new(-208.3f, 153.8f), BadgeSide.Left),
        new(new(-95, -240), new(149f, 123f), BadgeSide.Left),
    ];
}
