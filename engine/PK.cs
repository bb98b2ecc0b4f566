using Kestrel.HandEvaluator;
using Kestrel.HandEvaluator.Enums;

namespace AppCore.Engine;

/// <summary>The engine's hand types and the bridge to the showdown evaluator.</summary>
public static class PK
{
    /// <summary>The type of a player's best hand; the numeric order puts the strongest type first.</summary>
    public enum PokerType
    {
        None = -1,
        RoyalFlush = 0,
        StraightFlush = 1,
        FourOfAKind = 2,
        FullHouse = 3,
        Flush = 4,
        Straight = 5,
        ThreeOfKind = 6,
        TwoPairs = 7,
        OnePair = 8,
        HighCard = 9,
    }

    private static readonly string[] Texts =
    [
        "Royal Flush", "Straight Flush", "Four of a kind", "Full House", "Flush",
        "Straight", "Three of a kind", "Two pairs", "One pair", "High card",
    ];

    /// <summary>The display text of a hand type; "Win" for <see cref="PokerType.None"/>, empty outside -1 to 9.</summary>
    public static string CardToString(int type) => type switch
    {
        -1 => "Win",
        >= 0 and <= 9 => Texts[type],
        _ => "",
    };

    /// <inheritdoc cref="CardToString(int)"/>
    public static string CardToString(PokerType type) => CardToString((int)type);

    /// <summary>
    /// The hand type of an evaluator's type: the same hands, numbered strongest first instead of weakest first, with a
    /// straight flush topped by an ace (<paramref name="aceHigh"/>) counted as a royal flush of its own.
    /// </summary>
    public static PokerType TypeOf(HandEnum hand, bool aceHigh) => hand switch
    {
        HandEnum.StraightFlush => aceHigh ? PokerType.RoyalFlush : PokerType.StraightFlush,
        HandEnum.FourOfAKind => PokerType.FourOfAKind,
        HandEnum.FullHouse => PokerType.FullHouse,
        HandEnum.Flush => PokerType.Flush,
        HandEnum.Straight => PokerType.Straight,
        HandEnum.ThreeOfAKind => PokerType.ThreeOfKind,
        HandEnum.TwoPairs => PokerType.TwoPairs,
        HandEnum.OnePair => PokerType.OnePair,
        HandEnum.HighCard => PokerType.HighCard,
        _ => PokerType.None,
    };

    /// <summary>The hand type of a showdown evaluation; <see cref="PokerType.None"/> when there is none.</summary>
    public static PokerType TypeOf(HandEvaluationResult? result)
    {
        if (result == null) return PokerType.None;
        var aceHigh = result.Cards.Count > 0 && result.Cards[0][0].Value == NominalValueEnum.Ace;
        return TypeOf(result.Hand, aceHigh);
    }

    /// <summary>
    /// The hand type whose member name is exactly <paramref name="value"/>, as hand records store it;
    /// <see cref="PokerType.None"/> otherwise.
    /// </summary>
    public static PokerType ConvertStringToType(string? value)
    {
        // Enum.TryParse would also take numbers and other casings; only the exact member names count.
        return value != null && TypesByName.TryGetValue(value, out var type) ? type : PokerType.None;
    }

    /// <summary>The member name of a hand type value ("OnePair"), without formatting the enumeration each time.</summary>
    public static string TypeName(int type) => type is >= -1 and <= 9 ? Names[type + 1] : type.ToString();

    private static readonly Dictionary<string, PokerType> TypesByName =
        Enum.GetValues<PokerType>().ToDictionary(t => t.ToString(), StringComparer.Ordinal);

    private static readonly string[] Names = Enum.GetValues<PokerType>().Order().Select(t => t.ToString()).ToArray();

    /// <summary>
    /// Ranks the given players' <c>allCards</c> with the showdown evaluator; the groups flattened, best first. Each
    /// entry carries its player's seat id, the one key that is sure to be unique at a table.
    /// </summary>
    public static List<EvaluatedCardHolder<PlayerHolder>> CalculateResult(IEnumerable<PKPlayer> players)
    {
        var holders = players.Select(p => new PlayerHolder(p.id, p.nickname, p.allCards.ToArray())).ToList();
        return HandEvaluators.Evaluate(holders, null).SelectMany(group => group).ToList();
    }
}
