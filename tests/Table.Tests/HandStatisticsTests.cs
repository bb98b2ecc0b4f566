using AppCore.Engine.Headless;
using AppCore.Platform.Logging;
using AppCore.Platform.Storage;
using AppCore.Profile;
using AppCore.Profile.Statistics;
using AppCore.Table.Headless;
using AppCore.Table.History;

namespace Table.Tests;

/// <summary>What the statistics read from hands recorded with known cards and actions.</summary>
public class HandStatisticsTests
{
    // Seats 0, 3 and the player's 6, 1,000 chips each at the Rookie Table's 250/500 blinds. The player holds two aces
    // and the board gives a full house; the others hold nothing.
    private static HandRecord Hand(int button, params (int Id, long Bet)[] actions)
    {
        // The deck goes out two cards to a seat in seat order, then the board: seat 6 gets As Ad
        // and the flop is Ah Kd Kc. The button sets the blinds: 6 puts the small on seat 0 and the
        // big on 3, 0 puts them on 3 and 6, and 3 puts them on 6 and 0.
        var script = new ReplayScript
        {
            SmallBlind = 250,
            BigBlind = 500,
            Button = button,
            Seats = [new() { Id = 0, Name = "Ann", Stack = 5000 }, new() { Id = 3, Name = "Bob", Stack = 5000 }, new() { Id = 6, Name = "You", Stack = 5000 }],
            Deck = ["3d", "8s", "2c", "7h", "As", "Ad", "Ah", "Kd", "Kc", "9s", "4h"],
            Actions = actions.Select(a => new ReplayAction { Id = a.Id, Bet = a.Bet }).ToList(),
        };
        return Recorded(script);
    }

    // The record as the table writes it: the script plus what the engine made of it. The cases have one winner a pot.
    internal static HandRecord Recorded(ReplayScript script)
    {
        var result = Replay.Run(script);
        // Deck is rebuilt from the cards that came out, hole cards by seat and then the board, so
        // a hand won before the flop records no board cards.
        var record = new HandRecord
        {
            SmallBlind = script.SmallBlind,
            BigBlind = script.BigBlind,
            Button = script.Button,
            Seats = script.Seats.Select(s => new HandSeat { Id = s.Id, Name = s.Name, Stack = s.Stack }).ToList(),
            Deck = result.Players.OrderBy(p => p.id).SelectMany(p => p.hand).Concat(result.Board).ToList(),
            Actions = script.Actions.Select(a => new HandAction { Id = a.Id, Bet = a.Bet, Timeout = a.Timeout }).ToList(),
        };
        record.Outcome.Board = result.Board.ToList();
        // Null when the hand went to a showdown, since then nobody won by the others folding.
        record.Outcome.FoldWinner = result.FoldWinner?.id;
        foreach (var pot in result.Pots)
        {
            var winners = result.WinnersOf(pot);
            // A single winner's share is the whole pot. Integer division would drop the odd chips
            // of an uneven split, so a case with several winners needs more than this.
            record.Outcome.Pots.Add(new HandPot { Money = pot.money, Winners = winners.Select(w => w.id).ToList(), Shares = winners.Select(_ => pot.money / winners.Count).ToList() });
        }
        foreach (var player in result.Players) record.Outcome.Stacks[player.id.ToString()] = player.money;
        return record;
    }

    // The actions after the last one given run out on their clocks: checks to the showdown.
    public static TheoryData<string, HandRecord, bool, bool, long, long, bool> Cases => new()
    {
        // name, hand, VPIP, PFR, chips won, net, at showdown
        { "folded first to act", Hand(6, (6, -1), (0, -1)), false, false, 0, 0, false },
        { "called the big blind", Hand(6, (6, 500), (0, -1), (3, 0)), true, false, 1250, 750, true },
        { "raised first in and took the blinds", Hand(6, (6, 1500), (0, -1), (3, -1)), true, true, 2250, 750, false },
        { "checked the big blind", Hand(0, (0, 500), (3, 250), (6, 0)), false, false, 1500, 1000, true },
        { "raised from the big blind", Hand(0, (0, 500), (3, 250), (6, 1000), (0, -1), (3, -1)), true, true, 2500, 1000, false },
        { "completed the small blind", Hand(3, (3, -1), (6, 250), (0, 0)), true, false, 1000, 500, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pre_flop_choices_and_wins_are_read_from_the_record(string name, HandRecord hand, bool vpip, bool pfr, long won, long net, bool atShowdown)
    {
        var summary = HandStatistics.Summarize(hand, LevelTable.CreateDefault());

        Assert.NotNull(summary);
        Assert.True((vpip, pfr, won, net, atShowdown) == (summary.Vpip, summary.Pfr, summary.Won, summary.Net, summary.AtShowdown), name);
        Assert.Equal(0, summary.Level);
        Assert.Equal(atShowdown ? (int)AppCore.Engine.HandType.FullHouse : -1, summary.HandType);
    }

    [Fact]
    public void The_figures_add_up_over_hands_keeping_the_biggest_pot_and_the_best_hand()
    {
        var statistics = new PlayerStatistics(new KeyValueStore(), LevelTable.CreateDefault(), TimeProvider.System, Log.Null);
        var levels = statistics.Levels;
        foreach (var hand in new[] { Hand(6, (6, -1), (0, -1)), Hand(6, (6, 500), (0, -1), (3, 0)), Hand(6, (6, 1500), (0, -1), (3, -1)) })
            statistics.RecordHand(HandStatistics.Summarize(hand, levels)!);

        var record = statistics.Record;
        Assert.Equal((3L, 2L, 1L, 2L, 1L), (record.HandsPlayed, record.HandsWon, record.WonAtShowdown, record.VpipHands, record.PfrHands));
        Assert.Equal(2250, record.BiggestPot);
        Assert.Equal((int)AppCore.Engine.HandType.FullHouse, record.BestHand!.Type);
        Assert.Equal(["Ad", "Ah", "As", "Kc", "Kd"], record.BestHand.Cards.Order());
        // The fold cost nothing, the call won the others' 750 and the raise the blinds' 750.
        Assert.Equal((1500L, 0L), (record.Level(0).Won, record.Level(0).Lost));
    }

    [Fact]
    public void A_whole_table_run_feeds_every_hand_the_player_sat_in()
    {
        // Without a folder the history still counts hands and passes them to its followers, so
        // this test needs no files.
        var history = new HandHistory(null, null, Log.Null);
        var statistics = new PlayerStatistics(new KeyValueStore(), LevelTable.CreateDefault(), TimeProvider.System, Log.Null);
        // Attached before the run starts; a later start would miss hands and break the equal
        // counts below.
        HandStatistics.Follow(history, statistics, Log.Null);
        using (var run = new TableSimulation(new TableSimulationOptions { Hands = 40, Seed = 5, History = history }))
            Assert.Equal(0, run.Run().Errors);

        var record = statistics.Record;
        Assert.Equal(history.HandsRecorded, record.HandsPlayed);
        // The exact figures depend on the play, so the bounds state relations instead: a pre-flop
        // raise is also a VPIP hand, and a showdown win is also a win.
        Assert.InRange(record.HandsWon, 1, record.HandsPlayed - 1);
        Assert.InRange(record.PfrHands, 1, record.VpipHands);
        Assert.InRange(record.WonAtShowdown, 0, record.HandsWon);
    }

    [Fact]
    public void The_readying_before_the_first_hand_plays_a_whole_hand_through_away_from_the_loop()
    {
        var work = new KeptWork();

        HandStatistics.Prepare(work, LevelTable.CreateDefault(), new MemoryLog());

        Assert.Null(work.Failure);
        var summary = Assert.IsType<HandSummary>(work.Result);
        Assert.True(summary.AtShowdown);
        Assert.Equal(0, summary.Level);
    }

    // Runs the work where it is asked and keeps what came of it, so the test sees a failure the game would only log.
    private sealed class KeptWork : AppCore.Platform.Work.IBackgroundWork
    {
        public object? Result { get; private set; }
        public Exception? Failure { get; private set; }

        public void Run<T>(Func<T> work, Action<T> onLoop, Action<Exception> onFailure)
        {
            try
            {
                Result = work();
            }
            catch (Exception e)
            {
                Failure = e;
            }
        }
    }
}
