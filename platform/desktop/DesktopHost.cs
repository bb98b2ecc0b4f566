using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using AppCore.Desktop.Art;
using AppCore.Desktop.Native;
using AppCore.Desktop.Rendering;
using AppCore.Desktop.Rendering.Fonts;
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
        // The window and the first frame take a fifth of a second; the backend's start, for one, takes longer still.
        options.DisplayFound?.Invoke();
        // Finding the fonts, loading them and reading the kept textures need no window, so they run on the other cores
        // while it opens. Only raylib's own font, for a machine without TrueType fonts, waits for the window.
        // Raylib's messages from the font loading are left out, as they are once the window is open.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var artClock = Stopwatch.StartNew();
        var facesFound = Task.Run(FontFinder.Find);
        var fontsLoading = facesFound.ContinueWith(
            found => found.GetAwaiter().GetResult() is { } faces ? FontLibrary.Load(log, options.CacheFolder, faces) : null, TaskScheduler.Default);
        var keptEarly = facesFound.ContinueWith(found => TryKept(options, found.GetAwaiter().GetResult(), LikelyDriverLimit), TaskScheduler.Default);
        MesaGlThread.Request();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
        WindowStartGuard.Start();
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        WindowStartGuard.Stop();
        MesaGlThread.Release();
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
        FontLibrary? fonts = null;
        NodeRenderer? renderer = null;
        RaylibAudio? audio = null;
        var textures = new List<Texture2D>();
        var events = WindowEvents.Install(log);
        Task<(PackedTextures Packed, bool FromCache, Task<string?>? Saving)>? painting = null;
        Task<string?>? saving = null;
        IDisposable? keptPixels = null;
        var savingReported = false;
        void ReportSaving()
        {
            if (savingReported || saving is not { IsCompleted: true }) return;
            savingReported = true;
            if (saving.Result is { } problem) log.Warning(problem);
        }
        try
        {
            // Painting, when there is any to do, waits for the fonts.
            var faces = facesFound.GetAwaiter().GetResult();
            var driverLimit = GpuLimits.MaxTextureSize();
            var loaded = new TaskCompletionSource<FontLibrary>(TaskCreationOptions.RunContinuationsAsynchronously);
            var early = driverLimit == LikelyDriverLimit ? keptEarly : null;
            // Read for another limit, the kept textures are of no use: their file's mapping goes once the read is over.
            if (early == null)
                _ = keptEarly.ContinueWith(read => { if (read.IsCompletedSuccessfully) read.Result?.Pixels?.Dispose(); }, TaskScheduler.Default);
            painting = Task.Run(() => Prepare(options, faces, loaded.Task, driverLimit, log, early));
            try
            {
                audio = RaylibAudio.Open(log, options.Sounds);
                fonts = fontsLoading.GetAwaiter().GetResult() ?? FontLibrary.Load(log, options.CacheFolder, faces);
                loaded.SetResult(fonts);
            }
            catch (Exception e)
            {
                loaded.SetException(e);
                throw;
            }
            // The window keeps answering, about 30 times a second, while the painters have every core; it may be closed.
            while (Task.WaitAny([painting], LoadingFrameMilliseconds) < 0)
            {
                if (Raylib.WindowShouldClose()) return 0;
                PaintBackground(background);
            }
            var (packed, fromCache, kept) = painting.GetAwaiter().GetResult();
            keptPixels = packed.Pixels;
            // Only the pixels below hold the textures in memory until they are uploaded (and kept, for a first start).
            painting = null;

            saving = kept;
            var artMs = artClock.ElapsedMilliseconds;
            var clips = audio.LoadClips();
            var soundMs = artClock.ElapsedMilliseconds - artMs;
            renderer = new NodeRenderer(fonts.Measurer, fonts.Drawer, design);

            var scheduler = new Scheduler();
            scheduler.Failure += (what, e) => log.Error($"A {what} failed: {e}");
            var stage = new Stage(scheduler, log, audio, new DesktopDevice(SeededRandom.FromEntropy(), log), renderer, fonts.Measurer, design);
            renderer.Attach(stage);
            var sprites = packed.Pictures.Select(MakeSprite).ToList();
            foreach (var sprite in sprites) stage.Resources.AddSprite(sprite);
            foreach (var clip in clips) stage.Resources.AddClip(clip);

            // The game is built before the textures go up, so that what it starts off the loop (the backend's services
            // and its first request) runs meanwhile; nothing is drawn before the first frame of the loop below.
            // A failing setup propagates to the caller, which knows what it means; the window closes below either way.
            setup(stage);

            UploadInTurn(scheduler, Install(packed, sprites, textures, renderer, fonts, log), keptPixels);
            PaintBackground(background, renderer);
            var pictureCount = packed.Pictures.Count;
            // The textures still waiting keep their own pixels (a kept file's mapping stays until the last is up); the
            // collector may have the rest back.
            packed = null;
            log.Info($"Window open with {fonts.Description}; {pictureCount} pictures {(fromCache ? "read from the cache" : "painted")} in {artMs} ms, " +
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
            keptPixels?.Dispose();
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
        AppCore.Platform.Rendering.DrawList? shown = null;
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
                ReadInput(stage, offset, zoom, events, shown);
            }
            catch (Exception e)
            {
                // A click or focus handler that throws (a service the composition forgot, say) is a fault of that
                // handler, not of the frame: log it as the scheduler's listener logs a failing timer, and go on.
                log.Error("An input handler failed: " + e);
            }
            finally
            {
                stage.Input.LendShownList(null);
            }

            scheduler.Tick(realDelta * Math.Max(0f, stage.App.TimeScale));
            audio.Update();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            shown = null;
            if (zoom > 0)
            {
                renderer.Draw(stage.Root, offset, zoom, pixelRatio, AppCore.Platform.Rendering.LayerMask.All);
                shown = renderer.DrawnList;
            }
            var workEnd = Stopwatch.GetTimestamp();
            perf?.Record(Stopwatch.GetElapsedTime(workStart, workEnd).TotalMilliseconds,
                (renderer.SubmitTicks - submitBefore) * 1000.0 / Stopwatch.Frequency, GC.CollectionCount(0), GC.GetAllocatedBytesForCurrentThread(),
                renderer.LastBatch.DrawCalls, renderer.LastBatch.Vertices);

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

    // A frame of the background alone; with the renderer, also drawn the way every frame draws (see its Prime).
    private static void PaintBackground(Color background, NodeRenderer? renderer = null)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(background);
        renderer?.Prime(Vector2.Zero, 1f);
        Raylib.EndDrawing();
    }

    private static void ReadInput(Stage stage, Vector2 offset, float zoom, WindowEvents? events, AppCore.Platform.Rendering.DrawList? shown)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        var (paused, focused) = (stage.App.IsPaused, stage.App.HasFocus);
        stage.App.NotifyPause(Raylib.IsWindowMinimized());
        stage.App.NotifyFocus(Raylib.IsWindowFocused());
        // The pointer is tested against what the last frame drew for as long as that is what is there: no game code
        // has run since, unless the pause or the focus just changed.
        if (paused == stage.App.IsPaused && focused == stage.App.HasFocus) stage.Input.LendShownList(shown);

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
    // What Mesa and most desktop drivers allow. The kept textures are read for it before the window can ask the
    // driver; a driver that allows another size has them read again for its own.
    internal const int LikelyDriverLimit = 16384;

    private static (int Width, int MaxHeight) AtlasSize(int? driverLimit)
    {
        var limit = driverLimit ?? SafeTextureSize;
        return (Math.Min(AtlasWidth, limit), Math.Min(AtlasMaxHeight, limit));
    }

    private static byte[] TextureKey(DesktopOptions options, FontFaces faces, int? driverLimit)
    {
        var (width, maxHeight) = AtlasSize(driverLimit);
        return TextureCache.Key(PictureCache.Key(options.Pictures, faces.ArtFontSource), faces.PagesKey, OwnTextureSize, width, maxHeight, driverLimit);
    }

    /// <summary>The textures kept in the data folder for these pictures, fonts and driver limit, or none; a miss is silent.</summary>
    internal static PackedTextures? TryKept(DesktopOptions options, FontFaces? faces, int? driverLimit)
    {
        if (options.CacheFolder is not { } folder || faces == null) return null;
        // The pictures' own file tells of anything worth a line when they are made afresh.
        var kept = TextureCache.TryLoad(Path.Combine(folder, TextureCache.FileName), TextureKey(options, faces, driverLimit), out _);
        return kept != null && kept.FontPages.Count == FontBaker.PageCount &&
               kept.Pictures.Select(p => p.Path).SequenceEqual(options.Pictures.Select(o => o.Path))
            ? kept
            : null;
    }

    /// <summary>
    /// The textures finished for the driver: from the file kept in the data folder when it holds them for these
    /// pictures, fonts and driver, else packed on the cores from the pictures (read or painted, see
    /// <see cref="LoadOrPaint"/>) and written there in the background; <c>Saving</c> then ends with none or the warning
    /// to log on the loop's thread. Those kept textures may have been looked for already, with this driver limit, as
    /// <paramref name="early"/>.
    /// </summary>
    internal static (PackedTextures Packed, bool FromCache, Task<string?>? Saving) Prepare(DesktopOptions options, FontFaces? faces,
        Task<FontLibrary> loading, int? driverLimit, ILog log, Task<PackedTextures?>? early = null)
    {
        var kept = early != null ? early.GetAwaiter().GetResult() : TryKept(options, faces, driverLimit);
        if (kept != null) return (kept, true, null);
        var fonts = loading.GetAwaiter().GetResult();
        var (pictures, fromCache) = LoadOrPaint(options, () => fonts.ArtFonts, fonts.ArtFontSource, log, out var picturesSaving);
        var (width, maxHeight) = AtlasSize(driverLimit);
        var packed = PackedTextures.Pack(pictures, fonts.Pages.Select(p => (p.Rgba, p.Width, p.Height)).ToList(), OwnTextureSize, width, maxHeight,
            driverLimit, SafeTextureSize);
        if (options.CacheFolder is not { } folder || faces == null) return (packed, fromCache, picturesSaving);
        var path = Path.Combine(folder, TextureCache.FileName);
        var key = TextureKey(options, faces, driverLimit);
        var texturesSaving = Task.Run(() =>
        {
            try
            {
                TextureCache.Save(path, key, packed);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"Cannot keep the packed textures in {path} ({e.Message}); the next start packs them again.";
            }
        });
        var saving = picturesSaving == null
            ? texturesSaving
            : Task.WhenAll(picturesSaving, texturesSaving).ContinueWith(both => both.Result.FirstOrDefault(problem => problem != null), TaskScheduler.Default);
        return (packed, fromCache, saving);
    }

    // Points the sprites (made from the same pictures, in order), the fonts and the white spot at the textures, and
    // uploads those that hold fonts or the white spot. The others go up when first drawn or when their turn comes
    // (one a frame, see UploadInTurn): a start shows its first screen without waiting for pictures it does not show.
    // Returns the textures still waiting.
    private static List<TextureSlot> Install(PackedTextures packed, List<Sprite> sprites, List<Texture2D> textures, NodeRenderer renderer, FontLibrary fonts, ILog log)
    {
        var slots = packed.Textures.Select(t => new TextureSlot(() => UploadTexture(t, textures))).ToArray();
        fonts.Bind(packed.FontPages.Select(p => p is { } at ? (slots[at.Texture].Upload(), at.X, at.Y) : ((Texture2D, int, int)?)null).ToList());
        if (packed.WhiteSpot is { } spot)
        {
            var texture = slots[spot.Texture].Upload();
            var middle = PackedTextures.SpotSize / 2f;
            renderer.UseWhiteSpot(texture, (spot.X + middle) / texture.Width, (spot.Y + middle) / texture.Height);
        }
        for (var i = 0; i < sprites.Count; i++)
        {
            var picture = packed.Pictures[i];
            sprites[i].RendererData = Handle(picture, slots[picture.At.Texture], packed.Textures[picture.At.Texture]);
        }
        log.Info(packed.Report);
        if (packed.Warning != null) log.Warning(packed.Warning);
        return slots.Where(s => !s.IsUp).ToList();
    }

    // Uploads the waiting textures one a frame, so that none is first needed in the middle of a scene.
    // Then the pixels they were uploaded from are let go of.
    private static void UploadInTurn(Scheduler scheduler, List<TextureSlot> waiting, IDisposable? pixels)
    {
        if (waiting.Count == 0)
        {
            pixels?.Dispose();
            return;
        }
        var next = 0;
        IDisposable? turn = null;
        turn = scheduler.AddUpdate(_ =>
        {
            while (next < waiting.Count && waiting[next].IsUp) next++;
            if (next < waiting.Count) waiting[next++].Upload();
            if (next < waiting.Count) return;
            turn!.Dispose();
            pixels?.Dispose();
        });
    }

    private static Texture2D UploadTexture(PackedTextures.Texture packed, List<Texture2D> textures)
    {
        Texture2D texture;
        using (var pinned = packed.Chain.Pin())
        {
            var image = new Raylib_cs.Image { Data = pinned.Pointer, Width = packed.Width, Height = packed.Height, Mipmaps = packed.Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        MipFilter.Apply(texture);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        textures.Add(texture);
        return texture;
    }

    // A sprite draws nothing until its texture is up.
    private static Sprite MakeSprite(PackedTextures.Placed picture) =>
        new(picture.Path, picture.Width, picture.Height) { PixelsPerUnit = picture.PixelsPerUnit, Border = picture.Border };

    private static TextureHandle Handle(PackedTextures.Placed picture, TextureSlot slot, PackedTextures.Texture texture)
    {
        var (x, y) = (picture.At.X, picture.At.Y);
        return x == 0 && y == 0 && texture.Width == picture.Width && texture.Height == picture.Height
            ? new TextureHandle(slot)
            : new TextureHandle(slot, x / (float)texture.Width, y / (float)texture.Height,
                (x + picture.Width) / (float)texture.Width, (y + picture.Height) / (float)texture.Height);
    }
}
