/*
 * Checks how several holders are ranked against each other at showdown. HandEvaluators.Evaluate
 * returns groups keyed by rank, best first, with tied holders together in one group, and each
 * entry carries its holder, rank, evaluation and parameters. Most tests flatten the groups or turn
 * them into text such as "1: A | 2: B C" to compare them. RankOf then looks a holder up in those
 * groups by reference.
 */
namespace Kestrel.HandEvaluator.Tests;

public class RankingTests
{
    /// <summary>
    /// Names are only labels for the expected text. Ties arise when the best five cards are equal
    /// in value: the board plays for both, or the differing cards fall outside the five, as with Ah
    /// 3d and As 2d on Kc Qd Js 9h 7c. In the row with Jack and Pair, the third pair of queens adds
    /// no more than the queen already on the board, so both play aces and kings with a queen.
    /// </summary>
    [Theory]
    // board, "name=hole cards" per holder in seat order, expected "rank: names" groups
    [InlineData("Ks Kd 9h 9c 9s", "A=2c 2d, B=3h 4s", "1: A B")]
    [InlineData("5h Kc Kd Ks 2s", "Twos=Qc 2c, Fives=5c 5d", "1: Fives | 2: Twos")]
    [InlineData("Ah 3d 4s 5h 9c", "Trips=9d 9s, Wheel=2c Kd, SixHigh=2d 6s", "1: SixHigh | 2: Wheel | 3: Trips")]
    [InlineData("As Ks Qs Js 10s", "A=2c 3d, B=Ah Kh, C=9s 8s", "1: A B C")]
    [InlineData("5c 6d 7h 8s 9c", "A=2c 2d, B=Ah Kd", "1: A B")]
    [InlineData("5c 6d 7h 8s 9c", "A=2c 2d, Higher=10h Kd", "1: Higher | 2: A")]
    [InlineData("Ad 7c 5d 3s 2h", "Queen=Ac Qd, King=Ah Kd", "1: King | 2: Queen")]
    [InlineData("Kc Qd Js 9h 7c", "A=Ah 3d, B=As 2d", "1: A B")]
    [InlineData("Ah Kh 9h 4h 5d", "Six=6h 3c, Seven=7h 2c", "1: Seven | 2: Six")]
    [InlineData("Ah Ad Kc Ks Qh", "Jack=Jc 2h, Pair=Qd 3h", "1: Jack Pair")]
    [InlineData("Qh 9h 8h 2h 7s", "Straight=Jd 10c, Flush=Ah 3h, Quads=7c 7d", "1: Flush | 2: Straight | 3: Quads")]
    [InlineData("7h 7s Qh 2c 3d", "TwoPairs=2d 3s, Quads=7c 7d, Boat=Qd Qc", "1: Quads | 2: Boat | 3: TwoPairs")]
    public void Holders_are_grouped_by_rank_best_first(string board, string seats, string expected)
    {
        // "A=2c 2d, B=3h 4s" becomes one holder per seat, each given the same board. A seat
        // without "=" would fail on parts[1].
        Holder[] holders = seats
            .Split(", ")
            .Select(seat => seat.Split('='))
            .Select(parts => Holder.Of(parts[0], parts[1], board))
            .ToArray();

        var groups = HandEvaluators.Evaluate(holders, null);

        Assert.Equal(expected, Show.Ranking(groups, holder => holder.Name));
        // The rank is held twice, as the group key and in each entry, and the two must agree.
        Assert.All(groups, group => Assert.All(group, entry => Assert.Equal(group.Key, entry.Rank)));
    }

    [Fact]
    public void Ranks_are_dense_and_equal_hands_keep_their_input_order()
    {
        const string board = "Kc 8d 5s 3h 2c";
        Holder[] holders =
        [
            Holder.Of("PairOfNinesFirst", "9c 9d", board),
            Holder.Of("HighCard", "Qd Jh", board),
            Holder.Of("PairOfKings", "Kd 4c", board),
            Holder.Of("PairOfNinesSecond", "9h 9s", board),
        ];

        var groups = HandEvaluators.Evaluate(holders, null);

        Assert.Equal(
            "1: PairOfKings | 2: PairOfNinesFirst PairOfNinesSecond | 3: HighCard",
            Show.Ranking(groups, holder => holder.Name));
        // The two tied pairs share rank 2 and the next hand is 3, not 4. Within the tie the order
        // is that of the input, although other holders stood between them.
        Assert.Equal([1, 2, 3], groups.Select(group => group.Key));
    }

    [Fact]
    public void A_holder_without_cards_is_ranked_last_and_never_wins()
    {
        Holder[] holders = [new Holder("Empty", []), Holder.Of("Player", "2c 7d", "9s Jh 4c 3d Kh")];

        var groups = HandEvaluators.Evaluate(holders, null);

        // The empty holder comes first in the input but gets int.MaxValue as its rank, which sorts
        // it behind every real hand, and it has no evaluation.
        Assert.Equal("1: Player | 2147483647: Empty", Show.Ranking(groups, holder => holder.Name));
        Assert.Null(groups[^1].Single().Evaluation);
    }

    [Fact]
    public void Every_entry_keeps_the_holder_it_was_made_for()
    {
        Holder ann = Holder.Of("Ann", "As Ad", "2c 7d 9s Jh 4c");
        Holder bob = Holder.Of("Bob", "Ks Kd", "2c 7d 9s Jh 4c");

        // The weaker hand goes in first, so the entries must change places and a holder matched by
        // input position would show up as wrong.
        var entries = HandEvaluators.Evaluate([bob, ann], null).SelectMany(group => group).ToList();

        Assert.Same(ann, entries[0].CardsHolder);
        Assert.Same(bob, entries[1].CardsHolder);
        Assert.Equal(["As", "Ad"], entries[0].Evaluation!.GetCards());
    }

    [Fact]
    public void RankOf_finds_a_holder_by_identity()
    {
        Holder ann = Holder.Of("Ann", "As Ad", "2c 7d 9s Jh 4c");
        Holder bob = Holder.Of("Bob", "Ks Kd", "2c 7d 9s Jh 4c");
        var groups = HandEvaluators.Evaluate([bob, ann], null);

        Assert.Equal(1, groups.RankOf(ann));
        Assert.Equal(2, groups.RankOf(bob));
    }

    [Fact]
    public void RankOf_fails_for_a_holder_that_was_not_ranked_even_when_an_equal_one_was()
    {
        Holder ann = Holder.Of("Ann", "As Ad", "2c 7d 9s Jh 4c");
        var groups = HandEvaluators.Evaluate([ann], null);
        // An empty "with" copies the record. The copy shares the Cards array, so it is equal to
        // ann yet a different object, and only a look-up by reference tells them apart.
        Holder lookalike = ann with { };

        Assert.Equal(ann, lookalike);
        Assert.Throws<InvalidOperationException>(() => groups.RankOf(lookalike));
    }

    [Fact]
    public void The_given_configuration_reaches_every_entry_unchanged()
    {
        var parms = new EvaluationParams();
        Holder[] holders = [Holder.Of("A", "2c 3d", "As Ks Qs Js 10s"), Holder.Of("B", "Ah Kh", "As Ks Qs Js 10s")];

        var withParms = HandEvaluators.Evaluate(holders, parms).SelectMany(group => group).ToList();
        var withoutParms = HandEvaluators.Evaluate(holders, null).SelectMany(group => group).ToList();

        Assert.All(withParms, entry => Assert.Same(parms, entry.Parms));
        Assert.All(withParms, entry => Assert.Same(parms, entry.Evaluation!.Parms));
        // A null configuration is passed through as null; no default object takes its place.
        Assert.All(withoutParms, entry => Assert.Null(entry.Parms));
    }
}
