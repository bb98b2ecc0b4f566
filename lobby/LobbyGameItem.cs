using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Tweens;
using AppCore.Profile;
using AppCore.Shell;

namespace AppCore.Lobby;

/// <summary>
/// One level's tile in the lobby: the level's picture and name, and, while the player cannot afford the level, a
/// padlock with the minimum buy-in. A tap on a locked tile shakes the padlock and buzzes the device; either way the
/// tile tells the lobby, which decides what the tap does.
/// </summary>
public sealed class LobbyGameItem : Node
{
    /// <summary>The tile's size in its own units (its art's size).</summary>
    public static readonly Vector2 TileSize = new(260, 340);

    /// <summary>The tile itself.</summary>
    public Button button;

    /// <summary>The level's picture.</summary>
    public Image levelImage;

    /// <summary>The dark veil over a locked tile.</summary>
    public Image lockBG;

    /// <summary>The padlock over a locked tile.</summary>
    public Image lockIcon;

    /// <summary>The level's name, in lower case.</summary>
    public Label levelText;

    /// <summary>What a locked tile says above its minimum buy-in.</summary>
    public Label lockText;

    /// <summary>The minimum buy-in's money text.</summary>
    public Label minBuyInText;

    /// <summary>The level's blinds ("Blinds 250/500"), shown locked or not.</summary>
    public Label blindsText;

    /// <summary>The level on this tile.</summary>
    public GameSettings? info;

    private bool _isLocked;
    private Vector2 _lockRest;

    /// <summary>Builds an empty tile from the game's art; <see cref="Iniitialize"/> puts a level on it.</summary>
    public LobbyGameItem(ResourceLibrary resources, string name = nameof(LobbyGameItem)) : base(name)
    {
        Size = TileSize;
        button = AddChild(new Button(null, null, name: "Button") { Size = TileSize, Color = new Color(0, 0, 0, 0), RaycastTarget = true });
        button.PressedScale = 0.97f;
        levelImage = button.AddChild(new Image(null, "LevelImage") { Size = TileSize, RaycastTarget = false, PreserveAspect = true });
        levelText = button.AddChild(Ui.Label("", 28, new Vector2(236, 36), bold: true, name: "LevelText"));
        levelText.Ellipsize = true;
        levelText.RaycastTarget = false;
        levelText.Position = new Vector2(0, -TileSize.Y / 2 + 34);
        lockBG = button.AddChild(new Image(null, "LockBG") { Size = TileSize - new Vector2(16, 16), Color = new Color(0.02f, 0.03f, 0.06f, 0.7f), RaycastTarget = false });
        // The minimum sits on a strip of its own over the level's art, so it reads over any picture; the strip hides with the veil.
        lockBG.AddChild(new Image(null, "LockStrip") { Size = new Vector2(TileSize.X - 16, 92), Color = new Color(0, 0, 0, 0.55f), RaycastTarget = false })
            .Position = new Vector2(0, -42);
        lockIcon = button.AddChild(new Image(resources.GetSprite(ArtCatalog.Lock), "LockIcon") { Size = new Vector2(70, 80), RaycastTarget = false });
        lockIcon.Position = _lockRest = new Vector2(0, 52);
        lockText = button.AddChild(Ui.Label("Min. Buy-In", 24, new Vector2(220, 30), Ui.Text, name: "LockText"));
        lockText.RaycastTarget = false;
        lockText.Position = new Vector2(0, -18);
        minBuyInText = button.AddChild(Ui.Label("", 38, new Vector2(220, 44), Ui.Gold, bold: true, name: "MinBuyInText"));
        minBuyInText.Ellipsize = true;
        minBuyInText.RaycastTarget = false;
        minBuyInText.Position = new Vector2(0, -58);
        // On a strip of its own just above the level's name, so it reads over any picture, and under the minimum buy-in.
        var blindsStrip = button.AddChild(new Image(null, "BlindsStrip") { Size = new Vector2(TileSize.X - 16, 32), Color = new Color(0, 0, 0, 0.5f), RaycastTarget = false });
        blindsStrip.Position = new Vector2(0, -TileSize.Y / 2 + 72);
        blindsText = blindsStrip.AddChild(Ui.Label("", 22, new Vector2(236, 30), Ui.Text, bold: true, name: "BlindsText"));
        blindsText.Ellipsize = true;
        blindsText.RaycastTarget = false;
        button.Clicked += OnGameButtonClicked;
    }


    /// <summary>Raised on every tap with the tile and its level, locked or not.</summary>
    public event Action<LobbyGameItem, GameSettings>? OnGameButtonClick;

    /// <summary>The level on this tile.</summary>
    public GameSettings? Settings => info;

    /// <summary>Whether the player cannot afford the level; the padlock and the minimum show exactly while it is.</summary>
    public bool isLocked
    {
        get => _isLocked;
        set
        {
            _isLocked = value;
            lockBG.Active = value;
            lockIcon.Active = value;
            lockText.Active = value;
            minBuyInText.Active = value;
            levelText.Text = info?.name.ToLowerInvariant() ?? "";
        }
    }

    /// <summary>Puts <paramref name="settings"/> on the tile, locked or not.</summary>
    public void Iniitialize(GameSettings settings, bool locked)
    {
        info = settings;
        levelImage.Sprite = settings.sprite;
        isLocked = locked;
        minBuyInText.Text = MoneyText.ParseMoney(settings.minBuyIn);
        blindsText.Text = MoneyText.Blinds(settings.smallBlind, settings.bigBlind);
    }

    /// <summary>A tap: a locked tile shakes its padlock and buzzes; then the lobby hears of it.</summary>
    public void OnGameButtonClicked()
    {
        if (info is null) return;
        if (isLocked)
        {
            lockIcon.KillTweens();
            lockIcon.Position = _lockRest;
            lockIcon.ShakePosition(10f, 0.3, 200);
            Stage?.Device.Vibrate();
        }
        OnGameButtonClick?.Invoke(this, info);
    }
}
