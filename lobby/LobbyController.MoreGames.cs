using AppCore.Backend.MoreGames;
using AppCore.Platform.Logging;
using AppCore.Shell;

namespace AppCore.Lobby;

public sealed partial class LobbyController
{
    /// <summary>The question a tap on a game asks before its page leaves the game.</summary>
    public const string OpenPageQuestion = "Open this page in your browser?";

    /// <summary>The popup of the publisher's other games, while it is open.</summary>
    public MoreGamesPopup? moreGamesPopup;

    /// <summary>
    /// Opens the more-games list on the popup layer. The list is fetched once a run, from the first time the lobby
    /// asks for it; a game without the feed says so in the log and keeps the button harmless.
    /// </summary>
    public void OnMoreGamesButtonClicked()
    {
        Service<SoundManager>().PlaySound(AppCore.Constants.Sounds.ButtonClick);
        var cache = Stage!.Services.Find<MoreGameCache>();
        var layer = Service<PopupOpener>().popupsRoot;
        if (cache is null || layer is null)
        {
            Stage.Log.Warning("The more-games list is not available in this build");
            return;
        }
        cache.Start();
        if (moreGamesPopup is { IsDestroyed: false }) return;
        var popup = moreGamesPopup = layer.AddChild(new MoreGamesPopup(Stage.Resources, cache));
        popup.Picked += OnMoreGamePicked;
        popup.Initialize();
    }

    /// <summary>A game was tapped: its page opens in the browser once the player agrees, and only an http or https page.</summary>
    public void OnMoreGamePicked(MoreGameItem item)
    {
        var log = Stage!.Log;
        if (!MoreGameLinks.IsOpenable(item.link, out _))
        {
            log.Warning($"The more-games link of \"{item.name}\" was not offered: \"{item.link}\" is not an http or https address");
            Service<PopupOpener>().ShowAlertPopup(item.name, "This game's page cannot be opened.", null);
            return;
        }
        Service<PopupOpener>().ShowAlertPopup(item.name, OpenPageQuestion, () => OpenPage(item.link, log), () => { });
    }

    private void OpenPage(string link, ILog log)
    {
        var opener = Stage?.Services.Find<ILinkOpener>();
        if (opener is not null) opener.Open(link);
        else MoreGameLinks.TryOpen(link, log);
    }
}

/// <summary>Opens a game's page outside the game; the desktop's opener unless the composition gives another.</summary>
public interface ILinkOpener
{
    /// <summary>Opens <paramref name="link"/>, an address already checked to be http or https.</summary>
    void Open(string link);
}
