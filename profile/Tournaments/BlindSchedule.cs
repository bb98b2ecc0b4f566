namespace AppCore.Profile.Tournaments;

/// <summary>One blind level of a tournament: the blinds and the ante each seat puts in before them.</summary>
public sealed record BlindLevel(long SmallBlind, long BigBlind, long Ante);

/// <summary>
/// When the blinds go up: every <see cref="HandsPerLevel"/> hands the next level, the last one staying for as long as
/// the tournament lasts. The levels start at a seventy-fifth of a starting stack and come to a big blind of a third
/// of all the chips in play, so even a cautious table ends within a few hundred hands.
/// </summary>
public sealed class BlindSchedule
{
    /// <param name="levels">The levels, first first; at least one.</param>
    /// <param name="handsPerLevel">The hands each level lasts.</param>
    public BlindSchedule(IReadOnlyList<BlindLevel> levels, int handsPerLevel)
    {
        if (levels.Count == 0) throw new ArgumentException("A schedule needs a level.", nameof(levels));
        if (handsPerLevel <= 0) throw new ArgumentOutOfRangeException(nameof(handsPerLevel), "A level lasts at least one hand.");
        Levels = levels;
        HandsPerLevel = handsPerLevel;
    }

    /// <summary>The levels, first first.</summary>
    public IReadOnlyList<BlindLevel> Levels { get; }

    /// <summary>The hands each level lasts.</summary>
    public int HandsPerLevel { get; }

    /// <summary>The game's schedule: twelve levels of ten hands, antes from the fifth.</summary>
    public static BlindSchedule Default { get; } = new(
    [
        new(10, 20, 0),
        new(15, 30, 0),
        new(25, 50, 0),
        new(50, 100, 0),
        new(75, 150, 15),
        new(100, 200, 25),
        new(150, 300, 25),
        new(200, 400, 50),
        new(300, 600, 75),
        new(400, 800, 100),
        new(600, 1_200, 150),
        new(1_000, 2_000, 200),
    ], 10);

    /// <summary>The index of the level the next hand is dealt at, after <paramref name="handsPlayed"/> hands.</summary>
    public int LevelIndex(int handsPlayed) => Math.Min(Math.Max(0, handsPlayed) / HandsPerLevel, Levels.Count - 1);

    /// <summary>The level the next hand is dealt at, after <paramref name="handsPlayed"/> hands.</summary>
    public BlindLevel LevelAt(int handsPlayed) => Levels[LevelIndex(handsPlayed)];

    /// <summary>The hands, the next one included, still to be dealt at this level; none at the last level.</summary>
    public int? HandsToNextLevel(int handsPlayed)
    {
        if (LevelIndex(handsPlayed) == Levels.Count - 1) return null;
        return HandsPerLevel - Math.Max(0, handsPlayed) % HandsPerLevel;
    }
}
