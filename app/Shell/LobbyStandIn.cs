/*
 * Builds a simple lobby scene in code and wires its buttons. Build lays out the background, the
 * profile bar and a panel of four buttons, then adds the popup layer, starts the music and claims
 * waiting chips. It takes the sound manager, game manager and network from the stage's services,
 * which GameComposition.Install registers, so that must have run first. Play goes through
 * OpenFirstLevel, which either loads the table or offers the store.
 */
using System.Numerics;
using AppCore.Backend;
using AppCore.Profile;
using AppCore.Platform;
using AppCore.Platform.Audio;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Platform.Scenes;
using AppCore.Platform.Tweens;
using AppCore.Shell;

namespace AppCore.App.Shell;

/// <summary>
/// The lobby until the level tiles come: the profile bar, and buttons to the store, the settings and the profile
/// editor. It claims the chips waiting for the player as it opens, as the lobby always does.
/// </summary>
internal static class LobbyStandIn
{
    public static void Build(Scene scene, Stage stage)
    {
        var resources = stage.Resources;
        var sound = stage.Services.Get<SoundManager>();
        var manager = stage.Services.Get<GameManager>();
        var network = stage.Services.Get<Network>();
        var root = scene.Root;
        var canvas = root.AddChild(new Canvas(0, "MainCanvas") { Tag = Layers.MainCanvasTag });
        canvas.AddChild(new Image(resources.GetSprite(ArtCatalog.Floor(0)), "Background") { Size = Ui.Screen, RaycastTarget = false });
        // Half as large again as the screen, so the tint reaches past its edges. Like the
        // background it takes no raycasts, leaving clicks to the controls.
        canvas.AddChild(new Image(null, "Shade") { Size = Ui.Screen * 1.5f, Color = new Color(0.02f, 0.03f, 0.07f, 0.35f), RaycastTarget = false });

        var bar = canvas.AddChild(new ProfileBar(resources));
        // Positions count from the centre, so half the screen less half the bar puts the bar's top
        // edge on the screen's: with a height of 720 and a bar of 80, y is 360 - 40 = 320.
        bar.Position = new Vector2(0, Ui.Screen.Y / 2 - bar.Size.Y / 2);

        var panel = canvas.AddChild(Ui.Panel(resources, new Vector2(620, 420), "Welcome"));
        panel.Position = new Vector2(0, -40);
        panel.AddChild(Ui.Label("The Lobby", 44, new Vector2(560, 54), Ui.Gold, bold: true, name: "Title")).Position = new Vector2(0, 160);
        var text = panel.AddChild(Ui.Label("The tables are being set. Meanwhile, pick up some chips or make yourself at home.", 22, new Vector2(520, 60), Ui.Text, name: "Text"));
        text.Wrap = true;
        text.Position = new Vector2(0, 94);
        var play = panel.AddChild(Ui.Button(resources, "green", "Play", new Vector2(300, 74), 30, "PlayButton"));
        play.Position = new Vector2(0, 12);
        var store = panel.AddChild(Ui.Button(resources, "gold", "Chip Store", new Vector2(300, 64), 26, "StoreButton"));
        store.Position = new Vector2(0, -70);
        var profile = panel.AddChild(Ui.Button(resources, "blue", "Edit Profile", new Vector2(240, 60), 24, "ProfileButton"));
        // At 240 wide and centred 128 to either side, this button and Settings leave a gap of 16
        // between them.
        profile.Position = new Vector2(-128, -150);
        var settings = panel.AddChild(Ui.Button(resources, "grey", "Settings", new Vector2(240, 60), 24, "SettingsButton"));
        settings.Position = new Vector2(128, -150);
        // Set before the tween starts, so the panel grows from 0.9 to full size; OutBack
        // overshoots slightly before settling.
        panel.Scale = new Vector2(0.9f);
        panel.ScaleTo(1f, 0.35).SetEase(Ease.OutBack);

        store.Clicked += () =>
        {
            sound.PlaySound(AppCore.Constants.Sounds.ButtonClick);
            // The products are read at the click, not when the lobby is built, so a server reply
            // that arrives in between is used. Without a reply the popup is given null.
            manager.CreateIAPPopup(network.DataFromServer?.data.profile.products, null);
        };
        play.Clicked += () =>
        {
            sound.PlaySound(AppCore.Constants.Sounds.ButtonClick);
            OpenFirstLevel(stage, manager);
        };
        profile.Clicked += bar.OnProfileBtnClicked;
        settings.Clicked += bar.OnSettingsButtonClicked;

        ShellTemplates.AddPopupLayer(root);
        bar.Initialize();
        sound.SetMusic(resources.GetClip(SoundNames.LobbyMusic));
        manager.ClaimGrantedChips();
    }

    /// <summary>
    /// Sits the player down at the first level with all of his chips, as a tap on its tile will; short of its buy-in,
    /// he is offered the store instead.
    /// </summary>
    private static void OpenFirstLevel(Stage stage, GameManager manager)
    {
        var profile = stage.Services.Get<UserProfile>();
        // Needs at least one configured level; an empty list would throw here.
        var level = profile.GameLevelSettings.gameSettings[0];
        // Holding exactly the minimum is enough: with a minimum of 1000, 1000 chips sit down and
        // 999 bring up the alert. The alert path returns without touching the current level.
        if (profile.money < level.minBuyIn)
        {
            manager.ShowAlertPopup("Insufficient Funds",
                "The minimum Buy-In for this level is " + UIHelper.ParseMoney(level.minBuyIn) + ". Would you like to buy some coins?",
                () => manager.CreateIAPPopup(stage.Services.Get<Network>().DataFromServer?.data.profile.products, null), null);
            return;
        }
        // Chosen before the scene is loaded, the same order GameComposition.OpenTable keeps, so
        // the level is in place when the table is built.
        profile.CurrentLevelGameSettings = level;
        manager.LoadAsyncScene(AppCore.Constants.Scenes.PokerGame);
    }
}
