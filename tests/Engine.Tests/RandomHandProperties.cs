/*
 * Plays random tables through HeadlessTable and checks rules that hold for any hand: it finishes,
 * no chip appears or vanishes, no stack goes negative, and each showdown pot goes to its best
 * hands. CsCheck generates the table size, small blind and a seed; PlayHands builds the table and
 * plays four hands in a row on it. The second test swaps the plain random policy for
 * LeavingAtRandom, which also forces other seats out in mid-hand.
 */
using AppCore.Engine;
using AppCore.Engine.Headless;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Timing;
using CsCheck;
using Kestrel.HandEvaluator;

namespace Engine.Tests;

/// <summary>Random tables playing random legal actions: whatever happens, the hand ends and the chips add up.</summary>
public class RandomHandProperties
{
    [Fact]
    public void Every_hand_ends_conserves_chips_and_pays_the_best_hands()
    {
        var tables = Gen.Select(Gen.Int[2, 7], Gen.Int[1, 60], Gen.ULong);
        tables.Sample(table =>
        {
            var (seats, smallBlind, seed) = table;
            // One generator, made from the sampled seed, feeds the stacks, seat ids, cards and
            // actions in turn. Adding or moving a draw changes the rest of that table.
            var random = new SeededRandom(seed);
            // Range leaves out its upper bound, so the big blind is one or two small blinds.
            var bigBlind = smallBlind * random.Range(1, 3);
            // Stacks run from 1 to 4999 while a big blind can reach 120, so some seats cannot
            // cover their blind and are all in at once.
            var stacks = Enumerable.Range(0, seats).Select(_ => (long)random.Range(1, 5000)).ToArray();
            PlayHands(seats, smallBlind, bigBlind, stacks, random, hands: 4);
        }, iter: 1500, seed: "0N0XIzNsQ0O2");
    }

    [Fact]
    public void Players_leaving_out_of_turn_at_random_never_stall_a_hand_nor_lose_a_chip()
    {
        var tables = Gen.Select(Gen.Int[2, 7], Gen.Int[1, 60], Gen.ULong);
        tables.Sample(table =>
        {
            var (seats, smallBlind, seed) = table;
            var random = new SeededRandom(seed);
            var stacks = Enumerable.Range(0, seats).Select(_ => (long)random.Range(1, 5000)).ToArray();
            PlayHands(seats, smallBlind, smallBlind * 2, stacks, random, hands: 4, leaving: true);
        }, iter: 1000, seed: "0N0XIzNsQ0O2");
    }

    private static void PlayHands(int seats, long smallBlind, long bigBlind, long[] stacks, SeededRandom random, int hands, bool leaving = false)
    {
        var scheduler = new Scheduler();
        var clock = new ManualClock(scheduler);
        using var table = new HeadlessTable(clock, Log.Null, new RandomCardDraw(random));
        // Seat ids need not be 0..n-1: a table has gaps where bots left.
        var ids = Enumerable.Range(0, 7).OrderBy(_ => random.NextDouble()).Take(seats).Order().ToArray();
        var players = ids.Select((id, i) => new HandPlayer(id, $"Seat {id}", null, false, stacks[i], id)).ToList();
        table.Game.Init(14, smallBlind, bigBlind);
        table.Game.SetPlayers(players);
        foreach (var id in ids) table.SetPolicy(id, leaving ? new LeavingAtRandom(table.Game, id, ids, random) : new RandomPolicy(random));

        for (var hand = 0; hand < hands; hand++)
        {
            // Stacks carry over between hands, so broke seats are refilled first. This has to come
            // before PlayHand, or the new chips would upset its before and after totals.
            foreach (var player in players.Where(p => p.money <= 0)) player.money = random.Range(1, 5000);
            var outcome = table.PlayHand();
            Assert.True(outcome.Finished, "the hand stalled");
            Assert.Equal(outcome.ChipsBefore, outcome.ChipsAfter);
            Assert.All(players, p => Assert.True(p.money >= 0));
            // After a win by folds the pots list no winners, so there is nothing to compare.
            if (!outcome.WonByFolds) AssertWinnersHoldTheBestHands(table.Game);
        }
    }

    private static void AssertWinnersHoldTheBestHands(PokerGame game)
    {
        foreach (var pot in game.Hand.Pots)
        {
            // Aggregate throws on an empty sequence, so a pot without contenders is reported here
            // first.
            Assert.NotEmpty(pot.userInPots);
            var hands = pot.userInPots.ToDictionary(p => p, p => HandEvaluators.Evaluate(p.hand, game.Hand.Board, null)!);
            var best = hands.Values.Aggregate((a, b) => a.CompareTo(b) >= 0 ? a : b);
            // Hands that tie with the best are all expected as winners, which covers split pots.
            // Ids are sorted on both sides because the order of winners is not under test.
            var expected = hands.Where(kv => kv.Value.CompareTo(best) == 0).Select(kv => kv.Key.id).Order();
            Assert.Equal(expected, pot.winPlayers.Select(w => w.id).Order());
        }
    }

    /// <summary>Acts at random, and on one turn in four first makes another seat leave the table.</summary>
    private sealed class LeavingAtRandom(PokerGame game, int id, int[] ids, SeededRandom random) : ISeatPolicy
    {
        public void OnTurn(PlayerView seat)
        {
            if (random.Range(0, 4) == 0)
            {
                // The draw can land on the acting seat itself, and then nobody leaves. With two
                // seats that makes a leave on about one turn in eight.
                var other = ids[random.Range(0, ids.Length)];
                if (other != id) game.SetBetMoney(other, -1, BetType.FOLD, true);
            }
            // The leave may have ended the hand or the betting round, and this turn with it.
            if (game.Hand is not { IsPlaying: true, IsCounting: true } hand || hand.WaitingFor?.id != id) return;
            var (amount, type) = RandomPolicy.Choose(seat, random);
            seat.Act(amount, type);
        }
    }
}
