using AppCore.Backend.MoreGames;
using AppCore.Platform.Logging;

namespace AppCore.Lobby;

/// <summary>Opens a game's page with the desktop's own opener; a link it cannot open is a warning in <paramref name="log"/>.</summary>
public sealed class DesktopLinkOpener(ILog log) : ILinkOpener
{
    /// <inheritdoc />
    public void Open(string link) => MoreGameLinks.TryOpen(link, log);
}
