/*
 * Tests the shipped push-or-fold chart, first as data and then in play. The first class reads
 * frequencies, shares and rows from the chart and measures them against a PushFoldSolver built on
 * the chart's own equities, then checks the range notation and the parser's errors. The second
 * deals scripted cards to a BotTable, asks ShortStackPlay for a move and plays it through the
 * engine, so a move must be both the expected one and one the engine accepts. Stacks and antes are
 * in big blinds for the chart, but amounts at the table are in chips.
 */
using AppCore.Bots;
using AppCore.Engine;
using AppCore.Platform.Randomness;
using MaskRank;

namespace Bots.Tests;

public class PushFoldChartTests
{
    private static PushFoldChart Chart => PushFoldChart.Shipped;

    /// <summary>
    /// Turns a hand name such as "AA" or "72o" into the index shared by the chart's rows, the
    /// solver's arrays and the range arrays.
    /// </summary>
    private static int H(string hand) => HeadsUpEquity.IndexOf(hand);

    [Fact]
    public void Aces_push_and_call_at_every_stack_and_ante_and_seven_deuce_folds_fifteen_deep()
    {
        foreach (var ante in PushFoldChart.Antes)
        {
            foreach (var stack in PushFoldChart.Stacks)
            {
                Assert.Equal(1, Chart.PushFrequency(H("AA"), stack, ante));
                Assert.Equal(1, Chart.CallFrequency(H("AA"), stack, ante));
                Assert.Equal(1, Chart.PushFrequency(H("AA"), stack, ante, playersBehind: 8));
                // The numbers fit one seat: with five players behind the pusher, the first of them
                // to act has four behind him, and here he has posted no blind.
                Assert.Equal(1, Chart.CallFrequency(H("AA"), stack, ante, pusherBehind: 5, playersBehind: 4, posted: 0));
            }
        }
        Assert.Equal(0, Chart.PushFrequency(H("72o"), 15));
        Assert.Equal(0, Chart.CallFrequency(H("72o"), 15));
        // One big blind deep anything is worth the blinds.
        Assert.Equal(1, Chart.PushFrequency(H("72o"), 1));
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(1.0)]
    public void Ranges_widen_as_stacks_shrink_and_with_antes(double ante)
    {
        // The loop relies on the stacks being in ascending order: the entry before is the shorter
        // stack and should have the wider range.
        var stacks = PushFoldChart.Stacks;
        for (var i = 1; i < stacks.Count; i++)
        {
            // Neighbouring stacks may differ by a mixed hand at the edge; two big blinds apart the range is wider.
            Assert.True(Chart.PushShare(stacks[i - 1], ante) >= Chart.PushShare(stacks[i], ante) - 0.005, $"push at {stacks[i]}");
            Assert.True(Chart.CallShare(stacks[i - 1], ante) >= Chart.CallShare(stacks[i], ante) - 0.005, $"call at {stacks[i]}");
        }
        // Both neighbours must be in the chart too: 3 looks down to a stack of 1, and the antes
        // tested, 0 and 1, look up to 0.5 and 1.5.
        foreach (var stack in new[] { 3.0, 7, 11, 15 })
        {
            Assert.True(Chart.PushShare(stack - 2, ante) > Chart.PushShare(stack, ante), $"push at {stack}");
            Assert.True(Chart.PushShare(stack, ante + 0.5) > Chart.PushShare(stack, ante), $"push with antes at {stack}");
        }
    }

    [Theory]
    [InlineData(0.0, 2.0)]
    [InlineData(0.0, 10.0)]
    [InlineData(0.0, 15.0)]
    [InlineData(1.0, 6.5)]
    [InlineData(1.5, 13.0)]
    public void Neither_side_of_the_shipped_chart_gains_by_deviating(double ante, double stack)
    {
        var solver = new PushFoldSolver(Chart.Equity);
        var a = PushFoldChart.Antes.ToList().IndexOf(ante);
        var s = PushFoldChart.Stacks.ToList().IndexOf(stack);
        // Row takes positions in the ante and stack lists, not the values themselves, and its
        // first argument picks the push row (true) or the call row (false). Gains then tells how
        // much each side could add by its best reply to the other's row.
        var (pusher, caller) = solver.Gains(stack, ante, Chart.Row(true, a, s), Chart.Row(false, a, s));
        // A thousandth of a big blind a hand: the cells are whole percents.
        Assert.InRange(pusher, 0, 0.001);
        Assert.InRange(caller, 0, 0.001);
    }

    [Fact]
    public void Solving_a_stack_again_gives_the_shipped_row_and_a_lopsided_strategy_is_punished()
    {
        var solver = new PushFoldSolver(Chart.Equity);
        var solution = solver.Solve(10, 0);
        var s = PushFoldChart.Stacks.ToList().IndexOf(10);
        var push = Chart.Row(true, 0, s);
        var call = Chart.Row(false, 0, s);
        for (var h = 0; h < HeadsUpEquity.Hands; h++)
        {
            // A cell rounded to a whole percent can be off by up to 0.005; the other 0.001 is room
            // for the solver's own error.
            Assert.InRange(solution.Push[h], push[h] - 0.006, push[h] + 0.006);
            Assert.InRange(solution.Call[h], call[h] - 0.006, call[h] + 0.006);
        }
        // Pushing everything against the charted caller throws chips away, and a caller who meets it with the chart
        // leaves the chips a wider call would take.
        var everything = Enumerable.Repeat(1.0, HeadsUpEquity.Hands).ToArray();
        var (pusher, caller) = solver.Gains(10, 0, everything, call);
        Assert.True(pusher > 0.05, $"pusher {pusher}");
        Assert.True(caller > 0.05, $"caller {caller}");
    }

    [Fact]
    public void A_first_in_range_with_players_behind_is_what_the_solver_makes_and_leaves_the_pusher_nothing_to_gain()
    {
        var solution = new PushFoldSolver(Chart.Equity).SolveFirstIn(10, 0, behind: 3);
        Assert.InRange(solution.PusherGain, 0, 0.001);
        for (var h = 0; h < HeadsUpEquity.Hands; h++)
            Assert.InRange(Chart.PushFrequency(h, 10, 0, playersBehind: 3), solution.Push[h] - 0.006, solution.Push[h] + 0.006);
    }

    [Fact]
    public void Players_behind_narrow_both_the_push_and_the_call()
    {
        // Entry i holds the share with i + 1 players behind, so pushes[7] is the push into eight
        // players. Equal neighbours are allowed, but over the whole span the share must fall by
        // more than half.
        var pushes = Enumerable.Range(1, 8).Select(behind => Chart.PushShare(10, 0, behind)).ToArray();
        for (var i = 1; i < pushes.Length; i++) Assert.True(pushes[i] <= pushes[i - 1], $"push with {i + 1} behind");
        Assert.True(pushes[7] < pushes[0] / 2);
        // A push from the button is tighter than one from the small blind, so the big blind calls it tighter, and
        // tighter still from the small blind with the big blind to act.
        var bigBlind = Chart.CallShare(10, 0, pusherBehind: 2);
        Assert.True(bigBlind < Chart.CallShare(10, 0, pusherBehind: 1));
        // posted is in big blinds, so 0.5 is the small blind: he has less invested than the big
        // blind and one player still to act after him.
        Assert.True(Chart.CallShare(10, 0, pusherBehind: 2, playersBehind: 1, posted: 0.5) < bigBlind);
    }

    [Theory]
    [InlineData(new[] { "AA", "KK", "QQ" }, "QQ+")]
    [InlineData(new[] { "AA", "TT", "99", "22" }, "AA TT-99 22")]
    [InlineData(new[] { "AKs", "AQs", "AJs", "KQo", "K9o" }, "AJs+ KQo K9o")]
    [InlineData(new string[0], "none")]
    public void Ranges_read_the_short_way(string[] hands, string expected)
    {
        var members = new bool[HeadsUpEquity.Hands];
        foreach (var hand in hands) members[H(hand)] = true;
        // Neighbouring ranks join into one run: a run that reaches the top of its group is written
        // with a plus (AJs, AQs, AKs become AJs+), one that stops short as TT-99, and a gap, as
        // between KQo and K9o, keeps hands apart.
        Assert.Equal(expected, PushFoldChart.RangeText(members));
    }

    [Theory]
    [InlineData("QQ+ AJs+ KTo-K8o 22:5 T9s:40")]
    [InlineData("22+ A2s+ K2s+ Q2s+ J2s+ T2s+ 92s+ 82s+ 72s+ 62s+ 52s+ 42s+ 32s A2o+ K2o+ Q2o+ J2o+ T2o+ 92o+ 82o+ 72o+ 62o+ 52o+ 42o+ 32o")]
    [InlineData("none")]
    public void A_range_written_the_short_way_reads_back_the_same(string text)
    {
        // A number after a colon is a percentage, so T9s:40 is played 40 times in 100. The text
        // compares equal only because each case is already in the order and grouping FrequencyText
        // writes.
        var frequencies = PushFoldChart.ParseRange(text);
        Assert.Equal(text, PushFoldChart.FrequencyText(frequencies));
    }

    /// <summary>
    /// The cases fail for different reasons: no suitedness given, ends with different high cards, a
    /// frequency above 100 percent, and a run from a pair to an unpaired hand.
    /// </summary>
    [Theory]
    [InlineData("AK+")]
    [InlineData("AKs-QJs")]
    [InlineData("T9s:140")]
    [InlineData("22-AKo")]
    public void A_range_that_names_no_hands_is_told(string text) =>
        Assert.Contains($"'{text}'", Assert.Throws<InvalidDataException>(() => PushFoldChart.ParseRange(text)).Message);

    [Fact]
    public void The_shipped_chart_says_how_it_was_made() =>
        Assert.Contains(Chart.Method, line => line.Contains("odds --push-fold-table"));

    [Fact]
    public void A_damaged_chart_is_told_by_its_line()
    {
        var solver = new PushFoldSolver(Chart.Equity);
        var error = Assert.Throws<InvalidDataException>(() => PushFoldChart.Parse("side,ante\npush,0,10,1", solver));
        Assert.Contains("push,0,10,1", error.Message);
        // With only a comment and a header there is no bad line to quote, so the message names a
        // missing ante and stack instead.
        Assert.Contains("no call line for ante 0 and stack 1",
            Assert.Throws<InvalidDataException>(() => PushFoldChart.Parse("# nothing\nside\n", solver)).Message);
    }
}

public class ShortStackPlayTests
{
    // Three seats of 10 big blinds (blinds 50/100): seat 0 is the button and acts first, seat 1 the small blind.
    private static readonly string[] Rest = ["7c", "2d", "6h", "3s", "Kh", "9s", "4c", "Jd", "2h"];

    /// <summary>
    /// Asks the chart for the seat's move and plays it at the table. The seat must be the one to
    /// act and in a spot the chart covers, or the first assertion fails.
    /// </summary>
    private static ShortStackMove Decide(BotTable table, int seat)
    {
        var view = table.Game.PlayerView(seat);
        Assert.True(ShortStackPlay.Shipped.TryDecide(view, new SeededRandom(3), out var move), "the chart covers the spot");
        // The count is taken before acting because a refused action shows only as no new entry in
        // the list.
        var before = table.Actions.Count;
        view.Act(move.Amount, move.Type);
        Assert.True(table.Actions.Count == before + 1, $"the engine took {move.Type} {move.Amount}");
        return move;
    }

    [Theory]
    [InlineData("As", "Ad", BetType.ALLIN, 1000L)]
    [InlineData("7s", "2h", BetType.FOLD, -1L)]
    public void First_in_it_pushes_the_whole_stack_or_folds(string first, string second, BetType type, long amount)
    {
        // Cards are dealt two to a seat in seat order, then the board, so the hand under test
        // comes first and Rest fills the other two seats and the five board cards.
        using var table = new BotTable([first, second, .. Rest], [1000, 1000, 1000]);
        var move = Decide(table, 0);
        Assert.Equal((type, amount), (move.Type, move.Amount));
    }

    [Theory]
    // The small blind facing a button push with the big blind behind, then the big blind alone.
    [InlineData(1, "Ks", "Kd", BetType.ALLIN, 950L)]
    [InlineData(1, "9s", "4d", BetType.FOLD, -1L)]
    [InlineData(2, "Ks", "Kd", BetType.ALLIN, 900L)]
    public void Facing_a_push_it_calls_or_folds(int seat, string first, string second, BetType type, long amount)
    {
        // Seat 0 always holds the aces; the tested hand goes third and fourth in the deck for seat
        // 1, or fifth and sixth for seat 2.
        string[] deck = seat == 1
            ? ["As", "Ad", first, second, "6h", "3s", "Kh", "9s", "4c", "Jd", "2h"]
            : ["As", "Ad", "7c", "2d", first, second, "Kh", "9s", "4c", "Jd", "2h"];
        using var table = new BotTable(deck, [1000, 1000, 1000]);
        table.Game.PlayerView(0).Act(1000, BetType.ALLIN);
        // The big blind gets its turn only once the small blind is out. Amounts are the chips
        // added, so a call of the 1000 push costs seat 1 950 after its 50 blind and seat 2 900
        // after its 100.
        if (seat == 2) table.Game.PlayerView(1).Act(-1, BetType.FOLD);
        var move = Decide(table, seat);
        Assert.Equal((type, amount), (move.Type, move.Amount));
    }

    [Theory]
    // Tight-Aggressive alone opens aces to three big blinds; given the chart, a ten-big-blind stack goes all in.
    [InlineData(false, BetType.RAISE, 300L)]
    [InlineData(true, BetType.ALLIN, 1000L)]
    public void A_styled_bot_given_the_chart_plays_its_short_stack_by_it(bool chart, BetType type, long amount)
    {
        using var table = new BotTable(["As", "Ad", .. Rest], [1000, 1000, 1000]);
        using var bot = new StyledBot(BotStyle.Named("tight-aggressive"), table.Game.PlayerView(0), table.Clock.Scheduler,
            new SeededRandom(4), table.Log, new SeededRandom(5)) { ShortStacks = chart ? ShortStackPlay.Shipped : null };
        bot.OnWaitingBet();
        // The bot acts through the scheduler, so the clock has to be moved on until its action is
        // recorded.
        table.Clock.AdvanceUntil(() => table.Actions.Count > 0, 3);
        Assert.Equal((0, type, amount), table.Actions[0]);
    }

    [Fact]
    public void A_push_for_more_than_the_stack_is_called_all_in()
    {
        // Seat 1 gets the kings in place of the first two cards of Rest, hence the slice. It has
        // 600 chips with 50 posted, so the call can add only 550.
        using var table = new BotTable(["As", "Ad", "Ks", "Kd", .. Rest[2..]], [1000, 600, 1000]);
        table.Game.PlayerView(0).Act(1000, BetType.ALLIN);
        var move = Decide(table, 1);
        Assert.Equal((BetType.ALLIN, 550L), (move.Type, move.Amount));
    }

    [Fact]
    public void Deep_stacks_and_limped_pots_are_left_to_the_bot()
    {
        // Without a stack list the table deals its default stacks, which are too deep for the
        // chart, so even aces get no move from it.
        using (var deep = new BotTable(["As", "Ad", .. Rest]))
        {
            Assert.False(ShortStackPlay.Shipped.TryDecide(deep.Game.PlayerView(0), new SeededRandom(3), out _));
        }
        using var limped = new BotTable(["7c", "2d", "As", "Ad", .. Rest[2..]], [1000, 1000, 1000]);
        // Calling the 100 big blind makes this a limped pot: seat 1 is short and holds aces, yet
        // the chart must decline because nobody has pushed and it is no longer first in.
        limped.Game.PlayerView(0).Act(100, BetType.CALL);
        Assert.False(ShortStackPlay.Shipped.TryDecide(limped.Game.PlayerView(1), new SeededRandom(3), out _));
        // Not this seat's turn: nothing to decide.
        Assert.False(ShortStackPlay.Shipped.TryDecide(limped.Game.PlayerView(2), new SeededRandom(3), out _));
    }
}
