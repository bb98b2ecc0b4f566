/*
 * Drives the hand history viewer through real taps at a simulated table and checks its list, hand
 * view, clipboard text and loading state. A test first builds records with Hand and puts them in
 * day files with Write, then calls OpenViewer, which starts the table and taps the history button.
 * Files have to be in place before that call, because opening the viewer starts the read.
 * OpenViewer also sets the shared _run field that Tap and later waits depend on. The test
 * framework makes a new instance for each test, so folder, log and run are not shared between
 * tests.
 */
using AppCore.Engine.Headless;
using AppCore.Platform.Device;
using AppCore.Platform.Logging;
using AppCore.Platform.Nodes;
using AppCore.Platform.Work;
using AppCore.Shell;
using AppCore.Table.Headless;
using AppCore.Table.History;

namespace Table.Tests;

/// <summary>The hand history viewer at the table, on history folders written by hand.</summary>
public sealed class HandHistoryViewerTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("kestrel-viewer-");
    private readonly MemoryLog _log = new();
    /// <summary>
    /// Null until OpenViewer has run; Tap may be used only after that.
    /// </summary>
    private TableSimulation? _run;

    public void Dispose()
    {
        // The run goes first, so that the folder is not deleted under an open table.
        _run?.Dispose();
        _folder.Delete(recursive: true);
    }

    private string History => Path.Combine(_folder.FullName, "history");

    /// <summary>
    /// Plays a fixed three-seat hand through the engine and returns its record, so the outcome is
    /// computed rather than typed in. In the actions a bet of -1 folds, 0 checks and a positive
    /// amount is the chips put in. With the button on seat 6 Ann posts 250 and Bob 500, and the
    /// cards are Ann 3d 8s, Bob 2c 7h and the player As Ad, with the board Ah Kd Kc 9s 4h.
    /// </summary>
    private static HandRecord Hand(int button, DateTimeOffset time, params (int Id, long Bet)[] actions)
    {
        var script = new ReplayScript
        {
            SmallBlind = 250,
            BigBlind = 500,
            Button = button,
            Seats = [new() { Id = 0, Name = "Ann", Stack = 5000 }, new() { Id = 3, Name = "Bob", Stack = 5000 }, new() { Id = 6, Name = "Me", Stack = 5000 }],
            Deck = ["3d", "8s", "2c", "7h", "As", "Ad", "Ah", "Kd", "Kc", "9s", "4h"],
            Actions = actions.Select(a => new ReplayAction { Id = a.Id, Bet = a.Bet }).ToList(),
        };
        var record = HandStatisticsTests.Recorded(script);
        // The time is set by hand because both the order of the list and the texts shown depend on
        // it.
        record.Time = time;
        return record;
    }

    private static readonly DateTimeOffset Evening = new(2026, 12, 24, 20, 15, 0, TimeSpan.Zero);

    /// <summary>
    /// Replaces the day's whole file, so a test passes all the lines of one day in a single call,
    /// in the order they should stand in the file.
    /// </summary>
    private void Write(string day, params string[] lines)
    {
        Directory.CreateDirectory(History);
        File.WriteAllLines(Path.Combine(History, "hands-" + day + ".jsonl"), lines);
    }

    private HandHistoryPopup OpenViewer(IBackgroundWork? background = null)
    {
        _run = new TableSimulation(new TableSimulationOptions { Autoplay = false, Seed = 3, Log = _log, History = new HandHistory(History, null, _log) });
        var table = _run.Open();
        // Put in after the table opened, so that only the viewer's read is held, not the odds meter's counts.
        if (background != null) _run.Stage.Services.Replace(background);
        // Opening the table may already have logged something about the same files; after this the
        // log holds only what the viewer causes.
        _log.Clear();
        Assert.True(_run.Stage.Input.Click(table.Controls.historyButton));
        // Gives the popup time to open and, unless the background work is held, the read time to
        // come in.
        _run.Wait(0.5);
        return _run.Stage.FindFirst<HandHistoryPopup>()!;
    }

    /// <summary>
    /// Takes the first label of that name below the root, and throws if there is none. Rows repeat
    /// the same names, so pass the row itself to read one of its labels.
    /// </summary>
    private static Label Named(Node root, string name) => root.FindAll<Label>().First(l => l.Name == name);

    private void Tap(Node node) => Assert.True(_run!.Stage.Input.Click(node), $"The tap on {node.Name} did not reach it");

    [Fact]
    public void Good_lines_are_listed_newest_first_and_damaged_or_foreign_ones_are_skipped_with_a_warning()
    {
        // The player raises and both blinds fold, which wins him 250 + 500: the "+750" expected
        // below.
        var raise = Hand(6, Evening.AddDays(1), (6, 1500), (0, -1), (3, -1));
        var fold = Hand(6, Evening, (6, -1), (0, -1));
        // Here all three see the flop for 500 each, and no further actions are given. The hand
        // runs on to the river, so its row shows five board cards.
        var call = Hand(0, Evening.AddMinutes(5), (0, 500), (3, 250), (6, 0));
        Write("2026-12-24", HandHistory.Serialize(fold), "{\"hand\": 3, \"seats\": [", HandHistory.Serialize(call));
        // The first line is sound JSON but no hand, and is warned about. The empty last line is
        // not, which is why two warnings are expected and not three.
        Write("2026-12-25", "{\"kind\":\"chat\",\"text\":\"hello\"}", HandHistory.Serialize(raise), "");

        var viewer = OpenViewer();

        Assert.Equal([raise.Time, call.Time, fold.Time], viewer.Entries.Select(e => e.Record.Time));
        var warnings = _log.Messages.Where(m => m.Contains("Skipped line")).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("line 2 of") && w.Contains("hands-2026-12-24.jsonl"));
        Assert.Contains(warnings, w => w.Contains("line 1 of") && w.Contains("hands-2026-12-25.jsonl"));

        var rows = viewer.Rows;
        Assert.Equal(3, rows.Count);
        var top = rows[0];
        Assert.Equal(("25 Dec 20:15", "Rookie Table", "+750"), (Named(top, "Time").Text, Named(top, "Level").Text, Named(top, "Result").Text));
        Assert.Equal(["Cards/As", "Cards/Ad"], top.FindAll<Image>().Where(i => i.Name.StartsWith("MyCard")).Select(i => i.Sprite!.Path));
        Assert.DoesNotContain(top.FindAll<Image>(), i => i.Name.StartsWith("Board"));
        Assert.Equal(5, rows[1].FindAll<Image>().Count(i => i.Name.StartsWith("Board")));
        Assert.True(Named(top, "Result").Color.G > Named(top, "Result").Color.R, "a win is green");
        // The player had the button and folded without posting a blind, so the hand cost him
        // nothing.
        Assert.Equal("0", Named(rows[2], "Result").Text);
    }

    [Fact]
    public void A_hand_is_named_by_its_tournament_before_the_level_its_blinds_match_in_the_list_the_hand_and_the_replayer()
    {
        (long Small, long Big, string? Tournament, string Shown)[] cases =
        [
            (250, 500, null, "Rookie Table"),
            (250, 500, "Sit & Go 10K", "Sit & Go 10K"),
            (10, 20, "Sit & Go 100K", "Sit & Go 100K"),
            (10, 20, null, "10/20"),
        ];
        // Each case is a minute older than the one before it, so the newest-first list shows them
        // in the order of the table above, although the file holds them reversed.
        var lines = cases.Select((c, i) =>
        {
            var record = Hand(6, Evening.AddMinutes(-i), (6, 500), (0, -1), (3, 0));
            (record.SmallBlind, record.BigBlind, record.Tournament) = (c.Small, c.Big, c.Tournament);
            return HandHistory.Serialize(record);
        }).Reverse().ToArray();
        // Written oldest first, as the table appends them.
        Write("2026-12-24", lines);
        var viewer = OpenViewer();

        // The blinds 250/500 match a level and show its name; 10/20 match none and are shown as
        // they are. A tournament name wins in both situations.
        Assert.Equal(cases.Select(c => c.Shown), viewer.Rows.Select(r => Named(r, "Level").Text));
        // Row 1 is the second case, one minute before 20:15, hence the 20:14 in the titles.
        Tap(viewer.Rows[1]);
        Assert.Equal("Hand of 24 Dec 20:14 at Sit & Go 10K", Named(viewer.DetailView, "DetailTitle").Text);
        Tap(viewer.WatchButton);
        _run!.Wait(0.1);
        var replayer = _run.Stage.FindFirst<AppCore.Table.Replayer.HandReplayer>()!;
        Assert.Equal("Hand of 24 Dec 20:14 at Sit & Go 10K", Named(replayer, "Title").Text);
        // Its chips are written in full, as at the sit-and-go's table.
        Assert.Equal(["4,750", "4,500", "5,000"], replayer.Table.Seats.OrderBy(s => s.Key).Select(s => s.Value.info.txtMoney.Text));
        // Only the blinds have chips out at the start of the replay. The player's bet panel is
        // hidden, so the filter drops his seat.
        Assert.Equal(["250", "500"], replayer.Table.Seats.OrderBy(s => s.Key).Where(s => s.Value.bet.panel.ActiveInHierarchy).Select(s => s.Value.bet.txtMoney.Text));
    }

    [Fact]
    public void A_hand_shows_street_by_street_and_Copy_puts_a_script_the_replay_accepts_on_the_clipboard()
    {
        // The script ends before the flop; from there the clock runs out on each turn and the
        // players check down, which the story marks as "time ran out".
        var call = Hand(6, Evening, (6, 500), (0, -1), (3, 0));
        Write("2026-12-24", HandHistory.Serialize(call));
        var viewer = OpenViewer();

        Tap(viewer.Rows[0]);
        var story = viewer.StoryText;
        string[] expected =
        [
            "Your cards: As Ad", "Pre-flop", "Ann posts the small blind 250", "Bob posts the big blind 500", "Me (you) calls 500",
            "Ann folds", "Bob checks", "Flop: Ah Kd Kc", "Bob checks (time ran out)", "Turn: Ah Kd Kc 9s", "River: Ah Kd Kc 9s 4h", "Showdown",
            "Bob shows 2c 7h: Pair of Kings", "Me (you) shows As Ad: Full House, Aces over Kings", "Main pot 1,250: won by Me (you) 1,250",
        ];
        var at = 0;
        foreach (var line in expected)
        {
            var found = story.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"\"{line}\" is missing after position {at} of:\n{story}");
            // The search goes on behind the line just found, so the lines must come in this order
            // and a text that occurs twice has to be found twice.
            at = found + line.Length;
        }

        Tap(viewer.CopyButton);
        var copied = ((HeadlessDevice)_run!.Stage.Device).ClipboardText!;
        // Without the outcome in the script, the replay below has to work the stacks out itself:
        // Ann 4,750, Bob 4,500 and the player 5,000 - 500 + 1,250 = 5,750.
        Assert.DoesNotContain("outcome", copied);
        var replayed = Replay.Run(ReplayScript.Parse(copied));
        Assert.Equal(call.Outcome.Stacks, replayed.Players.ToDictionary(p => p.id.ToString(), p => p.money));

        Tap(viewer.BackButton);
        Assert.True(viewer.ListView.Active);
    }

    [Fact]
    public void The_files_are_read_off_the_loop_and_the_viewer_says_it_is_loading_until_they_are_in()
    {
        // The damaged second line serves as a tracer: its warning appears only once the file has
        // really been read.
        Write("2026-12-24", HandHistory.Serialize(Hand(6, Evening, (6, -1), (0, -1))), "{\"hand\": 3, \"seats\": [");
        var background = new HeldWork();

        var viewer = OpenViewer(background);

        var empty = Named(viewer.ListView, "Empty");
        Assert.True(viewer.IsLoading);
        Assert.Equal((true, "Loading…"), (empty.ActiveInHierarchy, empty.Text));
        Assert.Empty(viewer.Rows);
        Assert.Equal("", Named(viewer.ListView, "Page").Text);
        Assert.False(viewer.OlderButton.Interactable);
        // Nothing was read on the loop: the damaged line has not been met yet.
        Assert.DoesNotContain(_log.Messages, m => m.Contains("Skipped line"));

        background.RunAll();

        Assert.False(viewer.IsLoading);
        Assert.Single(viewer.Rows);
        Assert.False(empty.ActiveInHierarchy);
        Assert.Single(_log.Messages, m => m.Contains("Skipped line 2 of"));
    }

    [Fact]
    public void A_read_that_comes_back_after_the_viewer_closed_is_dropped()
    {
        Write("2026-12-24", HandHistory.Serialize(Hand(6, Evening, (6, -1), (0, -1))));
        var background = new HeldWork();
        var viewer = OpenViewer(background);

        Tap(viewer.CloseButton);
        // The popup has to be gone before the held read is released, or the late result would
        // reach a viewer that still lives.
        _run!.Wait(1);
        Assert.True(viewer.IsDestroyed);
        background.RunAll();
        _run.Wait(0.1);

        Assert.Empty(viewer.Entries);
        // A late result that threw while touching destroyed nodes should show up here as an error
        // of the run.
        Assert.Equal(0, _run.Report.Errors);
    }

    [Fact]
    public void A_read_that_fails_is_logged_and_leaves_an_empty_list_rather_than_one_loading_for_ever()
    {
        var background = new HeldWork();
        var viewer = OpenViewer(background);

        // Ends the held read with an exception instead of running it; the loading state has to be
        // cleared on this path too.
        background.FailAll(new InvalidOperationException("the folder went away"));

        Assert.False(viewer.IsLoading);
        Assert.Equal(HandHistoryPopup.EmptyText, Named(viewer.ListView, "Empty").Text);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("the folder went away"));
    }

    [Fact]
    public void A_missing_folder_is_an_empty_list()
    {
        // Write is not called, so the test leaves the history folder uncreated.
        var viewer = OpenViewer();

        Assert.Empty(viewer.Rows);
        Assert.True(Named(viewer.ListView, "Empty").ActiveInHierarchy);
        Assert.Equal(HandHistoryPopup.EmptyText, Named(viewer.ListView, "Empty").Text);
        Assert.DoesNotContain(_log.Messages, m => m.Contains("WARN", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Fifty_hands_are_listed_ten_a_page_and_older_files_than_needed_are_not_read()
    {
        var hand = HandHistory.Serialize(Hand(6, Evening, (6, -1), (0, -1)));
        // The oldest file is bait: reading any of it would log a skipped line. The two newer files
        // hold 60 hands, more than the 50 the viewer lists, so it is not needed.
        Write("2026-12-20", Enumerable.Repeat("damaged", 5).ToArray());
        Write("2026-12-23", Enumerable.Repeat(hand, 30).ToArray());
        Write("2026-12-24", Enumerable.Repeat(hand, 30).ToArray());

        var viewer = OpenViewer();

        Assert.Equal(HandHistoryPopup.MostHands, viewer.Entries.Count);
        Assert.DoesNotContain(_log.Messages, m => m.Contains("Skipped line"));
        Assert.Equal("Page 1 of 5", Named(viewer.ListView, "Page").Text);
        // Four taps lead from page 1 to page 5, the last, where the button for older hands must be
        // off.
        for (var page = 1; page < 5; page++) Tap(viewer.OlderButton);
        Assert.Equal("Page 5 of 5", Named(viewer.ListView, "Page").Text);
        Assert.Equal(10, viewer.Rows.Count);
        Assert.False(viewer.OlderButton.Interactable);
    }
}
