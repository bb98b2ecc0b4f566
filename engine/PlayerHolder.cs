using Kestrel.HandEvaluator;

namespace AppCore.Engine;

/// <summary>What the showdown evaluator is given for one player: two hole cards followed by the board.</summary>
public sealed class PlayerHolder : IStringCardsHolder
{
    public PlayerHolder(string name, string[] cards)
    {
        Name = name;
        Cards = cards;
    }

    /// <summary>The player's nickname.</summary>
    public string Name { get; }

    public string[] Cards { get; }

    public IEnumerable<string> PlayerCards => Cards.Take(2);

    public IEnumerable<string> CommunityCards => Cards.Skip(2);
}
