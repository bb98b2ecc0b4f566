using System.Runtime.InteropServices;

namespace AppCore.Desktop.Native;

/// <summary>
/// Checks that a window can be opened before raylib tries: raylib carries on after a failed window and crashes on
/// the first draw, so the game must find out first and say so in one line.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Returns none when an X display answers, or the one line that tells the player why there is no window.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "Cannot open a window: no display found (DISPLAY is not set)."
                : "Cannot open a window: no X display found (DISPLAY is not set; the game needs X11 or XWayland).";
        }
        try
        {
            // Xlib must be made thread-safe before its first call; raylib's window layer asks for that too, but later.
            XInitThreads();
            var handle = XOpenDisplay(display);
            if (handle == IntPtr.Zero) return $"Cannot open a window: the display {display} does not answer.";
            // The connection is left open for the life of the game: closing it just before the window layer opens its
            // own made that start crash now and then under Xvfb.
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "Cannot open a window: the X11 library (libX11.so.6) is not installed.";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XInitThreads();

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

}
