using System.Numerics;
using AppCore.Desktop.Native;
using AppCore.Desktop.Rendering;
using Raylib_cs;

namespace AppCore.Desktop;

/// <summary>Opens the game's window and keeps it showing the game's own colour while the content loads.</summary>
internal static class GameWindow
{
    /// <summary>The colour behind everything, shown from the first frame on.</summary>
    public static readonly Color Background = new(10, 12, 18, 255);

    // About 30 loading frames a second: enough to answer the window manager, little enough to leave the cores to the painters.
    private const int LoadingFrameMilliseconds = 33;

    /// <summary>
    /// Opens the resizable window of <paramref name="options"/>; false when the display refused to make one (no
    /// usable OpenGL 3.3).
    /// </summary>
    public static bool Open(DesktopOptions options)
    {
        MesaGlThread.Request();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
        WindowStartGuard.Start();
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        WindowStartGuard.Stop();
        MesaGlThread.Release();
        if (!Raylib.IsWindowReady()) return false;
        // Below this the popups' texts and buttons grow too small to read and hit.
        Raylib.SetWindowMinSize(DesktopHost.MinimumWidth, DesktopHost.MinimumHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        return true;
    }

    /// <summary>
    /// Keeps the window answering, with frames of the background alone, until <paramref name="work"/> has ended; false
    /// when the window was closed first.
    /// </summary>
    public static bool WaitFor(Task work)
    {
        while (Task.WaitAny([work], LoadingFrameMilliseconds) < 0)
        {
            if (Raylib.WindowShouldClose()) return false;
            PaintBackground();
        }
        return true;
    }

    /// <summary>A frame of the background alone; with the renderer, also drawn the way every frame draws (see its Prime).</summary>
    public static void PaintBackground(NodeRenderer? renderer = null)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Background);
        renderer?.Prime(Vector2.Zero, 1f);
        Raylib.EndDrawing();
    }
}
