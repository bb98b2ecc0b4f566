using Kestrel.HandEvaluator;

namespace Kestrel.HandEvaluator.Tests;

/// <summary>
/// A seat at showdown as the game hands it over: two hole cards followed by the board.
/// A record on purpose, so that look-ups by identity can be told apart from look-ups by equality.
/// </summary>
internal sealed record Holder(string Name, string[] Cards) : IStringCardsHolder
{
    public IEnumerable<string> PlayerCards => Cards.Take(2);

    public IEnumerable<string> CommunityCards => Cards.Skip(2);

    /// <summary>Makes a holder from the hole cards and the board, each written as space-separated card texts.</summary>
    public static Holder Of(string name, string hole, string board) =>
        new(name, [.. Split(hole), .. Split(board)]);

    public static string[] Split(string cards) => cards.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
