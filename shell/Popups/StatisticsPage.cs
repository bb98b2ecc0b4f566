using System.Globalization;
using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Profile;
using AppCore.Profile.Statistics;

namespace AppCore.Shell;

/// <summary>
/// The profile's Statistics page: the player's figures, the best hand with its cards, and a bar chart of the chips won
/// (green, up) and lost (red, down) at each level, drawn with plain nodes.
/// </summary>
public sealed class StatisticsPage : Image
{
    /// <summary>The size of the page's panel.</summary>
    public static readonly Vector2 PanelSize = new(900, 600);

    /// <summary>The green of chips won.</summary>
    public static readonly Color WonColor = Color.FromHex("#4fd67a");

    /// <summary>The red of chips lost.</summary>
    public static readonly Color LostColor = Color.FromHex("#ff6b6b");

    private const float BarHeight = 68;
    private const float Baseline = -92;

    private readonly ResourceLibrary _resources;
    private readonly Node _content;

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
    }

    /// <summary>Returns to the profile editor.</summary>
    public Button BackButton { get; }

    /// <summary>Fills the page with <paramref name="statistics"/> as they stand.</summary>
    public void Show(PlayerStatistics statistics)
    {
        foreach (var child in _content.Children.ToList()) child.Destroy();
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
        _content.AddChild(Ui.Label("Chips won and lost by level", 20, new Vector2(600, 28), Ui.Muted, name: "ChartCaption")).Position = new Vector2(0, 40);
        Chart(statistics);
    }

    private static string Percent(double share) => (share * 100).ToString("0", CultureInfo.InvariantCulture) + "%";

    private void Figure(string name, string caption, string value, float x, float y)
    {
        var left = _content.AddChild(Ui.Label(caption, 20, new Vector2(200, 28), Ui.Muted, name: name + "Caption"));
        left.Alignment = TextAlign.Left;
        left.Position = new Vector2(x - 100, y);
        var right = _content.AddChild(Ui.Label(value, 20, new Vector2(200, 28), Ui.Text, bold: true, name: name));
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
        var axis = _content.AddChild(new Image(null, "Axis") { Size = new Vector2(width, 2), Color = Ui.Muted.WithAlpha(0.6f), RaycastTarget = false });
        axis.Position = new Vector2(0, Baseline);
        for (var i = 0; i < levels.Length; i++)
        {
            var x = -width / 2 + column * (i + 0.5f);
            var result = results[i];
            Bar("Won" + i, result.Won, most, x, up: true);
            Bar("Lost" + i, result.Lost, most, x, up: false);
            var won = _content.AddChild(Ui.Label(result.Won == 0 ? "0" : "+" + ChipText.Whole(result.Won), 15, new Vector2(column - 6, 20), WonColor, bold: true, name: "WonFigure" + i));
            won.Ellipsize = true;
            won.Position = new Vector2(x, Baseline + BarHeight + 14);
            var lost = _content.AddChild(Ui.Label(result.Lost == 0 ? "0" : "-" + ChipText.Whole(result.Lost), 15, new Vector2(column - 6, 20), LostColor, bold: true, name: "LostFigure" + i));
            lost.Ellipsize = true;
            lost.Position = new Vector2(x, Baseline - BarHeight - 14);
            var name = _content.AddChild(Ui.Label(levels[i].name, 15, new Vector2(column - 6, 20), Ui.Text, name: "LevelName" + i));
            name.Ellipsize = true;
            name.Position = new Vector2(x, Baseline - BarHeight - 36);
        }
    }

    private void Bar(string name, long chips, long most, float x, bool up)
    {
        // A level with chips shows at least a sliver, so a small loss beside a big win is still seen.
        var height = chips == 0 ? 0 : Math.Max(3, BarHeight * chips / (float)most);
        var bar = _content.AddChild(new Image(null, name) { Size = new Vector2(34, height), Color = up ? WonColor : LostColor, RaycastTarget = false });
        bar.Position = new Vector2(x, Baseline + (up ? height / 2 : -height / 2));
    }

    /// <summary>The best hand's name as the odds meter says it, from its stored cards; the type's name without them.</summary>
    private static string BestHandName(BestHandRecord best) =>
        best.Cards is { Count: > 0 } cards ? MaskRank.Hand.Describe(cards) : PlayerStatistics.HandName(best.Type);
}
