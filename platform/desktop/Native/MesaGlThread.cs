using System.Runtime.InteropServices;

namespace AppCore.Desktop.Native;

/// <summary>
/// Asks Mesa's OpenGL for its own driver thread. With it, the driver's share of a frame (checking state, setting up
/// the clear, waking a software renderer's rasteriser threads) runs beside the game's loop instead of inside it; on
/// Mesa's software renderer that is about a third of a frame's work. Other drivers ignore the setting, and a player
/// who set it either way keeps his choice.
/// </summary>
internal static partial class MesaGlThread
{
    private const string Variable = "mesa_glthread";

    private static bool _set;

    /// <summary>Sets the variable for this process before the window's context is made; does nothing once it is set.</summary>
    public static void Request()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) != null) return;
        try
        {
            // Mesa reads the process's C environment, which the runtime's own copy does not reach.
            _set = setenv(Variable, "true", 0) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>
    /// Takes the variable away again once the context is made, so that what the game starts (a browser for the
    /// other games, say) is not handed a setting meant for the game's own window.
    /// </summary>
    public static void Release()
    {
        if (!_set) return;
        _set = false;
        unsetenv(Variable);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}
