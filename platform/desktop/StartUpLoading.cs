using System.Diagnostics;
using AppCore.Desktop.Native;
using AppCore.Desktop.Rendering;
using AppCore.Desktop.Rendering.Fonts;
using AppCore.Platform.Logging;
using Raylib_cs;

namespace AppCore.Desktop;

/// <summary>
/// The start's strands that need no window: finding the fonts, loading them and reading the kept textures run on the
/// other cores while the window opens; once it is open, the textures are finished (read, or painted and packed) on
/// them while the window keeps answering. Only raylib's own font, for a machine without TrueType fonts, waits for
/// the window.
/// </summary>
internal sealed class StartUpLoading
{
    private readonly DesktopOptions _options;
    private readonly ILog _log;
    private readonly Task<FontFaces?> _facesFound;
    private readonly Task<FontLibrary?> _fontsLoading;
    // Dropped once handed on: its textures must not stay in memory for as long as this does.
    private Task<PackedTextures?>? _keptEarly;
    private readonly TaskCompletionSource<FontLibrary> _loaded = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task<(PackedTextures Packed, bool FromCache, Task<string?>? Saving)>? _painting;
    private FontFaces? _faces;

    private StartUpLoading(DesktopOptions options, ILog log)
    {
        _options = options;
        _log = log;
        // Raylib's messages from the font loading are left out, as they are once the window is open.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Clock = Stopwatch.StartNew();
        _facesFound = Task.Run(FontFinder.Find);
        _fontsLoading = _facesFound.ContinueWith(
            found => found.GetAwaiter().GetResult() is { } faces ? FontLibrary.Load(log, options.CacheFolder, faces) : null, TaskScheduler.Default);
        _keptEarly = _facesFound.ContinueWith(found => TexturePreparer.TryKept(options, found.GetAwaiter().GetResult(), TexturePreparer.LikelyDriverLimit),
            TaskScheduler.Default);
    }

    /// <summary>Started when the fonts began to be looked for: the pictures' and sounds' times in the log count from it.</summary>
    public Stopwatch Clock { get; }

    /// <summary>Starts finding and loading the fonts and reading the kept textures, before the window opens.</summary>
    public static StartUpLoading Start(DesktopOptions options, ILog log) => new(options, log);

    /// <summary>
    /// Starts finishing the textures for the open window's driver; painting, when there is any to do, waits for the
    /// fonts (<see cref="TakeFonts"/>).
    /// </summary>
    public void StartPainting()
    {
        var faces = _faces = _facesFound.GetAwaiter().GetResult();
        var driverLimit = GpuLimits.MaxTextureSize();
        var keptEarly = _keptEarly!;
        _keptEarly = null;
        // Read for another limit, the kept textures are of no use.
        var early = driverLimit == TexturePreparer.LikelyDriverLimit ? keptEarly : null;
        var (options, log, loaded) = (_options, _log, _loaded.Task);
        _painting = Task.Run(() => TexturePreparer.Prepare(options, faces, loaded, driverLimit, log, early));
    }

    /// <summary>The fonts, once loaded (raylib's own loaded here, now that the window is open), handed to the painters too.</summary>
    public FontLibrary TakeFonts()
    {
        var fonts = _fontsLoading.GetAwaiter().GetResult() ?? FontLibrary.Load(_log, _options.CacheFolder, _faces);
        _loaded.SetResult(fonts);
        return fonts;
    }

    /// <summary>Fails the painters' wait for the fonts, which then never come.</summary>
    public void Fail(Exception e) => _loaded.SetException(e);

    /// <summary>The painting under way, to wait for; none before it starts or once taken.</summary>
    public Task? Painting => _painting;

    /// <summary>
    /// The finished textures, whether they came from the cache, and their writing for the next start; let go of here,
    /// so that only the pixels hold the textures in memory until they are uploaded (and kept, for a first start).
    /// </summary>
    public (PackedTextures Packed, bool FromCache, Task<string?>? Saving) TakePainted()
    {
        var result = _painting!.GetAwaiter().GetResult();
        _painting = null;
        return result;
    }

    /// <summary>Waits for painters still at work: they use the fonts, which are freed next.</summary>
    public void WaitForPainters()
    {
        if (_painting is { IsCompleted: false }) _painting.ContinueWith(_ => { }).Wait();
    }
}
