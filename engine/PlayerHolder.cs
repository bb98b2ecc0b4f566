using Kestrel.HandEvaluator;

namespace AppCore.Engine;

/// <summary>What the showdown evaluator is given for one player: two hole cards followed by the board.</summary>
public sealed class PlayerHolder : IStringCardsHolder
{
    public PlayerHolder(int id, string name, string[] cards)
    {
        Id = id;
        Name = name;
        Cards = cards;
    }

    /// <summary>The player's seat id, by which the showdown finds the player's ranked hand.</summary>
    public int Id { get; }

    /// <summary>The player's nickname, for reading a ranking; two players may share it.</summary>
    public string Name { get; }

    /// <summary>The two hole cards followed by the board.</summary>
    public string[] Cards { get; }

    /// <inheritdoc/>
    public IEnumerable<string> PlayerCards => Cards.Take(2);

    /// <inheritdoc/>
    public IEnumerable<string> CommunityCards => Cards.Skip(2);
}
