using System.Globalization;
using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Profile;
using AppCore.Profile.Statistics;

namespace AppCore.Shell;

/// <summary>The achievements panel: every award, "Locked" or with the date it was won. It opens and closes without sounds.</summary>
public sealed class AwardsPopup : Popup
{
    /// <summary>Closes the panel.</summary>
    public Button closeBtn;

    /// <summary>The dimming backdrop.</summary>
    public Image blockingFadeArea;

    /// <summary>The sliding panel.</summary>
    public Node panelRoot;

    /// <summary>Where the panel rests hidden.</summary>
    public Node startPoint;

    /// <summary>Where the panel rests shown.</summary>
    public Node endPoint;

    private static readonly Vector2 PanelSize = new(900, 640);
    // Two columns of nine: the ring table's awards and the sit-and-gos' two.
    private const int RowsPerColumn = 9;
    private readonly ResourceLibrary _resources;

    /// <summary>Builds the panel from the game's art; the popup opener creates it by type.</summary>
    public AwardsPopup(ResourceLibrary resources) : base(nameof(AwardsPopup))
    {
        _resources = resources;
        blockingFadeArea = Backdrop;
        (startPoint, endPoint) = Ui.AddSlidePoints(this, PanelSize);
        panelRoot = AddChild(Ui.Panel(resources, PanelSize, "PanelRoot"));
        panelRoot.Position = startPoint.Position;
        panelRoot.AddChild(Ui.Label("Awards", 36, new Vector2(600, 46), Ui.Gold, bold: true, name: "Title")).Position = new Vector2(0, 275);
        panelRoot.AddChild(Ui.Rule(780)).Position = new Vector2(0, 245);
        closeBtn = panelRoot.AddChild(Ui.Button(resources, "blue", "Close", new Vector2(200, 56), name: "CloseButton"));
        closeBtn.Position = new Vector2(0, -272);
    }

    /// <summary>Lists every award, won ones with the date they were won, slides the panel in and wires the close button.</summary>
    public void Initialize()
    {
        var statistics = Service<PlayerStatistics>();
        var awards = statistics.Awards;
        for (var i = 0; i < awards.Count; i++) AddRow(i, awards[i], statistics.WonAt(awards[i]));
        Open();
        closeBtn.Clicked += () => Close(null);
    }

    private void AddRow(int index, Award award, DateTimeOffset? wonAt)
    {
        var column = index / RowsPerColumn;
        var row = panelRoot.AddChild(Ui.DarkPanel(_resources, new Vector2(410, 50), "Goal" + index));
        row.Position = new Vector2(column == 0 ? -212 : 212, 205 - index % RowsPerColumn * 52);
        var coin = row.AddChild(new Image(_resources.GetSprite(ArtCatalog.Coin), "Coin") { RaycastTarget = false, Size = new Vector2(30, 30), GrayscaleAmount = wonAt is null ? 1f : 0f });
        coin.Position = new Vector2(-180, 0);
        var title = row.AddChild(Ui.Label(award.Title, 19, new Vector2(340, 24), name: "Text"));
        title.Alignment = TextAlign.Left;
        title.Ellipsize = true;
        title.Position = new Vector2(15, 10);
        var state = row.AddChild(Ui.Label(wonAt is { } at ? "Won " + at.ToLocalTime().ToString("d MMM yyyy", CultureInfo.InvariantCulture) : "Locked", 15,
            new Vector2(340, 20), wonAt is null ? Ui.Muted : Ui.Gold, name: "State"));
        state.Alignment = TextAlign.Left;
        state.Position = new Vector2(15, -12);
    }

    /// <inheritdoc />
    protected override Button EnterButton => closeBtn;

    /// <inheritdoc />
    protected override Button EscapeButton => closeBtn;

    /// <inheritdoc />
    protected override void PopIn() => SlideIn(panelRoot, endPoint, PopupTiming.Leisurely);

    /// <inheritdoc />
    protected override void PopOut(Action done) => SlideOut(panelRoot, startPoint, PopupTiming.Leisurely, done);
}
