using Kestrel.HandEvaluator;
using Kestrel.HandEvaluator.Enums;

namespace AppCore.Engine;

/// <summary>The engine's hand types and the bridge to the showdown evaluator.</summary>
public static class PokerHands
{
    // The odds meter's words, so a hand reads the same wherever it is named; only what is shown, never what is stored.
    private static readonly string[] Texts =
    [
        "Royal Flush", "Straight Flush", "Four of a Kind", "Full House", "Flush",
        "Straight", "Three of a Kind", "Two Pair", "Pair", "High Card",
    ];

    /// <summary>
    /// The display text of a hand type, where the cards are not at hand to name it in full; "Win" for
    /// <see cref="HandType.None"/>, empty outside -1 to 9.
    /// </summary>
    public static string CardToString(int type) => type switch
    {
        -1 => "Win",
        >= 0 and <= 9 => Texts[type],
        _ => "",
    };

    /// <inheritdoc cref="CardToString(int)"/>
    public static string CardToString(HandType type) => CardToString((int)type);

    /// <summary>
    /// The hand type of an evaluator's type: the same hands, numbered strongest first instead of weakest first, with a
    /// straight flush topped by an ace (<paramref name="aceHigh"/>) counted as a royal flush of its own.
    /// </summary>
    public static HandType TypeOf(HandEnum hand, bool aceHigh) => hand switch
    {
        HandEnum.StraightFlush => aceHigh ? HandType.RoyalFlush : HandType.StraightFlush,
        HandEnum.FourOfAKind => HandType.FourOfAKind,
        HandEnum.FullHouse => HandType.FullHouse,
        HandEnum.Flush => HandType.Flush,
        HandEnum.Straight => HandType.Straight,
        HandEnum.ThreeOfAKind => HandType.ThreeOfKind,
        HandEnum.TwoPairs => HandType.TwoPairs,
        HandEnum.OnePair => HandType.OnePair,
        HandEnum.HighCard => HandType.HighCard,
        _ => HandType.None,
    };

    /// <summary>The hand type of a showdown evaluation; <see cref="HandType.None"/> when there is none.</summary>
    public static HandType TypeOf(HandEvaluationResult? result)
    {
        if (result == null) return HandType.None;
        var aceHigh = result.Cards.Count > 0 && result.Cards[0][0].Value == NominalValueEnum.Ace;
        return TypeOf(result.Hand, aceHigh);
    }

    /// <summary>
    /// The hand type whose member name is exactly <paramref name="value"/>, as hand records store it;
    /// <see cref="HandType.None"/> otherwise.
    /// </summary>
    public static HandType ConvertStringToType(string? value)
    {
        // Enum.TryParse would also take numbers and other casings; only the exact member names count.
        return value != null && TypesByName.TryGetValue(value, out var type) ? type : HandType.None;
    }

    /// <summary>The member name of a hand type value ("OnePair"), without formatting the enumeration each time.</summary>
    public static string TypeName(int type) => type is >= -1 and <= 9 ? Names[type + 1] : type.ToString();

    private static readonly Dictionary<string, HandType> TypesByName =
        Enum.GetValues<HandType>().ToDictionary(t => t.ToString(), StringComparer.Ordinal);

    private static readonly string[] Names = Enum.GetValues<HandType>().Order().Select(t => t.ToString()).ToArray();

    /// <summary>
    /// Ranks the given players' <c>allCards</c> with the showdown evaluator; the groups flattened, best first. Each
    /// entry carries its player's seat id, the one key that is sure to be unique at a table.
    /// </summary>
    public static List<EvaluatedCardHolder<PlayerHolder>> CalculateResult(IEnumerable<HandPlayer> players)
    {
        var holders = players.Select(p => new PlayerHolder(p.id, p.nickname, p.allCards.ToArray())).ToList();
        return HandEvaluators.Evaluate(holders, Defaults).SelectMany(group => group).ToList();
    }

    /// <summary>The best hand of one player's <c>allCards</c>, as <see cref="CalculateResult"/> ranks it; none without cards.</summary>
    public static HandEvaluationResult? BestHand(HandPlayer player) =>
        new EvaluatedCardHolder<PlayerHolder>(new PlayerHolder(player.id, player.nickname, player.allCards.ToArray()), Defaults).Evaluation;

    // The evaluator's default settings, read and never changed, shared by every showdown rather than made per player.
    private static readonly EvaluationParams Defaults = new();
}
