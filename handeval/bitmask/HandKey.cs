using System.Numerics;
using System.Runtime.CompilerServices;

namespace MaskRank;

/// <summary>
/// The evaluator's key of a set of cards built one card at a time: adding a card is a few additions, and the value of
/// the cards held so far is read from the evaluator's tables without looking at the cards again. Enumerations that
/// share cards between many hands (a board dealt card by card, the same board with each player's pocket) keep one key
/// per level and add only what changes.
/// </summary>
/// <remarks>
/// A key is a small value that never allocates; <c>default</c> is the key of no cards. Two keys of disjoint card sets
/// add up to the key of their union. The value of a key always equals <see cref="Hand.Evaluate(ulong, int)"/> of its
/// <see cref="Mask"/>, as long as no card was added twice (which the key does not check, to stay a few additions).
/// </remarks>
public readonly struct HandKey : IEquatable<HandKey>
{
    // The rank-count key of the evaluator's keyed tables: the card count in bits 0-15 and three bits per rank above.
    private readonly ulong rankCounts;

    // Bits 0-14: the sum of the suits' rank masks, the keyed tables' bucket; bits 16-31: a nibble per suit counting
    // its cards, so that a flush shows as the top bit of a nibble once three is added to each.
    private readonly uint suitSums;

    private HandKey(ulong rankCounts, uint suitSums, ulong mask)
    {
        this.rankCounts = rankCounts;
        this.suitSums = suitSums;
        Mask = mask;
    }

    /// <summary>Gets the key of no cards.</summary>
    public static HandKey Empty => default;

    /// <summary>Gets the card mask of the cards added so far.</summary>
    public ulong Mask { get; }

    /// <summary>Gets the number of cards added so far.</summary>
    public int Count => (ushort)rankCounts;

    /// <summary>Gets the hand value of the cards added so far, as <see cref="Hand.Evaluate(ulong, int)"/> gives it.</summary>
    public uint Value
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Hand.ValueOfKey(rankCounts, suitSums, Mask);
    }

    /// <summary>Builds the key of the cards of a mask.</summary>
    /// <param name="mask">A card mask; bits above the deck are ignored.</param>
    /// <returns>The key of those cards.</returns>
    public static HandKey Of(ulong mask)
    {
        var key = default(HandKey);
        for (ulong rest = mask & ((1UL << Hand.NumberOfCards) - 1); rest != 0; rest &= rest - 1)
        {
            key = key.Add(BitOperations.TrailingZeroCount(rest));
        }

        return key;
    }

    /// <summary>Adds two keys of disjoint card sets into the key of all their cards.</summary>
    /// <param name="a">The first key.</param>
    /// <param name="b">The second key, holding none of the first key's cards.</param>
    /// <returns>The key of both sets of cards.</returns>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static HandKey operator +(HandKey a, HandKey b) =>
        new(a.rankCounts + b.rankCounts, a.suitSums + b.suitSums, a.Mask | b.Mask);

    /// <summary>Tells whether two keys hold the same cards.</summary>
    /// <param name="a">The first key.</param>
    /// <param name="b">The second key.</param>
    /// <returns>True when both keys were built from the same cards.</returns>
    public static bool operator ==(HandKey a, HandKey b) => a.Equals(b);

    /// <summary>Tells whether two keys hold different cards.</summary>
    /// <param name="a">The first key.</param>
    /// <param name="b">The second key.</param>
    /// <returns>True when the keys were built from different cards.</returns>
    public static bool operator !=(HandKey a, HandKey b) => !a.Equals(b);

    /// <summary>Adds one card to the key.</summary>
    /// <param name="card">A card index from 0 to 51 that the key does not hold yet.</param>
    /// <returns>The key with the card added.</returns>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public HandKey Add(int card)
    {
        return new(rankCounts + Hand.RankCountsOfCard(card), suitSums + Hand.SuitSumsOfCard(card), Mask | (1UL << card));
    }

    /// <summary>Tells whether another key holds the same cards.</summary>
    /// <param name="other">The other key.</param>
    /// <returns>True when both were built from the same cards.</returns>
    public bool Equals(HandKey other) => rankCounts == other.rankCounts && suitSums == other.suitSums && Mask == other.Mask;

    /// <summary>Tells whether an object is a key of the same cards.</summary>
    /// <param name="obj">The object.</param>
    /// <returns>True for a <see cref="HandKey"/> of the same cards.</returns>
    public override bool Equals(object? obj) => obj is HandKey other && Equals(other);

    /// <summary>Gets a hash code of the cards.</summary>
    /// <returns>The hash code.</returns>
    public override int GetHashCode() => Mask.GetHashCode();

    /// <summary>Gets the cards of the key as text, such as "As Kd".</summary>
    /// <returns>The text of the mask.</returns>
    public override string ToString() => Hand.MaskToString(Mask);
}
