using AppCore.Platform;
using AppCore.Platform.Nodes;
using AppCore.Platform.Storage;
using AppCore.Shell;

namespace AppCore.App.Shell;

/// <summary>
/// The window's word when the game cannot start (a settings file it cannot use, a backend that cannot be had): the
/// reason in the game's alert, with one button that quits, rather than a first frame that closes by itself and leaves
/// the reason in a log the player may never open. It stands on its own, since the game it would have shown in was
/// never built.
/// </summary>
internal static class StartFailure
{
    /// <summary>The alert's title.</summary>
    public const string Title = "The Game Cannot Start";

    /// <summary>The label of its one button.</summary>
    public const string QuitLabel = "Quit";

    /// <summary>Shows <paramref name="reason"/> above whatever is on <paramref name="stage"/>; its button quits the game.</summary>
    public static AlertPopup Show(Stage stage, string reason)
    {
        // The alert plays its sounds through the game's sound manager; the settings of a game never built are none.
        if (!stage.Services.Has<SoundManager>())
            stage.Scenes.PersistentRoot.AddChild(stage.Services.Add(new SoundManager(new KeyValueStore(), SoundsPool.FromResources(stage.Resources))));
        var layer = stage.Scenes.PersistentRoot.AddChild(new Canvas(Layers.Popups, "Start failure"));
        var popup = layer.AddChild(new AlertPopup(stage.Resources));
        popup.ShowCancel = false;
        popup.Initialize(Title, reason, stage.App.Quit, null);
        popup.SetOkLabel(QuitLabel);
        return popup;
    }
}
