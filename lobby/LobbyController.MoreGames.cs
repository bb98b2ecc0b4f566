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
    /// asks for it.
    /// </summary>
    public void OnMoreGamesButtonClicked()
    {
        Service<SoundManager>().PlaySound(AppCore.Constants.Sounds.ButtonClick);
        var cache = Service<MoreGameCache>();
        cache.Start();
        if (moreGamesPopup is { IsDestroyed: false }) return;
        var popup = moreGamesPopup = Service<PopupOpener>().Create<MoreGamesPopup>();
        popup.Picked += OnMoreGamePicked;
        popup.Initialize(cache);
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
        // Taken now: the answer comes after the alert has slid out, when the lobby may have gone.
        var opener = Service<ILinkOpener>();
        Service<PopupOpener>().ShowAlertPopup(item.name, OpenPageQuestion, () => opener.Open(item.link), () => { });
    }
}

/// <summary>Opens a game's page outside the game: the desktop's opener, or the one a test gives.</summary>
public interface ILinkOpener
{
    /// <summary>Opens <paramref name="link"/>, an address already checked to be http or https.</summary>
    void Open(string link);
}
