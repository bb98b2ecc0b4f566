using System.Numerics;
using AppCore.Engine;
using AppCore.Platform.Logging;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Profile;
using AppCore.Shell;

namespace AppCore.Table.Board;

/// <summary>One pot: its amount, and after the showdown the strip of its winners' avatars.</summary>
public sealed class PotView : Node
{
    private const int AvatarSlots = 4;

    public Pot? Pot { get; set; }

    /// <summary>Writes the pot in full, as a sit-and-go's few chips are; the short text otherwise.</summary>
    public bool WholeChips { get; set; }
    public readonly Label txtMoney;
    public readonly Node txtMoneyTransform;
    public readonly Canvas canvas;
    public readonly Image winnersBG;
    public readonly Image[] avatarPatterns;
    public readonly Node winnersPanel;

    /// <summary>The "+N" of winners beyond the avatar slots.</summary>
    public readonly Label txtMoreWinners;

    public PotView(ResourceLibrary resources) : base(nameof(PotView))
    {
        canvas = AddChild(new Canvas(3, "Canvas"));
        winnersPanel = canvas.AddChild(new Node("Winners") { Active = false });
        winnersBG = winnersPanel.AddChild(new Image(resources.GetSprite(ArtCatalog.DarkPanel), "Strip")
        {
            Pivot = new Vector2(0, 0.5f),
            Position = new Vector2(-70, -38),
            Size = new Vector2(AppCore.Constants.PotItem.WinnersLayouts[0].StripWidth, 40),
            Type = ImageType.Sliced,
            RaycastTarget = false,
        });
        avatarPatterns = new Image[AvatarSlots];
        for (var i = 0; i < AvatarSlots; i++)
        {
            avatarPatterns[i] = winnersBG.AddChild(new Image(null, "Avatar" + i)
            {
                Position = new Vector2(18 + i * 26, 0),
                Size = new Vector2(28, 28),
                RaycastTarget = false,
                Active = false,
            });
        }
        txtMoreWinners = winnersPanel.AddChild(Ui.Label("", 16, new Vector2(40, 24), Ui.Gold, bold: true, name: "More"));
        txtMoreWinners.Position = new Vector2(76, -38);
        txtMoreWinners.Active = false;
        var plate = canvas.AddChild(new Image(resources.GetSprite(ArtCatalog.DarkPanel), "Plate")
        {
            Size = new Vector2(150, 40),
            Type = ImageType.Sliced,
            RaycastTarget = false,
        });
        plate.AddChild(new Image(resources.GetSprite(ArtCatalog.ChipStack), "Chips") { Position = new Vector2(-56, 0), Scale = new Vector2(0.7f), RaycastTarget = false });
        txtMoneyTransform = plate.AddChild(new Node("Amount") { Position = new Vector2(12, 0) });
        txtMoney = txtMoneyTransform.AddChild(Ui.Label("", 20, new Vector2(110, 30), Color.FromHex("#ffe08a"), bold: true, name: "Text"));
    }

    public void ParseData(Pot pot)
    {
        Pot = pot;
        txtMoney.Text = MoneyText.Chips(pot.money, WholeChips);
    }

    public void SetHiglight(bool value) => canvas.Layer = value ? 10 : 3;

    /// <summary>
    /// Shows the winners' avatars. More winners than slots show the first four and "+N" for the rest, instead of
    /// nobody at all.
    /// </summary>
    public void ShowResult(List<Sprite?> avatarOfPlayers, ILog? log = null)
    {
        var n = avatarOfPlayers.Count;
        if (n == 0) return;
        var shown = Math.Min(n, avatarPatterns.Length);
        if (n > avatarPatterns.Length) log?.Debug("So much avatars!!! fix this!");
        for (var i = 0; i < shown; i++)
        {
            avatarPatterns[i].Sprite = avatarOfPlayers[i];
            avatarPatterns[i].Active = true;
        }
        txtMoreWinners.Active = n > shown;
        txtMoreWinners.Text = n > shown ? "+" + (n - shown) : "";
        var layout = AppCore.Constants.PotItem.WinnersLayouts[shown - 1];
        txtMoneyTransform.Position = new Vector2(layout.AmountX, txtMoneyTransform.Position.Y);
        winnersBG.Size = new Vector2(layout.StripWidth, winnersBG.Size.Y);
        winnersPanel.Active = true;
    }

    public void Clear()
    {
        canvas.Layer = 3;
        txtMoney.Text = "";
    }
}
