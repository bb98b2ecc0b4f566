using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Profile;

namespace AppCore.Shell;

/// <summary>The achievements panel. Its content is the template's; the code opens it and closes it, without sounds.</summary>
public sealed class AchievmentsPopup : Popup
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

    private static readonly Vector2 PanelSize = new(720, 460);

    /// <summary>Builds the panel from the game's art; the game manager creates it from "Prefabs/AchievmentsPopup".</summary>
    public AchievmentsPopup(ResourceLibrary resources) : base(nameof(AchievmentsPopup))
    {
        blockingFadeArea = Backdrop;
        (startPoint, endPoint) = Ui.AddSlidePoints(this, PanelSize);
        panelRoot = AddChild(Ui.Panel(resources, PanelSize, "PanelRoot"));
        panelRoot.Position = startPoint.Position;
        panelRoot.AddChild(Ui.Label("Achievements", 36, new Vector2(600, 46), Ui.Gold, bold: true, name: "Title")).Position = new Vector2(0, 185);
        panelRoot.AddChild(Ui.Rule(600)).Position = new Vector2(0, 155);
        string[] goals = ["Win your first pot", "Win a hand with a flush or better", "Sit at the High Roller table", "Hold 10M chips"];
        for (var i = 0; i < goals.Length; i++)
        {
            var row = panelRoot.AddChild(Ui.DarkPanel(resources, new Vector2(600, 56), "Goal" + i));
            row.Position = new Vector2(0, 105 - i * 68);
            var coin = row.AddChild(new Image(resources.GetSprite(ArtCatalog.Coin), "Coin") { RaycastTarget = false, Size = new Vector2(30, 30), GrayscaleAmount = 1f });
            coin.Position = new Vector2(-265, 0);
            var label = row.AddChild(Ui.Label(goals[i], 22, new Vector2(440, 30), name: "Text"));
            label.Alignment = TextAlign.Left;
            label.Position = new Vector2(-20, 0);
            row.AddChild(Ui.Label("Locked", 18, new Vector2(100, 26), Ui.Muted, name: "State")).Position = new Vector2(235, 0);
        }
        closeBtn = panelRoot.AddChild(Ui.Button(resources, "blue", "Close", new Vector2(200, 62), name: "CloseButton"));
        closeBtn.Position = new Vector2(0, -178);
    }

    /// <summary>Slides the panel in and wires the close button.</summary>
    public void Initialize()
    {
        Open();
        closeBtn.Clicked += () => Close(null);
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
