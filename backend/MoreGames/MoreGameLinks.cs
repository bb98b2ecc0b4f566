using System.Diagnostics;
using AppCore.Platform.Logging;

namespace AppCore.Backend.MoreGames;

/// <summary>
/// The only way a more-games link leaves the game. The list comes from a publisher we do not control, so a link is
/// handed to the desktop's opener only when it is an absolute http or https address: a file:, javascript: or any
/// other scheme, or a bare command, could run something on the player's machine.
/// </summary>
public static class MoreGameLinks
{
    /// <summary>True when <paramref name="link"/> is an absolute http or https address with a host.</summary>
    public static bool IsOpenable(string? link, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(link) || link.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(link.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>
    /// Opens <paramref name="link"/> with the desktop's opener (xdg-open) when it is openable; false, with a warning,
    /// when it is not or the opener cannot be started. The address goes as one argument, never through a shell.
    /// </summary>
    public static bool TryOpen(string? link, ILog log, Func<ProcessStartInfo, bool>? start = null)
    {
        if (!IsOpenable(link, out var uri))
        {
            log.Warning($"A more-games link was not opened: \"{link}\" is not an http or https address");
            return false;
        }
        var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            if (start is not null) return start(info);
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"The browser could not be opened for {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
