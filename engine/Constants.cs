// The game's fixed names and values live in the namespace AppCore.Constants, one static class per group, each in the
// lowest project that uses it: the card pool here with the rules, the settings keys with the profile, the scene and
// sound names with the shell.
namespace AppCore.Constants;

/// <summary>Constants of the table's rules.</summary>
public static class PokerGame
{
    /// <summary>
    /// The 52 card texts, ranks ascending from two to ace and within a rank the suits c, d, h, s: entry i has rank
    /// index i / 4 and suit index i % 4. Every hand deals from a fresh copy; card pictures load in this order.
    /// </summary>
    public static readonly string[] poolCards = BuildPool();

    private static string[] BuildPool()
    {
        string[] ranks = ["2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K", "A"];
        string[] suits = ["c", "d", "h", "s"];
        return ranks.SelectMany(rank => suits.Select(suit => rank + suit)).ToArray();
    }
}
