using System.Numerics;
using AppCore.Bonus;
using AppCore.Platform;
using AppCore.Platform.Nodes;
using AppCore.Platform.Scenes;
using AppCore.Profile;
using AppCore.Shell;

namespace AppCore.Lobby;

/// <summary>Builds the lobby scene: the floor, the lobby's widgets, its scratch card and the popup layer.</summary>
public static class LobbyScene
{
    /// <summary>Builds the lobby into <paramref name="scene"/> and starts it; returns its controller.</summary>
    public static LobbyController Build(Scene scene, Stage stage)
    {
        var resources = stage.Resources;
        var root = scene.Root;
        var canvas = root.AddChild(new Canvas(0, "MainCanvas") { Tag = Layers.MainCanvasTag });
        canvas.AddChild(new Image(resources.GetSprite(ArtCatalog.Floor(0)), "Background") { Size = Ui.Screen, RaycastTarget = false });
        canvas.AddChild(new Image(null, "Shade") { Size = Ui.Screen * 1.5f, Color = new Color(0.02f, 0.03f, 0.07f, 0.35f), RaycastTarget = false });
        var levels = stage.Services.Get<UserProfile>().GameLevelSettings.gameSettings.Length;
        var popups = ShellTemplates.AddPopupLayer(root);
        // The card sits on the popup layer, under the popups the game manager opens later (the reward notice).
        var scratch = popups.AddChild(new ScratchPopup(resources));
        var wheel = stage.Services.Find<LuckyWheel>() is null ? null : popups.AddChild(new WheelPopup(resources));
        var lobby = canvas.AddChild(new LobbyController(resources, levels, scratch, wheel));
        lobby.Position = Vector2.Zero;
        lobby.Initialize();
        return lobby;
    }
}
