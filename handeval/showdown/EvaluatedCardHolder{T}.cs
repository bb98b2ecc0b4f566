namespace Kestrel.HandEvaluator;

/// <summary>
/// A card holder together with its best hand and, once holders have been ranked, its rank among them.
/// </summary>
/// <typeparam name="T">The caller's holder type.</typeparam>
public class EvaluatedCardHolder<T>
    where T : IStringCardsHolder
{
    /// <summary>
    /// Initializes a new entry and evaluates the holder's best hand.
    /// </summary>
    /// <param name="cardsHolder">The holder this entry stands for.</param>
    /// <param name="parms">The configuration of the evaluation; <see langword="null"/> means a new default configuration.</param>
    /// <exception cref="Exceptions.InvalidStringRepresentationException">One of the holder's texts cannot be read as a card.</exception>
    public EvaluatedCardHolder(T cardsHolder, EvaluationParams? parms)
    {
        ArgumentNullException.ThrowIfNull(cardsHolder);
        CardsHolder = cardsHolder;
        Parms = parms;
        Evaluation = HandEvaluators.Evaluate(cardsHolder.PlayerCards, cardsHolder.CommunityCards, parms);
    }

    /// <summary>Gets the holder this entry stands for.</summary>
    public T CardsHolder { get; }

    /// <summary>Gets the holder's best hand, or <see langword="null"/> when its cards make no hand.</summary>
    public HandEvaluationResult? Evaluation { get; }

    /// <summary>
    /// Gets or sets the 1-based rank of the holder, 1 for the best hand and equal ranks for equal hands.
    /// It is <see cref="int.MaxValue"/> until ranks are assigned, and stays so for a holder without an evaluation.
    /// </summary>
    public int Rank { get; set; } = int.MaxValue;

    /// <summary>Gets the configuration passed at construction, or <see langword="null"/> when none was passed.</summary>
    public EvaluationParams? Parms { get; }
}
