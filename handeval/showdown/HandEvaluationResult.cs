using Kestrel.HandEvaluator.Enums;
using Kestrel.HandEvaluator.Evaluators;

namespace Kestrel.HandEvaluator;

/// <summary>
/// The hand found in a card set: its type and the cards that make it, in groups of decreasing significance.
/// </summary>
/// <remarks>
/// The result keeps the evaluator that produced it, which supplies its text form and the texts of its cards.
/// The card objects in <see cref="Cards"/> are the ones of the evaluated card set, not copies.
/// </remarks>
public class HandEvaluationResult : IComparable<HandEvaluationResult>
{
    // No poker hand has more than five groups (five single cards), so the list never has to grow.
    private const int MostGroups = 5;

    private readonly AbstractHandEvaluator? _evaluator;
    private Func<HandEvaluationResult, string>? _toStringFunc;
    private Func<HandEvaluationResult, string[]>? _getCardsFunc;

    /// <summary>
    /// Initializes a new, still empty result bound to the evaluator that produces it.
    /// </summary>
    /// <param name="evaluator">The producing evaluator; it gives the hand type, the text form and the card texts.</param>
    /// <param name="parms">The configuration of the evaluation; its ranker orders hand types in comparisons.</param>
    public HandEvaluationResult(AbstractHandEvaluator evaluator, EvaluationParams parms)
    {
        ArgumentNullException.ThrowIfNull(evaluator);
        ArgumentNullException.ThrowIfNull(parms);
        _evaluator = evaluator;
        Hand = evaluator.HandType;
        Parms = parms;
        Cards = new List<PlayingCard[]>(MostGroups);
    }

    /// <summary>
    /// Initializes a new, still empty result with its own formatting functions, for results not made by an evaluator.
    /// </summary>
    /// <param name="hand">The hand type.</param>
    /// <param name="parms">The configuration of the evaluation; its ranker orders hand types in comparisons.</param>
    /// <param name="toStringFunc">The function that gives the text form of the result.</param>
    /// <param name="getCardsFunc">The function that gives the texts of the cards that make the hand.</param>
    public HandEvaluationResult(
        HandEnum hand,
        EvaluationParams parms,
        Func<HandEvaluationResult, string> toStringFunc,
        Func<HandEvaluationResult, string[]> getCardsFunc)
    {
        ArgumentNullException.ThrowIfNull(parms);
        ArgumentNullException.ThrowIfNull(toStringFunc);
        ArgumentNullException.ThrowIfNull(getCardsFunc);
        Hand = hand;
        Parms = parms;
        Cards = new List<PlayingCard[]>(MostGroups);
        _toStringFunc = toStringFunc;
        _getCardsFunc = getCardsFunc;
    }

    /// <summary>Gets the hand type.</summary>
    public HandEnum Hand { get; }

    /// <summary>Gets the configuration of the evaluation; its <see cref="EvaluationParams.HandRanker"/> orders hand types in comparisons.</summary>
    public EvaluationParams Parms { get; }

    /// <summary>
    /// Gets the card groups of the hand, most significant first (for a full house the triple, then the pair).
    /// Each group is a non-empty array of cards, highest first; equal hand types are decided by the first card of each group in turn.
    /// </summary>
    public List<PlayingCard[]> Cards { get; }

    // The two functions are bound on first use: an evaluation makes a result per hand type found, and
    // only the winning one is ever printed.

    /// <summary>Gets the function that gives the text form of the result, such as "FullHouse" or "RoyalFlush".</summary>
    public Func<HandEvaluationResult, string> ToStringFunc => _toStringFunc ??= _evaluator!.ResultToString;

    /// <summary>Gets the function that gives the texts of the cards that make the hand, kickers excluded.</summary>
    public Func<HandEvaluationResult, string[]> GetCardsFunc => _getCardsFunc ??= _evaluator!.GetCards;

    /// <summary>
    /// Compares this result with another: first by the rank of the hand types under this result's ranker, then,
    /// for equal types, by the first card of each group in turn.
    /// </summary>
    /// <param name="other">The result to compare with.</param>
    /// <returns>
    /// A negative number, 0 or a positive number as this hand is weaker than, as strong as or stronger than
    /// <paramref name="other"/>. A result without groups is weaker than anything; anything is stronger than none.
    /// </returns>
    public int CompareTo(HandEvaluationResult? other)
    {
        if (Cards.Count == 0)
        {
            return -1;
        }

        if (other is null || other.Cards.Count == 0)
        {
            return 1;
        }

        if (Hand != other.Hand)
        {
            return Parms.HandRanker.Rank(Hand).CompareTo(Parms.HandRanker.Rank(other.Hand));
        }

        List<PlayingCard[]> mine = Cards;
        List<PlayingCard[]> theirs = other.Cards;
        for (int i = 0; ; i++)
        {
            bool mineLeft = i < mine.Count;
            bool theirsLeft = i < theirs.Count;
            if (!mineLeft)
            {
                return theirsLeft ? -1 : 0;
            }

            if (!theirsLeft)
            {
                return 1;
            }

            int byCard = mine[i][0].CompareTo(theirs[i][0]);
            if (byCard != 0)
            {
                return byCard;
            }
        }
    }

    /// <summary>Returns the text form of the hand type, such as "OnePair", "ThreeOfKind" or "RoyalFlush".</summary>
    /// <returns>The text given by <see cref="ToStringFunc"/>.</returns>
    public override string ToString() => _toStringFunc is null ? _evaluator!.ResultToString(this) : _toStringFunc(this);

    /// <summary>Returns the texts of the cards that make the hand, kickers excluded (for example "10h", "As").</summary>
    /// <returns>The texts given by <see cref="GetCardsFunc"/>.</returns>
    public string[] GetCards() => _getCardsFunc is null ? _evaluator!.GetCards(this) : _getCardsFunc(this);
}
