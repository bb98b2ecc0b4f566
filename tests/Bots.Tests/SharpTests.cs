using AppCore.Bots;
using AppCore.Engine;
using AppCore.Engine.Headless;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Timing;

namespace Bots.Tests;

public class SharpTests
{
    private static readonly string[] River = ["Ks", "9h", "4d", "2c", "7s"];

    // The share of the range's weight in hands at least two pair on the river above (sets, two pair, straights).
    private static double StrongShare(HandRange range, BoardRead board)
    {
        double strong = 0, total = 0;
        for (var c = 0; c < Combos.Count; c++)
        {
            total += range.Weight[c];
            if (MaskRank.Hand.HandType(board.Value[c]) >= (uint)MaskRank.Hand.HandTypes.TwoPair) strong += range.Weight[c];
        }
        return strong / total;
    }

    [Theory]
    // A raise from a player who raises rarely leaves mostly the best hands; a check or a call caps the range.
    [InlineData(RangeAction.Raise, 0.15, 3.0, 99)]
    [InlineData(RangeAction.Raise, 0.9, 1.0, 1.6)]
    [InlineData(RangeAction.Check, 0.4, 0.0, 0.6)]
    [InlineData(RangeAction.Call, 0.15, 0.0, 0.8)]
    public void A_river_action_reweighs_the_range_by_how_likely_it_is_with_each_hand(RangeAction action, double aggression, double least, double most)
    {
        var board = BoardRead.For(Equity.Mask(River), 5);
        var range = new HandRange();
        range.Reset(Equity.Mask(River));
        var before = StrongShare(range, board);
        range.ApplyAfterFlop(action, aggression, 0.3, board);
        Assert.InRange(StrongShare(range, board) / before, least, most);
    }

    [Fact]
    public void A_call_keeps_only_the_hands_above_the_callers_fold_line()
    {
        var board = BoardRead.For(Equity.Mask(River), 5);
        var range = new HandRange();
        range.Reset(Equity.Mask(River));
        Assert.InRange(range.ShareBelow(board, 0.6), 0.55, 0.65);
        range.ApplyAfterFlop(RangeAction.Call, 0.1, 0.6, board);
        Assert.InRange(range.ShareBelow(board, 0.5), 0, 0.02);
    }

    [Theory]
    // King-nine offsuit is opened from the button with two players behind but folded under the gun with five.
    [InlineData(3, 0, "RAISE")]
    [InlineData(6, 3, "FOLD")]
    public void A_middling_hand_is_opened_late_and_folded_early(int seats, int sharpSeat, string expected)
    {
        var (actions, _) = Play(seats, sharpSeat, ["Kc", "9d"], ["Ah", "Jc", "5s", "10d", "6h"], null);
        Assert.StartsWith($"0 {expected}", actions[0]);
    }

    [Theory]
    // With nothing on the river it bluffs a player whose fold line there says he folds most of his range, and
    // checks to one who calls with nearly anything. Everything before the river is the same in both.
    [InlineData(0.9, true)]
    [InlineData(0.02, false)]
    public void A_river_bluff_follows_the_opponents_fold_line(double foldLine, bool bluffs)
    {
        var (actions, _) = Play(2, 1, ["3c", "2d"], ["Ks", "9h", "4d", "Jc", "8s"], bot =>
        {
            var read = bot.Reads.Of("P0");
            // Folds from a range wholly below a line and calls from one wholly above it walk the line to its place.
            foreach (var share in new[] { 0.3, 0.6, 0.9 })
            {
                for (var i = 0; i < 100; i++)
                {
                    var below = read.FoldLine(3, share) < foldLine ? 1 : 0;
                    read.LearnFoldLine(3, share, below == 1 ? 0 : 1, folded: below == 1);
                }
            }
        });
        var river = actions.Where(a => a.StartsWith("3 ")).ToList();
        Assert.NotEmpty(river);
        Assert.Equal(bluffs, river[0].StartsWith("3 RAISE") || river[0].StartsWith("3 ALLIN"));
    }

    // Sharp sits at seat sharpSeat with the given hole cards; the others call everything with low unpaired cards.
    // Returns Sharp's actions ("street ACTION added") and its last equity.
    private static (List<string> Actions, double Equity) Play(int seats, int sharpSeat, string[] hole, string[] board, Action<SharpBot>? prime)
    {
        string[] filler = ["2c", "7d", "3h", "8c", "2h", "7h", "3s", "6c", "4c", "6d", "5d", "10c"];
        var deck = new List<string>();
        for (int seat = 0, next = 0; seat < seats; seat++)
        {
            if (seat == sharpSeat) deck.AddRange(hole);
            else
            {
                while (hole.Contains(filler[next]) || board.Contains(filler[next])) next++;
                deck.Add(filler[next++]);
                while (hole.Contains(filler[next]) || board.Contains(filler[next])) next++;
                deck.Add(filler[next++]);
            }
        }
        deck.AddRange(board);
        var clock = new ManualClock(new Scheduler());
        using var table = new HeadlessTable(clock, Log.Null, new ScriptedCardDraw([.. deck], new SeededRandom(5)));
        var game = table.Game;
        game.Init(14, 50, 100);
        game.SetPlayers([.. Enumerable.Range(0, seats).Select(i => new HandPlayer(i, $"P{i}", null, false, 10_000, i))]);
        using var bot = new SharpBot(BotStyle.Sharp, game.PlayerView(sharpSeat), clock.Scheduler, new SeededRandom(9), Log.Null, new SeededRandom(3));
        prime?.Invoke(bot);
        for (var i = 0; i < seats; i++) table.SetPolicy(i, i == sharpSeat ? new BotSeat(bot) : new CallPolicy());
        var seen = new List<string>();
        game.ActionTaken += (player, action) =>
        {
            if (player.id == sharpSeat) seen.Add($"{game.Hand.Street} {action} {game.Hand.LastAdded}");
        };
        Assert.True(table.PlayHand().Finished);
        return (seen, bot.LastEquity);
    }

    private sealed class BotSeat(SharpBot bot) : ISeatPolicy
    {
        public void OnTurn(PlayerView seat) => bot.OnWaitingBet();
    }
}
