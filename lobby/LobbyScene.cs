/*
 * Assembles the lobby's node tree and hands back its controller, already started. Build takes the
 * services from the stage, gives the three bonus bars one shared payout, and passes the bars to
 * LobbyController, which places them. Initialize runs last, because it needs the finished tree and
 * can open a popup at once.
 */
using System.Numerics;
using AppCore.Backend;
using AppCore.Bonus;
using AppCore.Platform;
using AppCore.Platform.Nodes;
using AppCore.Platform.Scenes;
using AppCore.Platform.Storage;
using AppCore.Profile;
using AppCore.Shell;

namespace AppCore.Lobby;

/// <summary>Builds the lobby scene: the floor, the lobby's widgets with the bonus bars, and the popup layer.</summary>
public static class LobbyScene
{
    /// <summary>Builds the lobby into <paramref name="scene"/> and starts it; returns its controller.</summary>
    public static LobbyController Build(Scene scene, Stage stage)
    {
        var resources = stage.Resources;
        var services = stage.Services;
        var root = scene.Root;
        var canvas = root.AddChild(new Canvas(0, "MainCanvas") { Tag = Layers.MainCanvasTag });
        canvas.AddChild(new Image(resources.GetSprite(ArtCatalog.Floor(0)), "Background") { Size = Ui.Screen, RaycastTarget = false });
        canvas.AddChild(new Image(null, "Shade") { Size = Ui.Screen * 1.5f, Color = new Color(0.02f, 0.03f, 0.07f, 0.35f), RaycastTarget = false });
        var profile = services.Get<UserProfile>();
        // Fixes how many tiles the controller builds; Initialize later fills tile i from level i
        // of these settings.
        var levels = profile.GameLevelSettings.gameSettings.Length;
        ShellTemplates.AddPopupLayer(root);

        var popups = services.Get<PopupOpener>();
        var sound = services.Get<SoundManager>();
        var bonus = services.Get<BonusGameManager>();
        var payout = new BonusPayout(profile, services.Get<IReminders>(), popups, stage.Log);
        var piggy = new TimedBonusBar(resources, TimedBonusBar.PiggyLook, bonus.Piggy, new PayAtOnce(), payout);
        var scratch = new TimedBonusBar(resources, TimedBonusBar.ScratchLook, bonus.Scratch, new ScratchCardClaim(popups, sound, stage.Device.Random, services.Get<IKeyValueStore>()), payout);
        var luckyWheel = services.Get<LuckyWheel>();
        var wheelClaim = new WheelClaim(luckyWheel, services.Get<StartUpCache>(), payout, popups, sound, services.Get<IKeyValueStore>(), stage.Log);
        var wheel = new TimedBonusBar(resources, TimedBonusBar.WheelLook, luckyWheel.daily, wheelClaim, payout);

        // The three bars have the same type, so swapping two arguments would still compile but put
        // each in the other's place.
        var lobby = canvas.AddChild(new LobbyController(resources, levels, piggy, scratch, wheel));
        lobby.Position = Vector2.Zero;
        // Must follow AddChild, as it reaches services and Stage through the node; on a first
        // launch it asks for a name instead of showing the bars.
        lobby.Initialize();
        return lobby;
    }
}
