using Kestrel.HandEvaluator.Enums;

namespace Kestrel.HandEvaluator.Evaluators;

/// <summary>
/// Looks for one hand type in a card set and, when it is there, describes the hand as a <see cref="HandEvaluationResult"/>.
/// </summary>
/// <remarks>
/// Evaluators hold no state, so one instance may evaluate any number of card sets. The results they make stay
/// bound to them for their text form and their card texts.
/// </remarks>
public abstract class AbstractHandEvaluator
{
    /// <summary>Gets the hand type this evaluator looks for; every result it makes has this type.</summary>
    public abstract HandEnum HandType { get; }

    /// <summary>
    /// Looks for the best hand of this evaluator's type in a card set.
    /// </summary>
    /// <param name="cards">The card set; it must not hold the same card object twice.</param>
    /// <param name="parms">The configuration of the evaluation.</param>
    /// <returns>The hand with its card groups, or <see langword="null"/> when the card set holds no hand of this type.</returns>
    public abstract HandEvaluationResult? Evaluation(PlayingCard[] cards, EvaluationParams parms);

    /// <summary>Gives the text form of a result made by this evaluator, such as "TwoPairs".</summary>
    /// <param name="result">A result made by this evaluator.</param>
    /// <returns>The hand-type text.</returns>
    public abstract string ResultToString(HandEvaluationResult result);

    /// <summary>Gives the texts of the cards that make the hand of a result made by this evaluator; kickers are left out.</summary>
    /// <param name="result">A result made by this evaluator.</param>
    /// <returns>The card texts, such as "10h" and "As".</returns>
    public abstract string[] GetCards(HandEvaluationResult result);

    /// <summary>Makes a new, empty result of this evaluator's type bound to this evaluator.</summary>
    /// <param name="parms">The configuration of the evaluation.</param>
    /// <returns>The new result, whose groups the caller fills.</returns>
    protected HandEvaluationResult CreateResult(EvaluationParams parms) => new(this, parms);
}
