namespace MaskRank;

public partial class Hand
{
    /// <summary>The number of cards in the deck; card indices run from 0 to 51.</summary>
    public const int NumberOfCards = 52;

    /// <summary>The rank index of a two.</summary>
    public const int Rank2 = 0;

    /// <summary>The rank index of a three.</summary>
    public const int Rank3 = 1;

    /// <summary>The rank index of a four.</summary>
    public const int Rank4 = 2;

    /// <summary>The rank index of a five.</summary>
    public const int Rank5 = 3;

    /// <summary>The rank index of a six.</summary>
    public const int Rank6 = 4;

    /// <summary>The rank index of a seven.</summary>
    public const int Rank7 = 5;

    /// <summary>The rank index of an eight.</summary>
    public const int Rank8 = 6;

    /// <summary>The rank index of a nine.</summary>
    public const int Rank9 = 7;

    /// <summary>The rank index of a ten.</summary>
    public const int RankTen = 8;

    /// <summary>The rank index of a jack.</summary>
    public const int RankJack = 9;

    /// <summary>The rank index of a queen.</summary>
    public const int RankQueen = 10;

    /// <summary>The rank index of a king.</summary>
    public const int RankKing = 11;

    /// <summary>The rank index of an ace.</summary>
    public const int RankAce = 12;

    /// <summary>The suit index of clubs.</summary>
    public const int Clubs = 0;

    /// <summary>The suit index of diamonds.</summary>
    public const int Diamonds = 1;

    /// <summary>The suit index of hearts.</summary>
    public const int Hearts = 2;

    /// <summary>The suit index of spades.</summary>
    public const int Spades = 3;

    /// <summary>The bit position of the clubs' 13-bit rank mask inside a card mask.</summary>
    public const int CLUB_OFFSET = 13 * Clubs;

    /// <summary>The bit position of the diamonds' 13-bit rank mask inside a card mask.</summary>
    public const int DIAMOND_OFFSET = 13 * Diamonds;

    /// <summary>The bit position of the hearts' 13-bit rank mask inside a card mask.</summary>
    public const int HEART_OFFSET = 13 * Hearts;

    /// <summary>The bit position of the spades' 13-bit rank mask inside a card mask.</summary>
    public const int SPADE_OFFSET = 13 * Spades;

    /// <summary>The shift of the hand-type field of a hand value.</summary>
    public const int HANDTYPE_SHIFT = 24;

    /// <summary>The shift of the top-card field of a hand value.</summary>
    public const int TOP_CARD_SHIFT = 16;

    /// <summary>The bits of the top-card field of a hand value.</summary>
    public const uint TOP_CARD_MASK = 0x000F0000;

    /// <summary>The shift of the second-card field of a hand value.</summary>
    public const int SECOND_CARD_SHIFT = 12;

    /// <summary>The bits of the second-card field of a hand value.</summary>
    public const uint SECOND_CARD_MASK = 0x0000F000;

    /// <summary>The shift of the third-card field of a hand value.</summary>
    public const int THIRD_CARD_SHIFT = 8;

    /// <summary>The shift of the fourth-card field of a hand value.</summary>
    public const int FOURTH_CARD_SHIFT = 4;

    /// <summary>The shift of the fifth-card field of a hand value.</summary>
    public const int FIFTH_CARD_SHIFT = 0;

    /// <summary>The bits of the fifth-card field of a hand value.</summary>
    public const uint FIFTH_CARD_MASK = 0x0000000F;

    /// <summary>The width in bits of one card field of a hand value.</summary>
    public const int CARD_WIDTH = 4;

    /// <summary>The bits of one card field once shifted down to bit 0.</summary>
    public const uint CARD_MASK = 0x0F;

    /// <summary>The hand-type part of every high-card value.</summary>
    public const uint HANDTYPE_VALUE_HIGHCARD = (uint)HandTypes.HighCard << HANDTYPE_SHIFT;

    /// <summary>The hand-type part of every pair value.</summary>
    public const uint HANDTYPE_VALUE_PAIR = (uint)HandTypes.Pair << HANDTYPE_SHIFT;

    /// <summary>The hand-type part of every two-pair value.</summary>
    public const uint HANDTYPE_VALUE_TWOPAIR = (uint)HandTypes.TwoPair << HANDTYPE_SHIFT;

    /// <summary>The hand-type part of every three-of-a-kind value.</summary>
    public const uint HANDTYPE_VALUE_TRIPS = (uint)HandTypes.Trips << HANDTYPE_SHIFT;

    /// <summary>The hand-type part of every straight value.</summary>
    public const uint HANDTYPE_VALUE_STRAIGHT = (uint)HandTypes.Straight << HANDTYPE_SHIFT;

    /// <summary>The hand-type part of every flush value.</summary>
    public const uint HANDTYPE_VALUE_FLUSH = (uint)HandTypes.Flush << HANDTYPE_SHIFT;

    /// <summary>The hand-type part of every full-house value.</summary>
    public const uint HANDTYPE_VALUE_FULLHOUSE = (uint)HandTypes.FullHouse << HANDTYPE_SHIFT;

    /// <summary>The hand-type part of every four-of-a-kind value.</summary>
    public const uint HANDTYPE_VALUE_FOUR_OF_A_KIND = (uint)HandTypes.FourOfAKind << HANDTYPE_SHIFT;

    /// <summary>The hand-type part of every straight-flush value.</summary>
    public const uint HANDTYPE_VALUE_STRAIGHTFLUSH = (uint)HandTypes.StraightFlush << HANDTYPE_SHIFT;

    /// <summary>The poker hand types, worst first; the number is the hand-type field of a hand value.</summary>
    public enum HandTypes
    {
        /// <summary>No two cards share a rank and there is no straight or flush.</summary>
        HighCard = 0,

        /// <summary>Two cards of one rank.</summary>
        Pair = 1,

        /// <summary>Two cards of one rank and two of another.</summary>
        TwoPair = 2,

        /// <summary>Three cards of one rank.</summary>
        Trips = 3,

        /// <summary>Five consecutive ranks, the ace counting high or low.</summary>
        Straight = 4,

        /// <summary>Five cards of one suit.</summary>
        Flush = 5,

        /// <summary>Three cards of one rank and two of another.</summary>
        FullHouse = 6,

        /// <summary>Four cards of one rank.</summary>
        FourOfAKind = 7,

        /// <summary>Five consecutive ranks in one suit.</summary>
        StraightFlush = 8,
    }
}
