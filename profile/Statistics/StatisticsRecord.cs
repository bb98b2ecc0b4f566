using System.Text.Json.Serialization;

namespace AppCore.Profile.Statistics;

/// <summary>The player's statistics and awards as they are stored: one JSON text under its own key of the store.</summary>
public sealed class StatisticsRecord
{
    /// <summary>The layout of the record; a record of another version is not read.</summary>
    [JsonPropertyName("version")] public int Version { get; set; } = PlayerStatistics.CurrentVersion;
    /// <summary>Hands dealt to the player to the end.</summary>
    [JsonPropertyName("handsPlayed")] public long HandsPlayed { get; set; }
    /// <summary>Hands in which the player won chips from a pot.</summary>
    [JsonPropertyName("handsWon")] public long HandsWon { get; set; }
    /// <summary>Hands won by showing the cards.</summary>
    [JsonPropertyName("wonAtShowdown")] public long WonAtShowdown { get; set; }
    /// <summary>Hands with chips put in pre-flop by choice.</summary>
    [JsonPropertyName("vpipHands")] public long VpipHands { get; set; }
    /// <summary>Hands raised pre-flop.</summary>
    [JsonPropertyName("pfrHands")] public long PfrHands { get; set; }
    /// <summary>The most chips won in one hand.</summary>
    [JsonPropertyName("biggestPot")] public long BiggestPot { get; set; }
    /// <summary>The best hand ever shown down, or none yet.</summary>
    [JsonPropertyName("bestHand")] public BestHandRecord? BestHand { get; set; }

    /// <summary>Chips won and lost at each level, by the level's position in the level table.</summary>
    [JsonPropertyName("levels")] public Dictionary<string, LevelResult> Levels { get; set; } = new();

    /// <summary>The sit-and-gos finished, kept apart from the hands at the levels' tables; none in records from before them.</summary>
    [JsonPropertyName("tournaments")] public TournamentTotals? Tournaments { get; set; }

    /// <summary>The awards won, by id, with the moment each was won.</summary>
    [JsonPropertyName("awards")] public Dictionary<string, DateTimeOffset> Awards { get; set; } = new();

    /// <summary>The share of hands with chips put in pre-flop by choice, from 0 to 1.</summary>
    [JsonIgnore] public double Vpip => HandsPlayed == 0 ? 0 : (double)VpipHands / HandsPlayed;

    /// <summary>The share of hands raised pre-flop, from 0 to 1.</summary>
    [JsonIgnore] public double Pfr => HandsPlayed == 0 ? 0 : (double)PfrHands / HandsPlayed;

    /// <summary>The chips won and lost at the level at <paramref name="index"/>; zeros when none were.</summary>
    public LevelResult Level(int index) => Levels.GetValueOrDefault(index.ToString(), new LevelResult());
}

/// <summary>The best five cards the player ever showed down.</summary>
public sealed class BestHandRecord
{
    /// <summary>The engine's number of the hand type: 0 royal flush ... 9 high card; lower is better.</summary>
    [JsonPropertyName("type")] public int Type { get; set; }
    /// <summary>The five cards.</summary>
    [JsonPropertyName("cards")] public List<string> Cards { get; set; } = new();
}

/// <summary>What the player's hands at one level came to: the sum of the hands won and of the hands lost.</summary>
public sealed class LevelResult
{
    /// <summary>The hands played at the level.</summary>
    [JsonPropertyName("hands")] public long Hands { get; set; }

    /// <summary>The chips the winning hands gained.</summary>
    /// <summary>Finished first.</summary>
    [JsonPropertyName("won")] public long Won { get; set; }
    /// <summary>The chips the losing hands cost.</summary>
    [JsonPropertyName("lost")] public long Lost { get; set; }
}

/// <summary>What the player's sit-and-gos came to: entered and finished, paid, won, and the chips won less the buy-ins.</summary>
public sealed class TournamentTotals
{
    /// <summary>Sit-and-gos finished.</summary>
    [JsonPropertyName("played")] public long Played { get; set; }
    /// <summary>Finished in a paid place.</summary>
    [JsonPropertyName("cashed")] public long Cashed { get; set; }
    /// <summary>Finished first.</summary>
    [JsonPropertyName("won")] public long Won { get; set; }
    /// <summary>The prizes less the buy-ins.</summary>
    [JsonPropertyName("net")] public long Net { get; set; }
}

// Written at build time: the record is read on the game's first frame, where the reflection-based reader's first use
// took about as long as the rest of that frame.
[JsonSerializable(typeof(StatisticsRecord))]
internal sealed partial class StatisticsJson : JsonSerializerContext;
