/*
 * Checks the awards panel and the profile editor's Statistics page against known figures. Tests
 * record hands or set totals on the shell's PlayerStatistics, open the popup, wait for it, and
 * find labels and images by node name. The chip graph test also replaces the history and
 * background-work services with the two nested fakes before opening the editor, so it can hold a
 * read and count the reads. Several tests end by checking that the labels fit their boxes.
 */
using AppCore.Platform.Nodes;
using AppCore.Profile.Statistics;
using AppCore.Shell;

namespace Shell.Tests;

/// <summary>The awards panel and the profile's Statistics page, showing what the statistics hold.</summary>
public sealed class StatisticsPopupTests : IDisposable
{
    private readonly ShellStage _shell = new();

    public void Dispose() => _shell.Dispose();

    /// <summary>
    /// Throws when no label has the name, and does not look at IsDestroyed; a test that redraws the
    /// page needs a filtered lookup like Live below.
    /// </summary>
    private static Label Named(Node root, string name) => root.FindAll<Label>().First(l => l.Name == name);

    [Fact]
    public void The_awards_panel_dates_the_awards_won_and_keeps_the_rest_locked()
    {
        // One hand is enough for four awards: a win, a full house shown down, a pot of 2M against
        // the 1M goal, and the first table.
        _shell.Statistics.RecordHand(new HandSummary(0, 1_500_000, 2_000_000, true, true, true, 3, ["As", "Ad", "Ah", "Kd", "Kc"]));
        // The day of the very instant the award was dated with, so a run across midnight reads the same day.
        var won = _shell.Time.GetUtcNow().ToLocalTime().ToString("d MMM yyyy", System.Globalization.CultureInfo.InvariantCulture);

        var panel = _shell.Popups.ShowAchievementsPopup()!;
        _shell.Wait(1);

        // Goal nodes are numbered in the order of Awards, so the index pairs title with state.
        // ToDictionary throws on a repeated title, so titles must be unique.
        var states = _shell.Statistics.Awards.Select((a, i) => (a.Title, State: Named(panel.panelRoot.Find("Goal" + i)!, "State").Text)).ToDictionary(p => p.Title, p => p.State);
        Assert.Equal(18, states.Count);
        foreach (var title in new[] { "Win your first hand", "Show down a full house", "Win a pot of 1M", "Reach Rookie Table" })
            Assert.Equal("Won " + won, states[title]);
        Assert.All(states.Where(s => !s.Value.StartsWith("Won ")), s => Assert.Equal("Locked", s.Value));
        // 18 awards less the 4 won.
        Assert.Equal(14, states.Values.Count(v => v == "Locked"));
        foreach (var label in panel.panelRoot.FindAll<Label>()) label.AssertFitsItsBox();
    }

    [Fact]
    public void The_Statistics_page_shows_the_figures_and_a_bar_for_each_level_and_Back_returns_to_the_editor()
    {
        var statistics = _shell.Statistics;
        // Four hands at levels 0 and 2 give the percentages below: one win in four is 25%, and the
        // fifth argument is true in two of four, giving a Vpip of 50%.
        statistics.RecordHand(new HandSummary(0, 15_000, 20_000, true, true, true, 3, ["As", "Ad", "Ah", "Kd", "Kc"]));
        statistics.RecordHand(new HandSummary(0, -5_000, 0, false, true, false, -1, []));
        statistics.RecordHand(new HandSummary(2, -40_000, 0, false, false, false, -1, []));
        statistics.RecordHand(new HandSummary(2, 0, 0, false, false, false, -1, []));

        var editor = _shell.Popups.CreateProfilePopup(0, "FeltBadger", null, null)!;
        _shell.Wait(1);
        _shell.Tap(editor.statisticsButton);
        var page = editor.statisticsPage;

        Assert.True(editor.ShowsStatistics);
        Assert.False(editor.panelPopup.ActiveInHierarchy);
        Assert.Equal(("4", "1 (25%)", "1", "20,000"), (Named(page, "HandsPlayed").Text, Named(page, "HandsWon").Text, Named(page, "WonAtShowdown").Text, Named(page, "BiggestPot").Text));
        Assert.Equal(("50%", "25%", "Full House, Aces over Kings"), (Named(page, "Vpip").Text, Named(page, "Pfr").Text, Named(page, "BestHand").Text));
        Assert.Equal(5, page.FindAll<Image>().Count(i => i.Name.StartsWith("BestCard")));
        // Wins and losses are summed separately for each level, so level 0 shows +15,000 and
        // -5,000, not a net of +10,000.
        Assert.Equal(("+15,000", "-5,000", "-40,000", "0"), (Named(page, "WonFigure0").Text, Named(page, "LostFigure0").Text, Named(page, "LostFigure2").Text, Named(page, "WonFigure2").Text));
        Assert.Equal("Rookie Table", Named(page, "LevelName0").Text);
        // The biggest figure fills the bar's height; a level with nothing has no bar.
        var bars = page.FindAll<Image>().Where(i => i.Name.StartsWith("Won") || i.Name.StartsWith("Lost")).ToDictionary(i => i.Name, i => i.Size.Y);
        // All bars share one scale across levels and signs: 40,000 stands above 15,000, which
        // stands above 5,000.
        Assert.True(bars["Lost2"] > bars["Won0"] && bars["Won0"] > bars["Lost0"] && bars["Lost0"] > 0, string.Join(", ", bars));
        Assert.Equal(0, bars["Won2"]);
        Assert.Equal(StatisticsPage.WonColor, page.FindAll<Image>().First(i => i.Name == "Won0").Color);
        foreach (var label in page.FindAll<Label>()) label.AssertFitsItsBox();

        // Escape steps back from the page to the editor and must not close the popup itself.
        _shell.Stage.Input.PressKey(AppCore.Platform.Input.Key.Escape);
        Assert.False(editor.ShowsStatistics);
        Assert.True(editor.panelPopup.ActiveInHierarchy);
        Assert.False(editor.IsClosing);
    }

    [Fact]
    public void The_chip_graph_waits_for_the_history_read_then_draws_a_node_for_each_stack_and_names_the_net()
    {
        // The first list is the last sitting, the second the last week. Four stacks span three
        // hands, and 6,100 less 5,000 gives the +1,100 in the caption.
        var history = new CountedHistory(new ChipSeries([5000, 5600, 4900, 6100], [3000, 5000, 5600, 4900, 6100]));
        _shell.Stage.Services.Replace<IChipHistory>(history);
        var work = new HeldWork();
        _shell.Stage.Services.Replace<AppCore.Platform.Work.IBackgroundWork>(work);
        var editor = _shell.Popups.CreateProfilePopup(0, "FeltBadger", null, null)!;
        _shell.Wait(1);
        _shell.Tap(editor.statisticsButton);
        var page = editor.statisticsPage;
        // Destroyed nodes are left out so that a redraw does not count the previous graph.
        int Nodes() => page.FindAll<Image>().Count(i => i.Name.StartsWith("Node") && !i.IsDestroyed);

        _shell.Tap(page.ChartButtons[(int)StatisticsPage.ChartKind.LastSitting]);
        // The fake is still holding the result, so the page shows its note and no nodes until
        // Finish delivers it.
        Assert.Equal("Reading the hand history...", Named(page, "ChartNote").Text);
        Assert.Equal(0, Nodes());
        work.Finish();
        _shell.Wait(0.1);
        Assert.Equal(4, Nodes());
        Assert.Equal("3 hands in the last sitting: +1,100", Named(page, "GraphCaption").Text);
        Assert.Equal(("6,100", "4,900"), (Named(page, "GraphHigh").Text, Named(page, "GraphLow").Text));
        // The node of the highest stack stands above the others.
        var nodes = page.FindAll<Image>().Where(i => i.Name.StartsWith("Node") && !i.IsDestroyed).ToList();
        // Index 3 is the last stack, 6,100, which relies on nodes being found in series order.
        Assert.Equal(nodes.Max(n => n.Position.Y), nodes[3].Position.Y);

        _shell.Tap(page.ChartButtons[(int)StatisticsPage.ChartKind.LastWeek]);
        _shell.Wait(0.1);
        Assert.Equal(5, Nodes());
        // The week's graph appears without another Finish, so both charts must come from the one
        // read.
        Assert.Equal(1, history.Reads);
        foreach (var label in page.FindAll<Label>().Where(l => !l.IsDestroyed)) label.AssertFitsItsBox();

        _shell.Tap(page.ChartButtons[(int)StatisticsPage.ChartKind.ByLevel]);
        Assert.Equal(0, Nodes());
        Assert.Contains(page.FindAll<Image>(), i => i.Name == "Won0" && !i.IsDestroyed);
    }

    [Fact]
    public void The_sit_and_go_tab_gives_the_tournaments_apart_from_the_ring_tables()
    {
        var editor = _shell.Popups.CreateProfilePopup(0, "FeltBadger", null, null)!;
        _shell.Wait(1);
        _shell.Tap(editor.statisticsButton);
        var page = editor.statisticsPage;
        var tab = page.ChartButtons[(int)StatisticsPage.ChartKind.Tournaments];
        _shell.Tap(tab);
        Assert.Equal("No sit-and-gos played yet", Named(page, "ChartNote").Text);

        _shell.Statistics.Record.Tournaments = new TournamentTotals { Played = 8, Cashed = 3, Won = 1, Net = -25_000 };
        // The totals were replaced behind the page's back, so Show has to be called again, and the
        // tab is then tapped anew to display them.
        page.Show(_shell.Statistics);
        _shell.Tap(tab);
        Label Live(string name) => page.FindAll<Label>().First(l => l.Name == name && !l.IsDestroyed);
        // 3 of 8 is 37.5%, shown rounded as 38%.
        Assert.Equal(("8", "3 (38%)", "1", "-25,000"), (Live("TournamentsPlayed").Text, Live("TournamentsCashed").Text, Live("TournamentsWon").Text, Live("TournamentsNet").Text));
        Assert.Equal("0", Live("HandsPlayed").Text);
        foreach (var label in page.FindAll<Label>().Where(l => !l.IsDestroyed)) label.AssertFitsItsBox();
    }

    [Fact]
    public void A_graph_of_thousands_of_hands_keeps_at_most_a_hundred_and_twenty_nodes_with_the_first_and_the_last()
    {
        var chips = Enumerable.Range(0, 5000).Select(i => (long)i).ToList();
        var thin = StatisticsPage.Thin(chips);
        Assert.Equal(120, thin.Count);
        Assert.Equal((0L, 4999L), (thin[0], thin[^1]));
        // The input ascends, so a sorted result proves that thinning keeps the original order.
        Assert.Equal(thin.Order(), thin);
    }

    private sealed class CountedHistory(ChipSeries series) : IChipHistory
    {
        public int Reads { get; private set; }

        public ChipSeries Read()
        {
            Reads++;
            return series;
        }
    }

    /// <summary>
    /// Runs the work at once but keeps its result until Finish, so a test can look at the page in
    /// between. It holds one callback: a second Run replaces the first. An exception from the work
    /// goes straight to the caller and not to onFailure.
    /// </summary>
    private sealed class HeldWork : AppCore.Platform.Work.IBackgroundWork
    {
        private Action? _finish;

        public void Run<T>(Func<T> work, Action<T> onLoop, Action<Exception> onFailure)
        {
            var result = work();
            _finish = () => onLoop(result);
        }

        /// <summary>
        /// Needs an earlier Run, otherwise the null callback throws.
        /// </summary>
        public void Finish() => _finish!();
    }
}
