using System.Numerics;
using AppCore.Engine;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Tweens;
using AppCore.Profile;
using AppCore.Shell;

namespace AppCore.Table.Seat;

/// <summary>A seat's name, avatar and stack.</summary>
public sealed class SeatInfo : Node
{
    /// <summary>The material parameter that greys the avatar (0 colour, 1 grey).</summary>
    public const string avatarMaterialKey = "_GrayscaleAmount";

    public readonly Label txtNickname;
    public readonly Label txtMoney;
    public readonly Image imgAvartar;
    public readonly Label txtAddMoney;

    /// <summary>The bot's style as a short badge over the avatar's corner; hidden until a style is shown.</summary>
    public readonly Label txtStyle;
    public readonly Canvas canvas;
    public long money;
    public AvatarSettings? avatar;
    public string nickname = "";
    public Material avatarMaterial;

    /// <summary>Writes the stack in full, as a sit-and-go's few chips are; the short text otherwise.</summary>
    public bool WholeChips;

    public SeatInfo(ResourceLibrary resources) : base(nameof(SeatInfo))
    {
        canvas = AddChild(new Canvas(2, "Canvas"));
        canvas.AddChild(new Image(resources.GetSprite(ArtCatalog.AvatarFrame), "Frame") { Position = new Vector2(0, 8), RaycastTarget = false });
        imgAvartar = canvas.AddChild(new Image(resources.GetSprite(ArtCatalog.Avatar(0)), "Avatar") { Position = new Vector2(0, 8), Scale = new Vector2(0.94f), RaycastTarget = false });
        var plate = canvas.AddChild(new Image(resources.GetSprite(ArtCatalog.DarkPanel), "Plate")
        {
            Position = new Vector2(0, -58),
            Size = new Vector2(150, 52),
            Type = ImageType.Sliced,
            RaycastTarget = false,
        });
        txtNickname = plate.AddChild(new Label("", 17, "Name") { Position = new Vector2(0, 11), Size = new Vector2(142, 22), Style = FontStyle.Bold });
        plate.AddChild(new Image(resources.GetSprite(ArtCatalog.Coin), "Coin") { Position = new Vector2(-50, -11), Scale = new Vector2(0.5f), RaycastTarget = false });
        txtMoney = plate.AddChild(new Label("0", 17, "Stack") { Position = new Vector2(8, -11), Size = new Vector2(108, 22), Color = Color.FromHex("#ffd166"), Style = FontStyle.Bold });
        var badge = canvas.AddChild(new Image(resources.GetSprite(ArtCatalog.DarkPanel), "StyleBadge")
        {
            // Hung under the name plate: clear of the cards, the role badge and the dealer button around the avatar.
            Position = new Vector2(0, -92),
            Size = new Vector2(76, 22),
            Type = ImageType.Sliced,
            RaycastTarget = false,
            Active = false,
        });
        txtStyle = badge.AddChild(new Label("", 14, "Style") { Size = new Vector2(72, 20), Color = Color.FromHex("#9be7ff"), Style = FontStyle.Bold });
        var effect = canvas.AddChild(new Node("AddMoney") { Active = false });
        txtAddMoney = effect.AddChild(new Label("", 20, "Text") { Size = new Vector2(160, 26), Color = Color.FromHex("#8dff8a"), Style = FontStyle.Bold });
        // Each seat greys its own avatar: the image keeps a material of its own.
        avatarMaterial = imgAvartar.Material = new Material();
        avatarMaterial.SetFloat(avatarMaterialKey, 0f);
    }

    public void ParseData(string nickName, long money, AvatarSettings? avatar)
    {
        this.money = money;
        this.avatar = avatar;
        nickname = nickName;
        txtNickname.Text = nickName;
        TweenMoney(money, money);
        imgAvartar.Sprite = avatar?.sprite ?? imgAvartar.Sprite;
    }

    /// <summary>Shows the style's badge (for example "TAG" for Tight-Aggressive) on the seat.</summary>
    public void ShowStyle(string badge, string name, Color colour)
    {
        txtStyle.Text = badge;
        txtStyle.Color = colour;
        txtStyle.Parent!.Active = badge.Length > 0;
        txtStyle.Parent.Name = "StyleBadge " + name;
    }

    public void ParseMoney(long money)
    {
        TweenMoney(this.money, money);
        this.money = money;
    }

    public void TweenMoney(long lastValue, long curValue)
    {
        if (lastValue == curValue)
        {
            // Only the label changes; a running count-up to an older value must not overwrite it.
            this.TweenNumber(curValue, curValue, 0, v => txtMoney.Text = MoneyText.Chips((long)v, WholeChips), "money");
            txtMoney.Text = MoneyText.Chips(curValue, WholeChips);
            return;
        }
        this.TweenNumber(lastValue, curValue, 0.7, v => txtMoney.Text = MoneyText.Chips((long)v, WholeChips), "money");
    }

    public void AvatarMaterialSetActive(bool value, bool animated)
    {
        var target = value ? 1f : 0f;
        if (animated) imgAvartar.TweenMaterial(avatarMaterialKey, target, 1.0);
        else
        {
            imgAvartar.KillTweens();
            avatarMaterial.SetFloat(avatarMaterialKey, target);
        }
    }

    public void OnWin() => canvas.Layer = 6;

    public void Clear() => canvas.Layer = 2;

    public void OnEffectAddMoney(long amount)
    {
        var parent = txtAddMoney.Parent!;
        parent.Active = true;
        parent.Position = new Vector2(parent.Position.X, 0);
        txtAddMoney.Text = "+ " + MoneyText.Chips(amount, WholeChips);
        parent.MoveYTo(150, 2).Then(() =>
        {
            parent.Active = false;
            parent.Position = new Vector2(txtAddMoney.Position.X, txtAddMoney.Position.Y + 150);
        });
    }
}
