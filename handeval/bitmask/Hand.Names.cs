namespace MaskRank;

public partial class Hand
{
    private static readonly string[] s_rankNames =
        ["Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine", "Ten", "Jack", "Queen", "King", "Ace"];

    private static readonly string[] s_rankPlurals =
        ["Twos", "Threes", "Fours", "Fives", "Sixes", "Sevens", "Eights", "Nines", "Tens", "Jacks", "Queens", "Kings", "Aces"];

    /// <summary>
    /// Names a hand value as a player says it: "Ace High", "Pair of Aces", "Two Pair, Kings and Sevens", "Three of a
    /// Kind, Queens", "Straight, Nine High", "Flush, Ace High", "Full House, Kings over Sevens", "Four of a Kind, Nines",
    /// "Straight Flush, Nine High" and "Royal Flush".
    /// </summary>
    /// <param name="value">A hand value of at least one card, as <see cref="Evaluate(ulong, int)"/> gives it.</param>
    /// <returns>The name; a straight from the ace to the five is "Straight, Five High".</returns>
    public static string Describe(uint value) => DescribeValue(value);

    /// <summary>Names the best hand among <paramref name="cards"/> ("As", "10h", ...) as <see cref="Describe(uint)"/> does.</summary>
    /// <param name="cards">One to seven distinct cards in the game's text form.</param>
    /// <returns>The name, such as "Pair of Aces".</returns>
    public static string Describe(IEnumerable<string> cards)
    {
        ulong mask = 0;
        foreach (var card in cards) mask |= Mask(ParseCard(card));
        return DescribeValue(Evaluate(mask));
    }

    private static string DescribeValue(uint value)
    {
        int top = (int)TopCard(value);
        int second = (int)SECOND_CARD(value);
        return (HandTypes)HandType(value) switch
        {
            HandTypes.HighCard => $"{s_rankNames[top]} High",
            HandTypes.Pair => $"Pair of {s_rankPlurals[top]}",
            HandTypes.TwoPair => $"Two Pair, {s_rankPlurals[top]} and {s_rankPlurals[second]}",
            HandTypes.Trips => $"Three of a Kind, {s_rankPlurals[top]}",
            HandTypes.Straight => $"Straight, {s_rankNames[top]} High",
            HandTypes.Flush => $"Flush, {s_rankNames[top]} High",
            HandTypes.FullHouse => $"Full House, {s_rankPlurals[top]} over {s_rankPlurals[second]}",
            HandTypes.FourOfAKind => $"Four of a Kind, {s_rankPlurals[top]}",
            _ when top == RankAce => "Royal Flush",
            _ => $"Straight Flush, {s_rankNames[top]} High",
        };
    }
}
