using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace AppCore.Desktop.Native;

/// <summary>
/// Watches raylib's messages while the window opens. When GLFW cannot reach the display or make the window, raylib
/// still goes on to call OpenGL, which is not there, and the process dies of a segmentation fault. This leaves first,
/// with one clear line and the no-display exit code. It happens when a display disappears or refuses the connection
/// between the display check and the window (seen with virtual displays on a busy machine).
/// </summary>
internal static unsafe class WindowStartGuard
{
    /// <summary>Watches from now until <see cref="Stop"/>.</summary>
    public static void Start()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Hands raylib's messages back to raylib, errors only.</summary>
    public static void Stop()
    {
        Raylib.SetTraceLogCallback(null);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        var text = Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
        if (!text.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal)) return;
        Console.Error.WriteLine("Cannot open a window: the display refused the connection or the window.");
        Console.Error.Flush();
        Environment.Exit(DesktopHost.NoDisplayExitCode);
    }
}
