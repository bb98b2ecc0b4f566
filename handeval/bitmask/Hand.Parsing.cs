using System.Text;

namespace MaskRank;

public partial class Hand
{
    private const string BadHandString = "Bad hand string";

    /// <summary>Reads the first card of a card text.</summary>
    /// <param name="text">A card text such as "As" or "10h"; leading spaces are skipped.</param>
    /// <returns>The card index (rank + 13 × suit), or a negative number when the text holds no readable card.</returns>
    /// <exception cref="ArgumentException">The text ends in a lone '1'.</exception>
    public static int ParseCard(string text)
    {
        int index = 0;
        return NextCard(text, ref index);
    }

    /// <summary>
    /// Reads the card that starts at <paramref name="index"/>, skipping spaces before it, and moves
    /// <paramref name="index"/> past it.
    /// </summary>
    /// <param name="text">A card text; cards may stand with or without spaces between them ("10cAd", "Tc Ad").</param>
    /// <param name="index">The position to read from; on success, the position just past the card.</param>
    /// <returns>
    /// The card index; -1 at the end of the text or for a '1' not followed by '0'; -2 for any other character that is
    /// not a rank, for a missing suit and for a character that is not a suit.
    /// </returns>
    /// <exception cref="ArgumentException">The text ends in a lone '1'.</exception>
    public static int NextCard(string text, ref int index)
    {
        text ??= string.Empty;
        while (index < text.Length && text[index] == ' ')
        {
            index++;
        }

        if (index >= text.Length)
        {
            return -1;
        }

        int rank;
        char rankChar = text[index++];
        switch (rankChar)
        {
            case >= '2' and <= '9':
                rank = Rank2 + (rankChar - '2');
                break;
            case 'T' or 't':
                rank = RankTen;
                break;
            case 'J' or 'j':
                rank = RankJack;
                break;
            case 'Q' or 'q':
                rank = RankQueen;
                break;
            case 'K' or 'k':
                rank = RankKing;
                break;
            case 'A' or 'a':
                rank = RankAce;
                break;
            case '1':
                if (index >= text.Length)
                {
                    throw new ArgumentException(BadHandString);
                }

                if (text[index] != '0')
                {
                    return -1;
                }

                index++;
                rank = RankTen;
                break;
            default:
                return -2;
        }

        if (index >= text.Length)
        {
            return -2;
        }

        int suit;
        switch (text[index++])
        {
            case 'C' or 'c':
                suit = Clubs;
                break;
            case 'D' or 'd':
                suit = Diamonds;
                break;
            case 'H' or 'h':
                suit = Hearts;
                break;
            case 'S' or 's':
                suit = Spades;
                break;
            default:
                return -2;
        }

        return rank + (13 * suit);
    }

    /// <summary>Reads a card text into a card mask and tells how many cards were read.</summary>
    /// <remarks>
    /// Reading stops silently at the first character that does not start a card; the mask holds the cards read before
    /// it. A card given twice sets its bit once but is counted twice.
    /// </remarks>
    /// <param name="text">A card text such as "As Kd 10h" or "AsKd10h".</param>
    /// <param name="count">Set to the number of cards read.</param>
    /// <returns>The mask of the cards read; 0 for an empty or blank text.</returns>
    /// <exception cref="ArgumentException">The text ends in a lone '1'.</exception>
    public static ulong ParseHand(string text, ref int count)
    {
        count = 0;
        if (string.IsNullOrWhiteSpace(text))
        {
            return 0;
        }

        ulong mask = 0;
        int index = 0;
        for (int card = NextCard(text, ref index); card >= 0; card = NextCard(text, ref index))
        {
            mask |= 1UL << card;
            count++;
        }

        return mask;
    }

    /// <summary>Reads a card text into a card mask.</summary>
    /// <param name="text">A card text such as "As Kd 10h".</param>
    /// <returns>The mask of the cards read before the first unreadable character.</returns>
    /// <exception cref="ArgumentException">The text ends in a lone '1'.</exception>
    public static ulong ParseHand(string text)
    {
        int count = 0;
        return ParseHand(text, ref count);
    }

    /// <summary>Reads pocket cards and board cards together into one card mask.</summary>
    /// <param name="pocket">The pocket cards text.</param>
    /// <param name="board">The board cards text.</param>
    /// <param name="count">Set to the number of cards read from the pocket text, a space and the board text.</param>
    /// <returns>The mask of the cards read.</returns>
    /// <exception cref="ArgumentException">The joined text ends in a lone '1'.</exception>
    public static ulong ParseHand(string pocket, string board, ref int count)
    {
        return ParseHand(pocket + " " + board, ref count);
    }

    /// <summary>Writes a card mask as card texts, from index 51 down to 0, separated by single spaces.</summary>
    /// <param name="mask">A card mask.</param>
    /// <returns>The card texts, such as "Ac 2c"; empty for the empty mask.</returns>
    public static string MaskToString(ulong mask)
    {
        var text = new StringBuilder(3 * BitCount(mask));
        for (int card = NumberOfCards - 1; card >= 0; card--)
        {
            if ((mask & (1UL << card)) == 0)
            {
                continue;
            }

            if (text.Length > 0)
            {
                text.Append(' ');
            }

            text.Append(s_cardTable[card]);
        }

        return text.ToString();
    }
}
