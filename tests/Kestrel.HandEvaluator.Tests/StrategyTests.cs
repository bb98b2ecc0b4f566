/*
 * Runs the hand evaluator under named configurations, most of which change one strategy: which
 * cards may be used, which hand types are looked for, how types rank, whether suits break ties, or
 * how low straights form. Each theory row carries a configuration name that Configuration turns
 * into an EvaluationParams, and the result is rendered by Show so it can be compared as text. The
 * remaining tests cover ranking several holders, including one without a hand, and the order in
 * which the two-plus-three selector yields its sets.
 */
using Kestrel.HandEvaluator.Enums;
using Kestrel.HandEvaluator.EvaluatorFactories;
using Kestrel.HandEvaluator.Evaluators;
using Kestrel.HandEvaluator.HandRankers;
using Kestrel.HandEvaluator.Selectors;

namespace Kestrel.HandEvaluator.Tests;

public class StrategyTests
{
    /// <summary>
    /// Six is the lowest value here, so the ace takes the place below it: 9 8 7 6 A becomes the
    /// lowest straight, while A 2 3 4 5 has no cards to form it.
    /// </summary>
    private static readonly NominalValueEnum[] ShortDeck =
    [
        NominalValueEnum.Six, NominalValueEnum.Seven, NominalValueEnum.Eight, NominalValueEnum.Nine,
        NominalValueEnum.Ten, NominalValueEnum.Jack, NominalValueEnum.Queen, NominalValueEnum.King, NominalValueEnum.Ace,
    ];

    /// <summary>
    /// Attribute arguments must be constants, so the rows name a configuration and a new object is
    /// built here on each call. An unknown name throws, so a misspelt row fails instead of quietly
    /// running with the defaults.
    /// </summary>
    private static EvaluationParams Configuration(string name) => name switch
    {
        "Default" => new EvaluationParams(),
        "OnlyHoleCards" => new EvaluationParams { Selector = new OnlyHoleCardsSelector() },
        "TwoPlusThree" => new EvaluationParams { Selector = new Use2Player3CommunitySelector() },
        "NoStraightNoFlush" => new EvaluationParams { EvaluatorFactory = new NoStraightNoFlushEvaluatorFactory() },
        "OnlyPairs" => new EvaluationParams { EvaluatorFactory = new SingleEvaluatorFactory<OnePairHandEvaluator>() },
        "OnlyQuads" => new EvaluationParams { EvaluatorFactory = new SingleEvaluatorFactory<FourOfAKindHandEvaluator>() },
        "FlushBeatsFullHouse" => new EvaluationParams { HandRanker = new FlushBeatsFullHouseHandRanker() },
        "SuitRanking" => new EvaluationParams { UseSuitRanking = true },
        "NoAceLow" => new EvaluationParams { UseAceForLowStraight = false },
        "ShortDeck" => new EvaluationParams { UsedCardValues = ShortDeck },
        "ShortDeckListedHighFirst" => new EvaluationParams { UsedCardValues = [.. ShortDeck.Reverse()] },
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "No such configuration."),
    };

    /// <summary>
    /// Rows often pair one deal with two configurations so that only the strategy explains the
    /// difference. With TwoPlusThree, 2c 3d 4s 7c on a board of Ah Kh Qh Jh 10h may take just three
    /// board cards, so the royal flush is out of reach and A K Q 7 4 remains. With OnlyPairs, three
    /// kings are not taken as a pair: the sevens form it and the kings are left as single kickers.
    /// </summary>
    [Theory]
    // configuration, hole, board, hand-type text (or "none"), card groups
    [InlineData("OnlyHoleCards", "Ah Ad", "Kc Kd Ks 2c 3d", "OnePair", "Ah Ad")]
    [InlineData("TwoPlusThree", "Ah Ad Ac Kd", "2c 5s 7h Jc 3d", "OnePair", "Ah Ad | Jc | 7h | 5s")]
    [InlineData("TwoPlusThree", "2c 3d 4s 7c", "Ah Kh Qh Jh 10h", "HighCard", "Ah | Kh | Qh | 7c | 4s")]
    [InlineData("NoStraightNoFlush", "Ah 2h", "9h Jh 4h Kc 3d", "HighCard", "Ah | Kc | Jh | 9h | 4h")]
    [InlineData("NoStraightNoFlush", "8h 9d", "10c Js Qh 2c 3d", "HighCard", "Qh | Js | 10c | 9d | 8h")]
    [InlineData("OnlyPairs", "Kh Kd", "Kc 7s 7h 2c 3d", "OnePair", "7s 7h | Kh | Kd | Kc")]
    [InlineData("OnlyQuads", "Kh Kd", "Kc 7s 7h 2c 3d", "none", "")]
    [InlineData("Default", "Kh Kd", "Kc 7h 7s 2h 3h 9h", "FullHouse", "Kh Kd Kc | 7h 7s")]
    [InlineData("FlushBeatsFullHouse", "Kh Kd", "Kc 7h 7s 2h 3h 9h", "Flush", "Kh | 9h | 7h | 3h | 2h")]
    [InlineData("Default", "Kc Ks", "2d 5s 7h Jc 3d", "OnePair", "Kc Ks | Jc | 7h | 5s")]
    [InlineData("SuitRanking", "Kc Ks", "2d 5s 7h Jc 3d", "OnePair", "Ks Kc | Jc | 7h | 5s")]
    [InlineData("NoAceLow", "Ah 2c", "3d 4s 5h 9c Jd", "HighCard", "Ah | Jd | 9c | 5h | 4s")]
    [InlineData("Default", "Ah 6c", "7d 8s 9h 2c 3d", "HighCard", "Ah | 9h | 8s | 7d | 6c")]
    [InlineData("ShortDeck", "Ah 6c", "7d 8s 9h 2c 3d", "Straight", "9h 8s 7d 6c Ah")]
    [InlineData("ShortDeckListedHighFirst", "Ah 6c", "7d 8s 9h Jc Qd", "Straight", "9h 8s 7d 6c Ah")]
    [InlineData("ShortDeck", "Ah 6c", "7d 8s 9h 10c Qd", "Straight", "10c 9h 8s 7d 6c")]
    public void Each_strategy_changes_the_hand_as_configured(string configuration, string hole, string board, string text, string groups)
    {
        HandEvaluationResult? result = HandEvaluators.Evaluate(Holder.Split(hole), Holder.Split(board), Configuration(configuration));

        // A null result means that no hand of the wanted types was found, which the rows write as
        // "none" with empty groups.
        Assert.Equal(text, result?.ToString() ?? "none");
        Assert.Equal(groups, result is null ? "" : Show.Groups(result));
    }

    [Theory]
    [InlineData("Default", "1: Clubs Spades")]
    [InlineData("SuitRanking", "1: Spades | 2: Clubs")]
    public void Ranked_suits_break_ties_between_equal_hands(string configuration, string expected)
    {
        // Both holders play A J 9 7 5 and differ only in the suit of the ace, since neither three
        // is used. Without suit ranking they share group 1; with it the spade ace comes first.
        Holder[] holders = [Holder.Of("Clubs", "Ac 3d", "2c 5d 7h 9s Jc"), Holder.Of("Spades", "As 3h", "2c 5d 7h 9s Jc")];

        var groups = HandEvaluators.Evaluate(holders, Configuration(configuration));

        Assert.Equal(expected, Show.Ranking(groups, holder => holder.Name));
    }

    [Fact]
    public void A_holder_without_the_one_hand_looked_for_goes_to_the_last_group()
    {
        // Boat holds three kings and two sevens but no four of a kind, while Quads completes the
        // four sevens with 7c 7d.
        Holder[] holders = [Holder.Of("Boat", "Kh Kd", "Kc 7s 7h 2c 3d"), Holder.Of("Quads", "7c 7d", "Kc 7s 7h 2c 3d")];

        var groups = HandEvaluators.Evaluate(holders, Configuration("OnlyQuads"));

        // The last key is int.MaxValue, under which a holder without a hand is grouped, so it
        // sorts behind every real rank.
        Assert.Equal("1: Quads | 2147483647: Boat", Show.Ranking(groups, holder => holder.Name));
    }

    [Fact]
    public void Two_plus_three_makes_every_choice_in_nested_loop_order()
    {
        var parms = new EvaluationParams();

        List<PlayingCard[]> sets = new Use2Player3CommunitySelector()
            .SelectCards(["Ah", "Kd", "Qs", "Jc"], ["2c", "3d", "4h", "5s", "6c"], parms)
            .ToList();

        // Four hole cards give 6 pairs and five board cards give 10 triples. The triple changes
        // fastest, so sets 0 to 9 share the pair Ah Kd and index 10 is the first set of the next
        // pair, Ah Qs.
        Assert.Equal(6 * 10, sets.Count);
        Assert.Equal("Ah Kd 2c 3d 4h", string.Join(" ", sets[0].Select(card => card.ToString())));
        Assert.Equal("Ah Kd 2c 3d 5s", string.Join(" ", sets[1].Select(card => card.ToString())));
        Assert.Equal("Ah Qs 2c 3d 4h", string.Join(" ", sets[10].Select(card => card.ToString())));
        Assert.Equal("Qs Jc 4h 5s 6c", string.Join(" ", sets[^1].Select(card => card.ToString())));
        // Assert.Same compares references: each card must carry the very parameter object passed
        // in, not an equal one.
        Assert.All(sets.SelectMany(set => set), card => Assert.Same(parms, card.Parms));
    }
}
