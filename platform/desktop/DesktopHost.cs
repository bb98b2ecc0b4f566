using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using AppCore.Desktop.Art;
using AppCore.Desktop.Native;
using AppCore.Desktop.Rendering;
using AppCore.Desktop.Sound;
using AppCore.Platform;
using AppCore.Platform.App;
using AppCore.Platform.Input;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Resources;
using AppCore.Platform.Timing;
using Raylib_cs;

namespace AppCore.Desktop;

/// <summary>
/// Runs the game in a desktop window: opens a resizable window (the design resolution scaled to fit, aspect kept),
/// paints the pictures and synthesises the sounds, hands the caller a <see cref="Stage"/> to build the game on, and
/// then runs the loop at 60 frames per second: input, the scheduler (timers, tweens, frame updates), audio, drawing.
/// </summary>
public static unsafe class DesktopHost
{
    /// <summary>The exit code when no window can be opened.</summary>
    public const int NoDisplayExitCode = 2;

    /// <summary>The smallest window the player can drag the window to, in screen units.</summary>
    public const int MinimumWidth = 640;

    /// <summary>The smallest window height, in screen units.</summary>
    public const int MinimumHeight = 360;

    /// <summary>
    /// Opens the window and runs until it is closed, the game quits or a time or frame limit passes. Returns 0, or
    /// <see cref="NoDisplayExitCode"/> after one line on standard error when there is no display to open a window on.
    /// </summary>
    public static int Run(DesktopOptions options, ILog log, Action<Stage> setup)
    {
        if (DisplayProbe.WhyNoDisplay() is { } reason)
        {
            Console.Error.WriteLine(reason);
            return NoDisplayExitCode;
        }

        var started = Stopwatch.StartNew();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
        WindowStartGuard.Start();
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        WindowStartGuard.Stop();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Cannot open a window: the display refused to make one (no usable OpenGL 3.3).");
            return NoDisplayExitCode;
        }
        // Below this the popups' texts and buttons grow too small to read and hit.
        Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        Raylib.SetExitKey(KeyboardKey.Null);

        var design = Design.Size;
        var background = new Color(10, 12, 18, 255);
        // The window shows the game's own colour at once, not whatever the display had there, while the rest loads.
        PaintBackground(background);
        log.Info($"First frame shown {ProcessAge.Milliseconds()} ms after the process started.");
        options.WindowOpened?.Invoke();
        FontLibrary? fonts = null;
        NodeRenderer? renderer = null;
        RaylibAudio? audio = null;
        var textures = new List<Texture2D>();
        var events = WindowEvents.Install(log);
        Task<(List<ArtFactory.Picture> Pictures, bool FromCache, Task<string?>? Saving)>? painting = null;
        Task<string?>? saving = null;
        var savingReported = false;
        void ReportSaving()
        {
            if (savingReported || saving is not { IsCompleted: true }) return;
            savingReported = true;
            if (saving.Result is { } problem) log.Warning(problem);
        }
        try
        {
            audio = RaylibAudio.Open(log, options.Sounds);
            fonts = FontLibrary.Load(log, options.CacheFolder);
            var artClock = Stopwatch.StartNew();
            var library = fonts;
            painting = Task.Run(() =>
            {
                var (painted, cached) = LoadOrPaint(options, () => library.ArtFonts, library.ArtFontSource, log, out var save);
                return (painted, cached, save);
            });
            // The window keeps answering, about 30 times a second, while the painters have every core; it may be closed.
            while (Task.WaitAny([painting], LoadingFrameMilliseconds) < 0)
            {
                if (Raylib.WindowShouldClose()) return 0;
                PaintBackground(background);
            }
            var (pictures, fromCache, kept) = painting.GetAwaiter().GetResult();
            saving = kept;
            var artMs = artClock.ElapsedMilliseconds;
            var clips = audio.LoadClips();
            var soundMs = artClock.ElapsedMilliseconds - artMs;
            renderer = new NodeRenderer(fonts, design);

            var scheduler = new Scheduler();
            scheduler.Failure += (what, e) => log.Error($"A {what} failed: {e}");
            var stage = new Stage(scheduler, log, audio, new DesktopDevice(SeededRandom.FromEntropy(), log), renderer, fonts, design);
            renderer.Attach(stage);
            foreach (var sprite in Upload(pictures, textures, renderer, fonts, log)) stage.Resources.AddSprite(sprite);
            foreach (var clip in clips) stage.Resources.AddClip(clip);
            log.Info($"Window open with {fonts.Description}; {pictures.Count} pictures {(fromCache ? "read from the cache" : "painted")} in {artMs} ms, " +
                     $"sounds ready {soundMs} ms later; ready after {started.ElapsedMilliseconds} ms.");
            if (saving != null)
            {
                // The log is written from the loop's thread only, so the background write is reported from there.
                IDisposable? poll = null;
                poll = scheduler.AddUpdate(_ =>
                {
                    if (!saving.IsCompleted) return;
                    poll!.Dispose();
                    ReportSaving();
                });
            }

            // A failing setup propagates to the caller, which knows what it means; the window closes below either way.
            setup(stage);
            try
            {
                Loop(stage, scheduler, renderer, audio, options, log, events);
                stage.App.NotifyQuitting();
                return 0;
            }
            catch (Exception e)
            {
                // The window still closes cleanly below; raylib must never be left drawing after a failure.
                log.Error("The game stopped after an unexpected failure: " + e);
                return 1;
            }
        }
        finally
        {
            // A window closed while the pictures were painted waits for the painters: they use the fonts freed below.
            if (painting is { IsCompleted: false }) painting.ContinueWith(_ => { }).Wait();
            // A short run must not cut the kept pictures off half written; their file is complete or absent anyway.
            saving?.Wait(TimeSpan.FromSeconds(10));
            ReportSaving();
            events?.Dispose();
            foreach (var texture in textures) Raylib.UnloadTexture(texture);
            renderer?.Dispose();
            fonts?.Dispose();
            audio?.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The pictures from the file kept in the data folder when it holds them for this build, else painted on all cores
    /// and written there in the background for the next start; <paramref name="saving"/> then ends with none or the
    /// warning to log (on the loop's thread). The glyphs are loaded only when there is painting to do.
    /// </summary>
    internal static (List<ArtFactory.Picture> Pictures, bool FromCache) LoadOrPaint(DesktopOptions options, Func<ArtFonts> artFonts, string fontSource, ILog log,
        out Task<string?>? saving)
    {
        saving = null;
        if (options.CacheFolder is not { } folder) return (ArtFactory.PaintAll(artFonts(), options.Pictures), false);
        var path = Path.Combine(folder, PictureCache.FileName);
        var key = PictureCache.Key(options.Pictures, fontSource);
        var kept = PictureCache.TryLoad(path, key, out var miss);
        if (kept != null && kept.Select(p => p.Path).SequenceEqual(options.Pictures.Select(o => o.Path))) return (kept, true);
        if (miss != PictureCache.Miss.Missing) log.Info($"Painting the pictures afresh: the kept ones in {path} are {Describe(miss)}.");
        var pictures = ArtFactory.PaintAll(artFonts(), options.Pictures);
        saving = Task.Run(() =>
        {
            try
            {
                PictureCache.Save(path, key, pictures);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"Cannot keep the painted pictures in {path} ({e.Message}); the next start paints them again.";
            }
        });
        return (pictures, false);
    }

    private static string Describe(PictureCache.Miss miss) => miss switch
    {
        PictureCache.Miss.Stale => "from another version",
        PictureCache.Miss.Unreadable => "unreadable",
        _ => "damaged",
    };

    private static void Loop(Stage stage, Scheduler scheduler, NodeRenderer renderer, RaylibAudio audio, DesktopOptions options, ILog log, WindowEvents? events)
    {
        var perf = options.PerfLogPath != null ? new PerfLog(options.PerfLogPath, options.PerfWarmUpFrames) : null;
        var frame = 0;
        var shot = false;
        var elapsed = 0.0;
        var background = new Color(10, 12, 18, 255);
        Raylib.SetTargetFPS(stage.App.TargetFrameRate);
        var targetFps = stage.App.TargetFrameRate;
        while (!Raylib.WindowShouldClose() && !stage.App.QuitRequested)
        {
            var workStart = Stopwatch.GetTimestamp();
            var submitBefore = renderer.SubmitTicks;
            if (stage.App.TargetFrameRate != targetFps)
            {
                targetFps = stage.App.TargetFrameRate;
                Raylib.SetTargetFPS(targetFps);
            }
            var realDelta = Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);
            elapsed += realDelta;

            var screenWidth = Raylib.GetScreenWidth();
            var screenHeight = Raylib.GetScreenHeight();
            var pixelRatio = screenWidth > 0 ? Raylib.GetRenderWidth() / (float)screenWidth : 1f;
            var (offset, zoom) = renderer.Letterbox(screenWidth, screenHeight);
            try
            {
                ReadInput(stage, offset, zoom, events);
            }
            catch (Exception e)
            {
                // A click or focus handler that throws (a service the composition forgot, say) is a fault of that
                // handler, not of the frame: log it as the scheduler's listener logs a failing timer, and go on.
                log.Error("An input handler failed: " + e);
            }

            scheduler.Tick(realDelta * Math.Max(0f, stage.App.TimeScale));
            audio.Update();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            if (zoom > 0) renderer.Draw(stage.Root, offset, zoom, pixelRatio, AppCore.Platform.Rendering.LayerMask.All);
            Rlgl.DrawRenderBatchActive();
            var workEnd = Stopwatch.GetTimestamp();
            perf?.Record(Stopwatch.GetElapsedTime(workStart, workEnd).TotalMilliseconds,
                (renderer.SubmitTicks - submitBefore) * 1000.0 / Stopwatch.Frequency, GC.CollectionCount(0), GC.GetAllocatedBytesForCurrentThread());

            frame++;
            if (options.ScreenshotPath != null && !shot && (options.ScreenshotWhen?.Invoke() ?? frame == options.ScreenshotFrame))
            {
                Screenshot(options.ScreenshotPath, log);
                shot = true;
            }
            Raylib.EndDrawing();
            if (options.QuitAfterSeconds is { } limit && elapsed >= limit) break;
            if (options.QuitAfterFrames is { } frames && frame >= frames) break;
        }
        if (options.ScreenshotPath != null && !shot) log.Warning("The game ended before the screenshot was due.");
        if (perf == null) return;
        perf.Write();
        log.Info("Frame times: " + perf.Summary() + " (written to " + options.PerfLogPath + ")");
    }

    private const int LoadingFrameMilliseconds = 33;

    private static void PaintBackground(Color background)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(background);
        Raylib.EndDrawing();
    }

    private static void ReadInput(Stage stage, Vector2 offset, float zoom, WindowEvents? events)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        stage.App.NotifyPause(Raylib.IsWindowMinimized());
        stage.App.NotifyFocus(Raylib.IsWindowFocused());

        var input = stage.Input;
        // Raylib adds up the wheel's turns of the whole frame, so sampling it once loses none.
        input.Scroll(Raylib.GetMouseWheelMove());
        if (events != null)
        {
            // Every event of the frame in the order it came, the pointer ones where the pointer then was; a frame
            // with a press and its release is a click like any other.
            while (events.TryTake(out var next))
            {
                switch (next.Kind)
                {
                    case WindowEvents.Kind.Press when zoom > 0:
                        input.PressPointer(NodeRenderer.ScreenToStage(stage.DesignSize, offset, zoom, next.Pointer));
                        break;
                    case WindowEvents.Kind.Release when zoom > 0:
                        input.ReleasePointer(NodeRenderer.ScreenToStage(stage.DesignSize, offset, zoom, next.Pointer));
                        break;
                    case WindowEvents.Kind.Key:
                        if (!next.Repeat || Repeats((KeyboardKey)next.Code)) PressKey(input, (KeyboardKey)next.Code, next.Control);
                        break;
                    case WindowEvents.Kind.Character:
                        input.TypeCharacter(next.Code);
                        break;
                }
            }
            if (zoom > 0) input.MovePointer(NodeRenderer.ScreenToStage(stage.DesignSize, offset, zoom, Raylib.GetMousePosition()));
            return;
        }

        // Without the window's events, raylib's state sampled once a frame: keys and characters are queued there too,
        // only a press and release of a button within one frame go unseen.
        var control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) PressKey(input, (KeyboardKey)key, control);
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.PressKey(Key.Backspace, control);
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (!control) input.TypeCharacter(c);

        // A minimised window has no area to point into.
        if (zoom <= 0) return;
        var point = NodeRenderer.ScreenToStage(stage.DesignSize, offset, zoom, Raylib.GetMousePosition());
        input.MovePointer(point);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PressPointer(point);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.ReleasePointer(point);
    }

    // Keys that edit text go on while held, as they do in every text box.
    private static bool Repeats(KeyboardKey key) => key is KeyboardKey.Backspace or KeyboardKey.Delete or KeyboardKey.Left or KeyboardKey.Right;

    private static void PressKey(InputRouter input, KeyboardKey key, bool control)
    {
        if (Map(key) is not { } mapped) return;
        if (mapped == Key.V && control)
        {
            Paste(input);
            return;
        }
        input.PressKey(mapped, control);
    }

    private static void Paste(InputRouter input)
    {
        var text = Raylib.GetClipboardText_();
        if (string.IsNullOrEmpty(text)) return;
        input.TypeText(text.Replace("\r", "").Replace("\n", " "));
    }

    private static Key? Map(KeyboardKey key) => key switch
    {
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Delete => Key.Delete,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Home => Key.Home,
        KeyboardKey.End => Key.End,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.V => Key.V,
        _ => null,
    };

    private static void Screenshot(string path, ILog log)
    {
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full);
        if (directory != null) Directory.CreateDirectory(directory);
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) log.Info("Screenshot written to " + full);
        else log.Error("Could not write the screenshot to " + full);
    }

    // Pictures this large get a texture each; everything smaller shares atlas pages.
    internal const int OwnTextureSize = 600;
    internal const int AtlasWidth = 4096;
    // Where the driver allows it, one page this tall holds every picture and font page; taller would only waste memory.
    internal const int AtlasMaxHeight = 8192;
    // Every driver the window runs on takes this much; used when the driver cannot be asked.
    internal const int SafeTextureSize = 4096;

    private static List<Sprite> Upload(List<ArtFactory.Picture> pictures, List<Texture2D> textures, NodeRenderer renderer, FontLibrary fonts, ILog log)
    {
        var sprites = new List<Sprite>();
        var small = new List<ArtFactory.Picture>();
        foreach (var picture in pictures)
        {
            if (picture.Width <= OwnTextureSize && picture.Height <= OwnTextureSize) small.Add(picture);
            else sprites.Add(MakeSprite(picture, UploadTexture(picture.Rgba, picture.Width, picture.Height, textures), 0, 0, picture.Width, picture.Height));
        }
        var large = sprites.Count;
        // A white spot in the atlas lets plain rectangles batch with pictures.
        var spot = new ArtFactory.Picture("", 8, 8, Enumerable.Repeat((byte)255, 8 * 8 * 4).ToArray(), 1, default);
        small.Add(spot);
        // The font pages join the atlas too, so that text batches with the pictures around it.
        var pages = fonts.Pages;
        var sizes = small.Select(p => (p.Width, p.Height)).Concat(pages.Select(p => (p.Width, p.Height))).ToList();
        var driverLimit = GpuLimits.MaxTextureSize();
        var limit = driverLimit ?? SafeTextureSize;
        var width = Math.Min(AtlasWidth, limit);
        var layout = AtlasPacker.Pack(sizes, width, Math.Min(AtlasMaxHeight, limit));

        var atlases = new byte[layout.PageHeights.Length][];
        for (var page = 0; page < atlases.Length; page++) atlases[page] = new byte[width * layout.PageHeights[page] * 4];
        // The places never overlap, so the cores can copy the pictures in at once: one at a time this took a fifth of
        // the start-up before the splash, most of it touching the fresh pages for the first time.
        Parallel.For(0, sizes.Count, i =>
        {
            if (layout.Places[i] is not { Fits: true } place) return;
            var (rgba, w, h) = i < small.Count ? (small[i].Rgba, small[i].Width, small[i].Height) : (pages[i - small.Count].Rgba, pages[i - small.Count].Width, pages[i - small.Count].Height);
            Blit(rgba, w, h, atlases[place.Page], width, place.X, place.Y);
        });
        var pageTextures = new Texture2D[atlases.Length];
        for (var page = 0; page < atlases.Length; page++) pageTextures[page] = UploadTexture(atlases[page], width, layout.PageHeights[page], textures);

        fonts.Bind(layout.Places.Skip(small.Count).Select(p => p.Fits ? (pageTextures[p.Page], p.X, p.Y) : ((Texture2D, int, int)?)null).ToList());
        var outside = new List<string>();
        for (var i = 0; i < small.Count; i++)
        {
            var place = layout.Places[i];
            if (small[i] == spot)
            {
                if (place.Fits) renderer.UseWhiteSpot(pageTextures[place.Page], (place.X + 4f) / width, (place.Y + 4f) / layout.PageHeights[place.Page]);
                continue;
            }
            if (place.Fits)
            {
                sprites.Add(MakeSprite(small[i], pageTextures[place.Page], place.X, place.Y, width, layout.PageHeights[place.Page]));
                continue;
            }
            outside.Add(small[i].Path);
            sprites.Add(MakeSprite(small[i], UploadTexture(small[i].Rgba, small[i].Width, small[i].Height, textures), 0, 0, small[i].Width, small[i].Height));
        }
        for (var i = small.Count; i < sizes.Count; i++)
            if (!layout.Places[i].Fits) outside.Add($"a {sizes[i].Width}×{sizes[i].Height} font page");

        log.Info($"{sizes.Count - outside.Count} pictures and font pages packed into {atlases.Length} atlas " +
                 $"{(atlases.Length == 1 ? "texture" : "textures")} ({string.Join(", ", layout.PageHeights.Select(h => $"{width}×{h}"))}, " +
                 $"the driver allows {(driverLimit is { } max ? max.ToString(CultureInfo.InvariantCulture) : "an unknown size, " + SafeTextureSize + " assumed")}); " +
                 $"{large} large pictures have textures of their own.");
        if (outside.Count > 0)
            log.Warning($"{outside.Count} pictures or font pages fit no atlas texture and are drawn from textures of their own, " +
                        $"which costs draw calls: {string.Join(", ", outside)}.");
        return sprites;
    }

    private static void Blit(byte[] source, int width, int height, byte[] atlas, int atlasWidth, int x, int y)
    {
        for (var row = 0; row < height; row++)
            Buffer.BlockCopy(source, row * width * 4, atlas, ((y + row) * atlasWidth + x) * 4, width * 4);
    }

    private static Texture2D UploadTexture(byte[] rgba, int width, int height, List<Texture2D> textures)
    {
        // The pictures are painted at up to three pixels a unit and a window shows them smaller, so they need their
        // mipmaps; made on the cores, not by the driver, which took longer than the painting.
        Texture2D texture;
        var chain = MipChain.Build(rgba, width, height, out var levels);
        fixed (byte* pixels = chain)
        {
            var image = new Raylib_cs.Image { Data = pixels, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        textures.Add(texture);
        return texture;
    }

    private static Sprite MakeSprite(ArtFactory.Picture picture, Texture2D texture, int x, int y, int textureWidth, int textureHeight)
    {
        var handle = x == 0 && y == 0 && textureWidth == picture.Width && textureHeight == picture.Height
            ? new TextureHandle(texture)
            : new TextureHandle(texture, x / (float)textureWidth, y / (float)textureHeight,
                (x + picture.Width) / (float)textureWidth, (y + picture.Height) / (float)textureHeight);
        return new Sprite(picture.Path, picture.Width, picture.Height)
        {
            PixelsPerUnit = picture.PixelsPerUnit,
            Border = picture.Border,
            RendererData = handle,
        };
    }
}
