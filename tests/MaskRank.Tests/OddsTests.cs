/*
 * Checks Odds.Calculate, which plays out the missing cards for two or more hands, either by
 * counting every deal or by sampling. Exact results are compared with a case solved by hand and
 * with a brute-force count through the separate showdown evaluator. Sampled results are then
 * compared with the exact ones, and repeated runs with each other. Hands and boards are 52-bit
 * masks, and a null hand stands for a random pocket.
 */
using Kestrel.HandEvaluator;
using MaskRank;

namespace MaskRank.Tests;

/// <summary>Holds the odds to counts made by hand, to a slow count with the showdown evaluator, and to each other.</summary>
public class OddsTests
{
    [Fact]
    public void A_royal_flush_on_the_board_splits_every_pot_between_all_hands()
    {
        // The board is the best possible hand, so all three players tie on every deal and each
        // gets a third of the pot.
        var result = Odds.Calculate([Cards("2c 3d"), Cards("4h 5h"), null], Cards("As Ks Qs Js Ts"));

        Assert.True(result.Exact);
        foreach (var hand in result.Hands)
        {
            Assert.Equal(0, hand.Wins);
            Assert.Equal(0, hand.Losses);
            Assert.Equal(result.Deals, hand.Ties);
            Assert.Equal(1.0 / 3, hand.Equity, 12);
        }

        // The random hand is every pocket of the 43 unseen cards.
        Assert.Equal(43 * 42 / 2, result.Deals);
    }

    [Fact]
    public void Aces_against_kings_before_the_flop_match_a_slow_count_with_the_showdown_evaluator()
    {
        ulong aces = Cards("As Ad");
        ulong kings = Cards("Kh Kc");
        var result = Odds.Calculate([aces, kings], 0);

        // Every board of the 48 unseen cards, ranked by the other evaluator from card texts.
        int[] deck = [.. Enumerable.Range(0, 52).Where(c => ((aces | kings) & (1UL << c)) == 0)];
        long acesWin = 0, kingsWin = 0, split = 0;
        var counts = new object();
        // The task index is the lowest card of the board and the inner loops only move upward, so
        // each five-card set is visited once. Tasks count in locals and take the lock once at the
        // end, which keeps the shared totals correct without locking per board.
        Parallel.For(0, deck.Length, a =>
        {
            long localAces = 0, localKings = 0, localSplit = 0;
            for (int b = a + 1; b < deck.Length; b++)
                for (int c = b + 1; c < deck.Length; c++)
                    for (int d = c + 1; d < deck.Length; d++)
                        for (int e = d + 1; e < deck.Length; e++)
                        {
                            string[] board = [Text(deck[a]), Text(deck[b]), Text(deck[c]), Text(deck[d]), Text(deck[e])];
                            int order = Showdown(["As", "Ad"], board).CompareTo(Showdown(["Kh", "Kc"], board));
                            if (order > 0) localAces++;
                            else if (order < 0) localKings++;
                            else localSplit++;
                        }

            lock (counts)
            {
                acesWin += localAces;
                kingsWin += localKings;
                split += localSplit;
            }
        });

        // Five cards out of the 48 unseen ones can be chosen in 1,712,304 ways.
        Assert.Equal(1_712_304, result.Deals);
        Assert.Equal([acesWin, split, kingsWin], [result.Hands[0].Wins, result.Hands[0].Ties, result.Hands[0].Losses]);
        // With two players, the wins of one are the losses of the other, so the second row mirrors
        // the first.
        Assert.Equal([kingsWin, split, acesWin], [result.Hands[1].Wins, result.Hands[1].Ties, result.Hands[1].Losses]);
        // A split pot is worth half to each side.
        Assert.Equal((acesWin + (split / 2.0)) / result.Deals, result.Hands[0].Equity, 12);
    }

    [Theory]
    [InlineData("Ah Kh|Qs Qd|Jc Tc", "")]
    [InlineData("7c 7d|??|Ah Kd", "Ts 7s 2h")]
    [InlineData("5h 4h|??", "Kd 8c 3h")]
    [InlineData("Ac 2d|As 2h|Kc Qc", "2s 3s Jc")]
    public void Sampled_odds_agree_with_the_exact_ones_within_four_standard_errors(string hands, string board)
    {
        var pockets = hands.Split('|').Select(h => h == "??" ? (ulong?)null : Cards(h)).ToList();
        ulong boardMask = Cards(board);

        // The limit picks the method: long.MaxValue forces a full count, so the single sample is
        // not used, and 0 forces sampling. The Exact flags below confirm which one ran.
        var exact = Odds.Calculate(pockets, boardMask, exactLimit: long.MaxValue, samples: 1);
        var sampled = Odds.Calculate(pockets, boardMask, samples: 400_000, seed: 5, exactLimit: 0);

        Assert.True(exact.Exact);
        Assert.False(sampled.Exact);
        Assert.Equal(400_000, sampled.Deals);
        for (int i = 0; i < pockets.Count; i++)
        {
            var error = sampled.Hands[i].StandardError;
            // Bounding the error keeps the next check meaningful: a huge error would accept any
            // equity, and an error of zero would demand an exact match.
            Assert.InRange(error, 1e-5, 0.01);
            Assert.InRange(sampled.Hands[i].Equity, exact.Hands[i].Equity - (4 * error), exact.Hands[i].Equity + (4 * error));
        }

        // Each pot is shared out completely, so the equities sum to 1.
        Assert.Equal(1.0, exact.Hands.Sum(h => h.Equity), 9);
    }

    [Fact]
    public void One_seed_gives_one_result_on_any_number_of_threads()
    {
        List<ulong?> hands = [Cards("Ah Kh"), null, null];

        // The result may depend on the seed but not on how the work is split among threads. The
        // run with another seed must differ, which shows that the seed is really used.
        var everyCore = Odds.Calculate(hands, 0, samples: 50_000, seed: 9);
        var oneCore = Odds.Calculate(hands, 0, samples: 50_000, seed: 9, maxThreads: 1);
        var otherSeed = Odds.Calculate(hands, 0, samples: 50_000, seed: 10);

        Assert.Equal(everyCore.Hands, oneCore.Hands);
        Assert.NotEqual(everyCore.Hands, otherSeed.Hands);
    }

    /// <summary>
    /// Each row breaks one rule: number of hands, board size, a card in two hands, a card both dead
    /// and on the board, or a pocket without two cards. Only a part of the message is compared.
    /// </summary>
    [Theory]
    [InlineData("As Ad", "", "", "at least 2 hands")]
    [InlineData("As Ad|Ks Kd", "2c", "", "0, 3, 4 or 5 cards")]
    [InlineData("As Ad|Ks Kd", "2c 3c 4c 5c 6c 7c", "", "0, 3, 4 or 5 cards")]
    [InlineData("As Ad|As Kd", "", "", "As is dealt twice")]
    [InlineData("As Ad|Ks Kd", "2c 3c 4c", "3c", "both on the board and dead")]
    [InlineData("As|Ks Kd", "", "", "exactly two cards")]
    public void A_deal_that_cannot_be_played_out_is_refused(string hands, string board, string dead, string message)
    {
        var pockets = hands.Split('|').Select(h => (ulong?)Cards(h)).ToList();

        var error = Assert.Throws<ArgumentException>(() => Odds.Calculate(pockets, Cards(board), Cards(dead)));
        Assert.Contains(message, error.Message);
    }

    private static ulong Cards(string text) => Hand.ParseHand(text);

    /// <summary>
    /// The card table writes the ten as T, while the showdown evaluator is given it as 10.
    /// </summary>
    private static string Text(int card) => Hand.CardTable[card].Replace("T", "10");

    /// <summary>
    /// Null parameters select the default rules, under which a pocket and five board cards make a
    /// hand, so the result is taken as not null.
    /// </summary>
    private static HandEvaluationResult Showdown(string[] pocket, string[] board) => HandEvaluators.Evaluate(pocket, board, null)!;
}
