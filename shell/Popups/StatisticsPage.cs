using System.Globalization;
using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Work;
using AppCore.Platform.Resources;
using AppCore.Profile;
using AppCore.Profile.Statistics;

namespace AppCore.Shell;

/// <summary>
/// The profile's Statistics page: the player's figures, the best hand with its cards, and below them one of three charts
/// drawn with plain nodes: the chips won (green, up) and lost (red, down) at each level, the graph of his chips after
/// each hand of the last sitting or of the last seven days, read from the hand history away from the loop, or his
/// sit-and-gos, which the ring tables' figures leave out.
/// </summary>
public sealed class StatisticsPage : Image
{
    /// <summary>The size of the page's panel.</summary>
    public static readonly Vector2 PanelSize = new(900, 600);

    /// <summary>The green of chips won.</summary>
    public static readonly Color WonColor = Color.FromHex("#4fd67a");

    /// <summary>The red of chips lost.</summary>
    public static readonly Color LostColor = Color.FromHex("#ff6b6b");

    /// <summary>
    /// The tallest a bar can grow on either side of the axis; the figures and level names are
    /// placed from it too, so changing it moves them.
    /// </summary>
    private const float BarHeight = 68;
    private const float Baseline = -92;

    private readonly ResourceLibrary _resources;
    private readonly Node _content;
    private readonly Node _chart;
    private PlayerStatistics? _statistics;
    private ChipSeries? _series;
    private bool _reading;
    private ChartKind _shown;

    /// <summary>The charts the page can show under the figures.</summary>
    public enum ChartKind
    {
        /// <summary>Chips won and lost by level.</summary>
        ByLevel,
        /// <summary>Chips after each hand of the last sitting.</summary>
        LastSitting,
        /// <summary>Chips after each hand of the last seven days.</summary>
        LastWeek,
        /// <summary>The sit-and-gos played, cashed and won, and what they came to.</summary>
        Tournaments,
    }

    /// <summary>The buttons that choose the chart, in the order of <see cref="ChartKind"/>.</summary>
    public IReadOnlyList<Button> ChartButtons { get; }

    /// <summary>The chart shown now.</summary>
    public ChartKind Shown => _shown;

    // The graph's drawing area, in the page's units, and the size of a node on it.
    private const float GraphWidth = 700, GraphTop = 0, GraphBottom = -196, NodeSize = 9;
    // More hands than this are drawn as this many nodes, taken evenly, the first and the last always among them.
    private const int MostNodes = 120;

    /// <summary>Builds the empty page; <see cref="Show"/> fills it.</summary>
    public StatisticsPage(ResourceLibrary resources) : base(resources.GetSprite(ArtCatalog.Panel), "StatisticsPage")
    {
        _resources = resources;
        Type = ImageType.Sliced;
        Size = PanelSize;
        AddChild(Ui.Label("Statistics", 34, new Vector2(600, 44), Ui.Gold, bold: true, name: "Title")).Position = new Vector2(0, 262);
        AddChild(Ui.Rule(780)).Position = new Vector2(0, 234);
        BackButton = AddChild(Ui.Button(resources, "blue", "Back", new Vector2(200, 56), name: "BackButton"));
        BackButton.Position = new Vector2(0, -258);
        _content = AddChild(new Node("Content"));
        _chart = AddChild(new Node("Chart"));
        var tabs = AddChild(new Row("ChartTabs") { Position = new Vector2(0, 40), Spacing = 12 });
        ChartButtons =
        [
            tabs.AddChild(Ui.Button(resources, "blue", "By level", new Vector2(170, 38), 17, "ByLevelTab")),
            tabs.AddChild(Ui.Button(resources, "grey", "Last sitting", new Vector2(170, 38), 17, "LastSittingTab")),
            tabs.AddChild(Ui.Button(resources, "grey", "Last 7 days", new Vector2(170, 38), 17, "LastWeekTab")),
            tabs.AddChild(Ui.Button(resources, "grey", "Sit-and-gos", new Vector2(170, 38), 17, "TournamentsTab")),
        ];
        for (var i = 0; i < ChartButtons.Count; i++)
        {
            var kind = (ChartKind)i;
            ChartButtons[i].Clicked += () => ShowChart(kind);
        }
    }

    /// <summary>Returns to the profile editor.</summary>
    public Button BackButton { get; }

    /// <summary>Fills the page with <paramref name="statistics"/> as they stand.</summary>
    public void Show(PlayerStatistics statistics)
    {
        foreach (var child in _content.Children.ToList()) child.Destroy();
        _statistics = statistics;
        // The history may have grown since the page was last open: it is read again when a graph is asked for.
        _series = null;
        var record = statistics.Record;
        var wonShare = record.HandsPlayed == 0 ? "" : $" ({Percent((double)record.HandsWon / record.HandsPlayed)})";
        Figure("HandsPlayed", "Hands played", ChipText.Whole(record.HandsPlayed), -220, 200);
        Figure("HandsWon", "Hands won", ChipText.Whole(record.HandsWon) + wonShare, -220, 168);
        Figure("WonAtShowdown", "Won at showdown", ChipText.Whole(record.WonAtShowdown), -220, 136);
        Figure("BiggestPot", "Biggest pot won", ChipText.Whole(record.BiggestPot), -220, 104);
        Figure("Vpip", "VPIP", Percent(record.Vpip), 220, 200);
        Figure("Pfr", "PFR", Percent(record.Pfr), 220, 168);
        var best = record.BestHand;
        Figure("BestHand", "Best hand", best is null ? "none yet" : BestHandName(best), 220, 136);
        if (best is not null)
        {
            for (var i = 0; i < best.Cards.Count; i++)
            {
                var card = _content.AddChild(new Image(_resources.GetSprite(Service<PlayerOptions>().CardPicture(best.Cards[i])), "BestCard" + i) { Size = new Vector2(34, 48), RaycastTarget = false });
                card.Position = new Vector2(150 + i * 38, 92);
            }
        }
        ShowChart(ChartKind.ByLevel);
    }

    /// <summary>Shows chart <paramref name="kind"/>; a graph of the chips waits for the history's read, started here once.</summary>
    public void ShowChart(ChartKind kind)
    {
        _shown = kind;
        for (var i = 0; i < ChartButtons.Count; i++) ChartButtons[i].Sprite = _resources.GetSprite(ArtCatalog.Button(i == (int)kind ? "blue" : "grey"));
        foreach (var child in _chart.Children.ToList()) child.Destroy();
        if (_statistics is null) return;
        if (kind == ChartKind.ByLevel)
        {
            Chart(_statistics);
            return;
        }
        if (kind == ChartKind.Tournaments)
        {
            Tournaments(_statistics.Record.Tournaments);
            return;
        }
        if (_series is { } series)
        {
            Graph(kind == ChartKind.LastSitting ? series.LastSitting : series.LastWeek, kind == ChartKind.LastSitting ? "in the last sitting" : "in the last 7 days");
            return;
        }
        Note("Reading the hand history...");
        if (_reading) return;
        _reading = true;
        Service<IBackgroundWork>().Run(Service<IChipHistory>().Read, read =>
        {
            _reading = false;
            _series = read;
            if (!IsDestroyed && _shown is ChartKind.LastSitting or ChartKind.LastWeek) ShowChart(_shown);
        }, _ =>
        {
            _reading = false;
            _series = ChipSeries.None;
            if (!IsDestroyed && _shown is ChartKind.LastSitting or ChartKind.LastWeek) ShowChart(_shown);
        });
    }

    private void Note(string text) => _chart.AddChild(Ui.Label(text, 20, new Vector2(600, 28), Ui.Muted, name: "ChartNote")).Position = new Vector2(0, -90);

    // The chips after each hand as nodes joined by lines, the way the level chart draws with plain nodes: the lowest
    // and highest stacks name the scale at the left, the last one stands beside its node.
    private void Graph(IReadOnlyList<long> chips, string when)
    {
        if (chips.Count < 2)
        {
            Note("No hands " + when + " yet");
            return;
        }
        var shown = Thin(chips);
        long low = shown.Min(), high = shown.Max();
        var span = Math.Max(1, high - low);
        var points = shown.Select((c, i) => new Vector2(
            -GraphWidth / 2 + 40 + (GraphWidth - 80) * i / (shown.Count - 1),
            GraphBottom + 20 + (GraphTop - GraphBottom - 40) * (c - low) / (float)span)).ToList();
        var frame = _chart.AddChild(new Image(null, "GraphAxis") { Size = new Vector2(GraphWidth, 2), Color = Ui.Muted.WithAlpha(0.6f), RaycastTarget = false });
        frame.Position = new Vector2(0, GraphBottom);
        for (var i = 1; i < points.Count; i++)
        {
            var (a, b) = (points[i - 1], points[i]);
            var line = _chart.AddChild(new Image(null, "Segment" + i)
            {
                Size = new Vector2(Vector2.Distance(a, b), 3),
                Color = (shown[i] > shown[i - 1] ? WonColor : shown[i] < shown[i - 1] ? LostColor : Ui.Muted).WithAlpha(0.8f),
                RaycastTarget = false,
            });
            line.Position = (a + b) / 2;
            line.Rotation = MathF.Atan2(b.Y - a.Y, b.X - a.X) * 180 / MathF.PI;
        }
        for (var i = 0; i < points.Count; i++)
        {
            var node = _chart.AddChild(new Image(null, "Node" + i) { Size = new Vector2(NodeSize), Color = Ui.Gold, RaycastTarget = false });
            node.Position = points[i];
        }
        ScaleLabel("GraphHigh", high, GraphTop - 20);
        ScaleLabel("GraphLow", low, GraphBottom + 20);
        var net = chips[^1] - chips[0];
        var caption = _chart.AddChild(Ui.Label(ChipText.Whole(chips.Count - 1) + " hands " + when + ": " + (net >= 0 ? "+" : "-") + ChipText.Whole(Math.Abs(net)),
            17, new Vector2(520, 24), net >= 0 ? WonColor : LostColor, bold: true, name: "GraphCaption"));
        caption.Ellipsize = true;
        caption.Position = new Vector2(0, GraphTop + 2);
    }

    private void ScaleLabel(string name, long chips, float y)
    {
        var label = _chart.AddChild(Ui.Label(ChipText.Whole(chips), 15, new Vector2(110, 20), Ui.Muted, name: name));
        label.Alignment = TextAlign.Right;
        label.Ellipsize = true;
        label.Position = new Vector2(-GraphWidth / 2 - 50, y);
    }

    /// <summary>At most <see cref="MostNodes"/> of <paramref name="chips"/>, evenly taken, the first and the last among them.</summary>
    public static IReadOnlyList<long> Thin(IReadOnlyList<long> chips)
    {
        if (chips.Count <= MostNodes) return chips;
        return Enumerable.Range(0, MostNodes).Select(i => chips[(int)Math.Round(i * (chips.Count - 1) / (double)(MostNodes - 1))]).ToList();
    }

    private static string Percent(double share) => (share * 100).ToString("0", CultureInfo.InvariantCulture) + "%";

    private void Tournaments(TournamentTotals? totals)
    {
        if (totals is not { Played: > 0 })
        {
            Note("No sit-and-gos played yet");
            return;
        }
        var cashed = $"{ChipText.Whole(totals.Cashed)} ({Percent((double)totals.Cashed / totals.Played)})";
        Figure(_chart, "TournamentsPlayed", "Played", ChipText.Whole(totals.Played), -220, -60);
        Figure(_chart, "TournamentsCashed", "Cashed", cashed, -220, -92);
        Figure(_chart, "TournamentsWon", "Won", ChipText.Whole(totals.Won), 220, -60);
        Figure(_chart, "TournamentsNet", "Net", (totals.Net >= 0 ? "+" : "-") + ChipText.Whole(Math.Abs(totals.Net)), 220, -92);
    }

    private void Figure(string name, string caption, string value, float x, float y) => Figure(_content, name, caption, value, x, y);

    private static void Figure(Node parent, string name, string caption, string value, float x, float y)
    {
        var left = parent.AddChild(Ui.Label(caption, 20, new Vector2(200, 28), Ui.Muted, name: name + "Caption"));
        left.Alignment = TextAlign.Left;
        left.Position = new Vector2(x - 100, y);
        var right = parent.AddChild(Ui.Label(value, 20, new Vector2(200, 28), Ui.Text, bold: true, name: name));
        right.Alignment = TextAlign.Right;
        right.Ellipsize = true;
        right.Position = new Vector2(x + 100, y);
    }

    private void Chart(PlayerStatistics statistics)
    {
        var levels = statistics.Levels.gameSettings;
        if (levels.Length == 0) return;
        var results = Enumerable.Range(0, levels.Length).Select(statistics.Record.Level).ToList();
        var most = Math.Max(1, results.Max(r => Math.Max(r.Won, r.Lost)));
        const float width = 800;
        var column = width / levels.Length;
        var axis = _chart.AddChild(new Image(null, "Axis") { Size = new Vector2(width, 2), Color = Ui.Muted.WithAlpha(0.6f), RaycastTarget = false });
        axis.Position = new Vector2(0, Baseline);
        for (var i = 0; i < levels.Length; i++)
        {
            var x = -width / 2 + column * (i + 0.5f);
            var result = results[i];
            Bar("Won" + i, result.Won, most, x, up: true);
            Bar("Lost" + i, result.Lost, most, x, up: false);
            var won = _chart.AddChild(Ui.Label(result.Won == 0 ? "0" : "+" + ChipText.Whole(result.Won), 15, new Vector2(column - 6, 20), WonColor, bold: true, name: "WonFigure" + i));
            won.Ellipsize = true;
            won.Position = new Vector2(x, Baseline + BarHeight + 14);
            var lost = _chart.AddChild(Ui.Label(result.Lost == 0 ? "0" : "-" + ChipText.Whole(result.Lost), 15, new Vector2(column - 6, 20), LostColor, bold: true, name: "LostFigure" + i));
            lost.Ellipsize = true;
            lost.Position = new Vector2(x, Baseline - BarHeight - 14);
            var name = _chart.AddChild(Ui.Label(levels[i].name, 15, new Vector2(column - 6, 20), Ui.Text, name: "LevelName" + i));
            name.Ellipsize = true;
            name.Position = new Vector2(x, Baseline - BarHeight - 36);
        }
    }

    private void Bar(string name, long chips, long most, float x, bool up)
    {
        // A level with chips shows at least a sliver, so a small loss beside a big win is still seen.
        var height = chips == 0 ? 0 : Math.Max(3, BarHeight * chips / (float)most);
        var bar = _chart.AddChild(new Image(null, name) { Size = new Vector2(34, height), Color = up ? WonColor : LostColor, RaycastTarget = false });
        bar.Position = new Vector2(x, Baseline + (up ? height / 2 : -height / 2));
    }

    /// <summary>The best hand's name as the odds meter says it, from its stored cards; the type's name without them.</summary>
    private static string BestHandName(BestHandRecord best) =>
        best.Cards is { Count: > 0 } cards ? MaskRank.Hand.Describe(cards) : PlayerStatistics.HandName(best.Type);
}
