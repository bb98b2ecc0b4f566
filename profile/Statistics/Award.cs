using AppCore.Engine;

namespace AppCore.Profile.Statistics;

/// <summary>What an award asks of the player.</summary>
public enum AwardKind
{
    /// <summary>Win this many hands.</summary>
    HandsWon,
    /// <summary>Show down this type of hand (the engine's number of it).</summary>
    HandType,
    /// <summary>Win a pot of at least this many chips.</summary>
    Pot,
    /// <summary>Hold at least this many chips.</summary>
    Chips,
    /// <summary>Play a hand at the level at this position of the level table.</summary>
    Level,
    /// <summary>Finish a sit-and-go in this place or better.</summary>
    TournamentPlace,
}

/// <summary>One award: a stable id (the stored key), the text the awards panel shows, and what unlocks it.</summary>
public sealed record Award(string Id, string Title, AwardKind Kind, long Goal);

/// <summary>The game's awards, in the order the awards panel lists them.</summary>
public static class AwardCatalog
{
    /// <summary>
    /// The fixed awards and one per level ("Reach Back Alley"), reached with the first hand played there. Level awards
    /// are keyed by the level's position, so renaming a level keeps what was won.
    /// </summary>
    public static IReadOnlyList<Award> For(LevelTable levels)
    {
        var list = new List<Award>
        {
            new("first-win", "Win your first hand", AwardKind.HandsWon, 1),
            new("hands-100", "Win 100 hands", AwardKind.HandsWon, 100),
            new("flush", "Show down a flush", AwardKind.HandType, (int)HandType.Flush),
            new("full-house", "Show down a full house", AwardKind.HandType, (int)HandType.FullHouse),
            new("four-of-a-kind", "Show down four of a kind", AwardKind.HandType, (int)HandType.FourOfAKind),
            new("straight-flush", "Show down a straight flush", AwardKind.HandType, (int)HandType.StraightFlush),
            new("royal-flush", "Show down a royal flush", AwardKind.HandType, (int)HandType.RoyalFlush),
            new("pot-1m", "Win a pot of 1M", AwardKind.Pot, 1_000_000),
            new("chips-10m", "Hold 10M chips", AwardKind.Chips, 10_000_000),
            new("chips-100m", "Hold 100M chips", AwardKind.Chips, 100_000_000),
            new("sng-first-cash", "Cash in a sit-and-go", AwardKind.TournamentPlace, 3),
            new("sng-first-win", "Win a sit-and-go", AwardKind.TournamentPlace, 1),
        };
        var settings = levels.gameSettings;
        for (var i = 0; i < settings.Length; i++)
            list.Add(new Award("level-" + i, "Reach " + settings[i].name, AwardKind.Level, i));
        return list;
    }
}
