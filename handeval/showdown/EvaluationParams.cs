using Kestrel.HandEvaluator.Enums;
using Kestrel.HandEvaluator.EvaluatorFactories;
using Kestrel.HandEvaluator.HandRankers;
using Kestrel.HandEvaluator.Selectors;

namespace Kestrel.HandEvaluator;

/// <summary>
/// The configuration of an evaluation: which card sets are looked at, which hand types are looked for,
/// how hand types are ordered, and two rule switches.
/// </summary>
/// <remarks>
/// The parameterless constructor gives the rules of Texas Hold'em: the best hand of all of a holder's cards,
/// every hand type in its usual order, suits never break ties, and the ace may end the low straight.
/// </remarks>
public class EvaluationParams
{
    /// <summary>
    /// Initializes a new configuration with the default strategies and switches.
    /// </summary>
    public EvaluationParams()
    {
        UsedCardValues =
        [
            NominalValueEnum.Two, NominalValueEnum.Three, NominalValueEnum.Four, NominalValueEnum.Five,
            NominalValueEnum.Six, NominalValueEnum.Seven, NominalValueEnum.Eight, NominalValueEnum.Nine,
            NominalValueEnum.Ten, NominalValueEnum.Jack, NominalValueEnum.Queen, NominalValueEnum.King,
            NominalValueEnum.Ace,
        ];
        Selector = new UseAllCardsSelector();
        EvaluatorFactory = new BasicEvaluatorFactory();
        HandRanker = new BasicHandRanker();
    }

    /// <summary>
    /// Gets or sets a value indicating whether cards of equal value are ordered by suit (clubs lowest, spades highest).
    /// The default is <see langword="false"/>.
    /// </summary>
    public bool UseSuitRanking { get; set; }

    /// <summary>
    /// Gets or sets a value indicating whether an ace may end a straight below the lowest used values.
    /// The default is <see langword="true"/>.
    /// </summary>
    public bool UseAceForLowStraight { get; set; } = true;

    /// <summary>
    /// Gets or sets the card values in play; the four lowest of them form the low straight with the ace.
    /// The default is every value from <see cref="NominalValueEnum.Two"/> to <see cref="NominalValueEnum.Ace"/> in ascending order.
    /// </summary>
    public NominalValueEnum[] UsedCardValues { get; set; }

    /// <summary>
    /// Gets or sets the strategy that chooses which card sets of a holder are evaluated.
    /// The default is a new <see cref="UseAllCardsSelector"/>.
    /// </summary>
    public AbstractCardsSelector Selector { get; set; }

    /// <summary>
    /// Gets or sets the strategy that supplies the hand-type evaluators tried on every card set.
    /// The default is a new <see cref="BasicEvaluatorFactory"/>.
    /// </summary>
    public AbstractEvaluatorFactory EvaluatorFactory { get; set; }

    /// <summary>
    /// Gets or sets the strategy that orders hand types when two results of different types are compared.
    /// The default is a new <see cref="BasicHandRanker"/>.
    /// </summary>
    public AbstractHandRanker HandRanker { get; set; }
}
