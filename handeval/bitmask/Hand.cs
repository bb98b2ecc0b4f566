using System.Runtime.CompilerServices;

namespace MaskRank;

/// <summary>
/// A fast poker hand evaluator that holds a set of cards as a 64-bit mask and reduces up to seven cards to one unsigned
/// hand value, a greater value being a better hand. Use the static operations on masks and texts, or a
/// <see cref="Hand"/> object that keeps a pocket text, a board text and the mask and value derived from them.
/// </summary>
/// <remarks>
/// A card mask has bit (rank + 13 × suit) set for each card: clubs in bits 0-12, diamonds in 13-25, hearts in 26-38
/// and spades in 39-51. The lookup tables are built once, when the class is first used, and are read-only afterwards.
/// </remarks>
public partial class Hand : IEquatable<Hand>, IComparable<Hand>
{
    private string pocket = string.Empty;
    private string board = string.Empty;
    private ulong handmask;
    private uint handval;

    /// <summary>Creates a hand with no cards: empty texts, mask 0 and value 0.</summary>
    public Hand()
    {
    }

    /// <summary>Creates a hand from a pocket text and a board text and evaluates them together.</summary>
    /// <param name="pocket">The pocket cards text, such as "As Kd"; it is trimmed.</param>
    /// <param name="board">The board cards text, such as "Qh Jh 10h", or an empty text before the flop.</param>
    /// <exception cref="ArgumentException">The joined text ends in a lone '1'.</exception>
    public Hand(string pocket, string board)
    {
        this.pocket = (pocket ?? string.Empty).Trim();
        this.board = board ?? string.Empty;
        UpdateHandMask();
    }

    /// <summary>Gets or sets the pocket cards text; setting trims the text and evaluates the hand again.</summary>
    /// <exception cref="ArgumentException">The new joined text ends in a lone '1'.</exception>
    public string PocketCards
    {
        get => pocket;
        set
        {
            pocket = (value ?? string.Empty).Trim();
            UpdateHandMask();
        }
    }

    /// <summary>Gets or sets the board cards text; setting evaluates the hand again.</summary>
    /// <exception cref="ArgumentException">The new joined text ends in a lone '1'.</exception>
    public string Board
    {
        get => board;
        set
        {
            board = value ?? string.Empty;
            UpdateHandMask();
        }
    }

    /// <summary>Gets the hand value of the pocket and board cards together.</summary>
    public uint HandValue => handval;

    /// <summary>Gets the card mask of the pocket and board cards together.</summary>
    public ulong MaskValue => handmask;

    /// <summary>
    /// Gets the mask of the pocket cards text, or sets the pocket cards to the text of a mask and evaluates the hand
    /// again.
    /// </summary>
    public ulong PocketMask
    {
        get => ParseHand(pocket);
        set
        {
            pocket = MaskToString(value);
            UpdateHandMask();
        }
    }

    /// <summary>
    /// Gets the mask of the board cards text, or sets the board cards to the text of a mask and evaluates the hand again.
    /// </summary>
    public ulong BoardMask
    {
        get => ParseHand(board);
        set
        {
            board = MaskToString(value);
            UpdateHandMask();
        }
    }

    /// <summary>Gets the hand type of the hand value.</summary>
    public HandTypes HandTypeValue => (HandTypes)HandType(handval);

    /// <summary>Gets the card index of a card's rank, card mod 13.</summary>
    /// <param name="card">A card index from 0 to 51.</param>
    /// <returns>The rank, from <see cref="Rank2"/> to <see cref="RankAce"/>.</returns>
    public static int CardRank(int card) => card % 13;

    /// <summary>Gets the suit of a card index, card div 13.</summary>
    /// <param name="card">A card index from 0 to 51.</param>
    /// <returns>The suit, from <see cref="Clubs"/> to <see cref="Spades"/>.</returns>
    public static int CardSuit(int card) => card / 13;

    /// <summary>Gets the one-card mask of a card index.</summary>
    /// <param name="index">A card index from 0 to 51.</param>
    /// <returns>The mask with only that card's bit set.</returns>
    public static ulong Mask(int index) => s_cardMasksTable[index];

    /// <summary>Gets the 13-bit rank mask of one suit of a card mask.</summary>
    /// <param name="cards">A card mask.</param>
    /// <param name="suit">The suit, from <see cref="Clubs"/> to <see cref="Spades"/>.</param>
    /// <returns>The ranks held in that suit, bit r standing for rank r.</returns>
    public static uint CardMask(ulong cards, int suit) => (uint)(cards >> (suit * 13)) & 0x1FFF;

    /// <summary>Gets the hand-type field of a hand value.</summary>
    /// <param name="value">A hand value.</param>
    /// <returns>The hand type as a number; see <see cref="HandTypes"/>.</returns>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint HandType(uint value) => value >> HANDTYPE_SHIFT;

    /// <summary>Gets the top-card field of a hand value.</summary>
    /// <param name="value">A hand value.</param>
    /// <returns>The rank in the top-card field.</returns>
    public static uint TopCard(uint value) => (value >> TOP_CARD_SHIFT) & CARD_MASK;

    /// <summary>Gets the second-card field of a hand value.</summary>
    /// <param name="value">A hand value.</param>
    /// <returns>The rank in the second-card field.</returns>
    public static uint SECOND_CARD(uint value) => (value >> SECOND_CARD_SHIFT) & CARD_MASK;

    /// <summary>Gets the third-card field of a hand value.</summary>
    /// <param name="value">A hand value.</param>
    /// <returns>The rank in the third-card field.</returns>
    public static uint THIRD_CARD(uint value) => (value >> THIRD_CARD_SHIFT) & CARD_MASK;

    /// <summary>Gets the fourth-card field of a hand value.</summary>
    /// <param name="value">A hand value.</param>
    /// <returns>The rank in the fourth-card field.</returns>
    public static uint FOURTH_CARD(uint value) => (value >> FOURTH_CARD_SHIFT) & CARD_MASK;

    /// <summary>Gets the fifth-card field of a hand value.</summary>
    /// <param name="value">A hand value.</param>
    /// <returns>The rank in the fifth-card field.</returns>
    public static uint FIFTH_CARD(uint value) => (value >> FIFTH_CARD_SHIFT) & CARD_MASK;

    /// <summary>Builds the hand-type part of a hand value.</summary>
    /// <param name="type">The hand type.</param>
    /// <returns>The type shifted into its field.</returns>
    public static uint HANDTYPE_VALUE(HandTypes type) => (uint)type << HANDTYPE_SHIFT;

    /// <summary>Builds the top-card part of a hand value.</summary>
    /// <param name="rank">A rank from <see cref="Rank2"/> to <see cref="RankAce"/>.</param>
    /// <returns>The rank shifted into the top-card field.</returns>
    public static uint TOP_CARD_VALUE(uint rank) => rank << TOP_CARD_SHIFT;

    /// <summary>Builds the second-card part of a hand value.</summary>
    /// <param name="rank">A rank from <see cref="Rank2"/> to <see cref="RankAce"/>.</param>
    /// <returns>The rank shifted into the second-card field.</returns>
    public static uint SECOND_CARD_VALUE(uint rank) => rank << SECOND_CARD_SHIFT;

    /// <summary>Builds the third-card part of a hand value.</summary>
    /// <param name="rank">A rank from <see cref="Rank2"/> to <see cref="RankAce"/>.</param>
    /// <returns>The rank shifted into the third-card field.</returns>
    public static uint THIRD_CARD_VALUE(uint rank) => rank << THIRD_CARD_SHIFT;

    /// <summary>Tells whether two hands have the same hand value.</summary>
    /// <param name="a">The first hand.</param>
    /// <param name="b">The second hand.</param>
    /// <returns>True when both are null or both values are equal.</returns>
    public static bool operator ==(Hand? a, Hand? b) => a is null ? b is null : b is not null && a.handval == b.handval;

    /// <summary>Tells whether two hands have different hand values.</summary>
    /// <param name="a">The first hand.</param>
    /// <param name="b">The second hand.</param>
    /// <returns>True when the hands are not equal.</returns>
    public static bool operator !=(Hand? a, Hand? b) => !(a == b);

    /// <summary>Tells whether the first hand is worse than the second.</summary>
    /// <param name="a">The first hand.</param>
    /// <param name="b">The second hand.</param>
    /// <returns>True when the first hand value is smaller; a null hand is worse than any hand.</returns>
    public static bool operator <(Hand? a, Hand? b) => Compare(a, b) < 0;

    /// <summary>Tells whether the first hand is worse than or equal to the second.</summary>
    /// <param name="a">The first hand.</param>
    /// <param name="b">The second hand.</param>
    /// <returns>True when the first hand value is smaller or equal; a null hand is worse than any hand.</returns>
    public static bool operator <=(Hand? a, Hand? b) => Compare(a, b) <= 0;

    /// <summary>Tells whether the first hand is better than the second.</summary>
    /// <param name="a">The first hand.</param>
    /// <param name="b">The second hand.</param>
    /// <returns>True when the first hand value is greater; a null hand is worse than any hand.</returns>
    public static bool operator >(Hand? a, Hand? b) => Compare(a, b) > 0;

    /// <summary>Tells whether the first hand is better than or equal to the second.</summary>
    /// <param name="a">The first hand.</param>
    /// <param name="b">The second hand.</param>
    /// <returns>True when the first hand value is greater or equal; a null hand is worse than any hand.</returns>
    public static bool operator >=(Hand? a, Hand? b) => Compare(a, b) >= 0;

    /// <summary>Tells whether another hand has the same hand value.</summary>
    /// <param name="other">The other hand.</param>
    /// <returns>True when the other hand is not null and its value equals this one.</returns>
    public bool Equals(Hand? other) => other is not null && handval == other.handval;

    /// <summary>Tells whether an object is a hand with the same hand value.</summary>
    /// <param name="obj">The object to compare with.</param>
    /// <returns>True when the object is a <see cref="Hand"/> whose value equals this one.</returns>
    public override bool Equals(object? obj) => obj is Hand other && Equals(other);

    /// <summary>Gets a hash code of the hand value, so that equal hands hash alike.</summary>
    /// <returns>The hash code.</returns>
    public override int GetHashCode() => handval.GetHashCode();

    /// <summary>Compares the hand values of this hand and another.</summary>
    /// <param name="other">The other hand; null is worse than any hand.</param>
    /// <returns>A negative number when this hand is worse, 0 when equal, a positive number when better.</returns>
    public int CompareTo(Hand? other) => Compare(this, other);

    /// <summary>Gets the pocket text and the board text joined by a space.</summary>
    /// <returns>The pocket text, a space and the board text.</returns>
    public override string ToString() => pocket + " " + board;

    private static int Compare(Hand? a, Hand? b)
    {
        if (a is null)
        {
            return b is null ? 0 : -1;
        }

        return b is null ? 1 : a.handval.CompareTo(b.handval);
    }

    private void UpdateHandMask()
    {
        int count = 0;
        handmask = ParseHand(pocket, board, ref count);
        handval = Evaluate(handmask, count);
    }
}
