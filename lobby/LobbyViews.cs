using AppCore.Platform.Resources;
using AppCore.Shell;

namespace AppCore.Lobby;

/// <summary>Registers how the lobby's own popup is built: the list of the publisher's other games.</summary>
public static class LobbyViews
{
    /// <summary>Registers the lobby's popup in <paramref name="views"/>, built from the art of <paramref name="resources"/>.</summary>
    public static void Register(ViewFactory views, ResourceLibrary resources) => views.Register(() => new MoreGamesPopup(resources));
}
