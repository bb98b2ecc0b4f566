namespace AppCore.Profile;

/// <summary>
/// The lucky wheel's configured segments in wheel order, kept beside the level table as the game's other configured
/// data; the backend's start-up reply may send its own instead.
/// </summary>
public static class WheelTable
{
    /// <summary>The chips a multiplier of 1 pays.</summary>
    public const int BasePrize = 10_000;

    /// <summary>One segment: above 0 the multiplier pays that many base prizes, below 0 that many free spins.</summary>
    public readonly record struct Segment(int Multiplier, int Proportion)
    {
        /// <summary>The picture the segment shows: chips or a free spin.</summary>
        public string PrizeImage => Multiplier < 0 ? "spin" : "coin";
    }

    /// <summary>
    /// The eight segments the game spins unless the backend sends its own: chips in multiples of the base prize, the
    /// large ones rare, and two free-spin prizes.
    /// </summary>
    public static IReadOnlyList<Segment> Default { get; } =
    [
        new(1, 30), new(5, 14), new(-1, 10), new(2, 24),
        new(10, 6), new(-2, 5), new(3, 20), new(50, 1),
    ];
}
