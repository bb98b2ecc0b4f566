using AppCore.Platform;

namespace AppCore.Desktop;

/// <summary>
/// How the desktop window runs: its title and size, the pictures and sounds the game asks it to make, and the
/// screenshot, limits and frame-time log asked for.
/// </summary>
public sealed record DesktopOptions
{
    /// <summary>The pictures to paint at start-up; each is registered under its path before the game is set up.</summary>
    public IReadOnlyList<PictureOrder> Pictures { get; init; } = [];

    /// <summary>The sounds to synthesise at start-up; each is registered under its name before the game is set up.</summary>
    public IReadOnlyList<SoundOrder> Sounds { get; init; } = [];

    /// <summary>
    /// The folder the painted pictures and baked fonts are kept in between starts, or none to make them at every
    /// start. A missing, stale or damaged file is made afresh and rewritten; a folder that cannot be written only costs
    /// the next start the same work again.
    /// </summary>
    public string? CacheFolder { get; init; }

    /// <summary>The window's title.</summary>
    public string Title { get; init; } = "Kestrel Hold'em";

    /// <summary>The window's width at start, in screen units.</summary>
    public int Width { get; init; } = Design.Width;

    /// <summary>The window's height at start, in screen units.</summary>
    public int Height { get; init; } = Design.Height;

    /// <summary>Where to write a PNG of the window after the first frames, or none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The frame after which the screenshot is taken (enough for the first animations to settle).</summary>
    public int ScreenshotFrame { get; init; } = 150;

    /// <summary>
    /// When set, the screenshot is taken on the first frame after which this holds, instead of at
    /// <see cref="ScreenshotFrame"/>: a moment of the game rather than a frame count.
    /// </summary>
    public Func<bool>? ScreenshotWhen { get; init; }

    /// <summary>Ends the game after this many seconds, or runs until the window is closed.</summary>
    public double? QuitAfterSeconds { get; init; }

    /// <summary>
    /// Ends the game after this many frames, or runs until the window is closed. A run that must reach a given frame
    /// (the screenshot's) ends on a count, so a slow machine only takes longer, where a time limit would cut it short.
    /// </summary>
    public int? QuitAfterFrames { get; init; }

    /// <summary>
    /// When set, every frame moves game time on by this many seconds whatever the wall clock did, and the loop neither
    /// holds to the frame rate nor sleeps: a run of hands takes as long as its frames take to draw, on a busy machine
    /// as on an idle one. For tests of the real window; <see cref="QuitAfterSeconds"/> then counts game time.
    /// </summary>
    public double? FrameStep { get; init; }

    /// <summary>Where to write the per-frame work times, or none.</summary>
    public string? PerfLogPath { get; init; }

    /// <summary>
    /// Called on the main thread as soon as there is a display to open the window on, before the window opens and its
    /// content loads: work that can run beside them starts here. Not called without a display; the window may still
    /// fail to open after it, which the caller then hears as <see cref="DesktopHost.NoDisplayExitCode"/>.
    /// </summary>
    public Action? DisplayFound { get; init; }

    /// <summary>Frames left out of the frame-time summary while the program warms up.</summary>
    public int PerfWarmUpFrames { get; init; } = 240;
}
