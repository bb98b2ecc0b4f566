using System.Runtime.InteropServices;
using AppCore.Desktop.Native;
using AppCore.Desktop.Rendering;
using AppCore.Desktop.Rendering.Fonts;
using AppCore.Platform.Logging;
using AppCore.Platform.Scenes;
using AppCore.Platform.Timing;
using AppCore.Platform.Resources;
using Raylib_cs;

namespace AppCore.Desktop;

/// <summary>
/// Puts the packed textures on the graphics card: those that hold the fonts and the white spot at once, the rest when
/// first drawn. Unloads every texture it put up when disposed.
/// </summary>
internal sealed unsafe class TextureInstaller(ILog log) : IDisposable
{
    private readonly List<Texture2D> _textures = new();
    private int _sceneLoads;
    private TextureStrips? _strips;

    /// <summary>A sprite for each packed picture, drawing nothing until its texture is up.</summary>
    public static List<Sprite> Sprites(PackedTextures packed) => packed.Pictures.Select(MakeSprite).ToList();

    /// <summary>
    /// Points the sprites (made from the same pictures, in order), the fonts and the white spot at the textures, and
    /// uploads those that hold fonts or the white spot. The others go up when first drawn: the large pictures are
    /// each level's table and floor, and a screen shows one level's at most, so the rest stay deflated in memory at
    /// a seventh of their size (a driver without its own memory, such as Mesa's software renderer, keeps every
    /// texture in the game's). A start shows its first screen without waiting for pictures it does not show.
    /// </summary>
    public void Install(PackedTextures packed, List<Sprite> sprites, NodeRenderer renderer, FontLibrary fonts, SceneManager scenes, Scheduler scheduler)
    {
        _strips = TextureStrips.Find();
        var inAtlas = packed.UpAtOnce;
        // The text's sheet is read at its finest level wherever glyphs are drawn at their baked size, so it is never coarse.
        var sparest = packed.Textures.Select((_, i) => packed.Fonts?.Sheet == i ? 0f : packed.Pictures.Where(p => p.At.Texture == i).Select(p => p.PixelsPerUnit).DefaultIfEmpty(0f).Min()).ToArray();
        var slots = packed.Textures.Select((t, i) => MakeSlot(t, sparest[i], takeDown: !inAtlas.Contains(i))).ToArray();
        if (packed.Fonts is { } pair)
        {
            // Glyphs are addressed in the atlas's own texture, below its rows; the renderer reads them from the sheet.
            var (host, sheet) = (slots[pair.Host].Upload(), slots[pair.Sheet].Upload());
            var (hostHeight, addressedHeight) = (packed.Textures[pair.Host].Height, packed.AddressedHeight(pair.Host));
            renderer.UseFontSheet(host.Id, sheet.Id, hostHeight, packed.Textures[pair.Sheet].Height);
            var addressed = host with { Width = packed.Textures[pair.Host].Width, Height = addressedHeight };
            fonts.Bind(packed.FontPages.Select(p => p is { } at ? (addressed, at.X, hostHeight + at.Y) : ((Texture2D, int, int)?)null).ToList());
        }
        else
        {
            fonts.Bind(packed.FontPages.Select(_ => ((Texture2D, int, int)?)null).ToList());
        }
        if (packed.WhiteSpot is { } spot)
        {
            var texture = slots[spot.Texture].Upload();
            var middle = PackedTextures.SpotSize / 2f;
            renderer.UseWhiteSpot(texture, (spot.X + middle) / packed.Textures[spot.Texture].Width, (spot.Y + middle) / packed.AddressedHeight(spot.Texture));
        }
        for (var i = 0; i < sprites.Count; i++)
        {
            var picture = packed.Pictures[i];
            sprites[i].RendererData = Handle(picture, slots[picture.At.Texture], packed.Textures[picture.At.Texture], packed.AddressedHeight(picture.At.Texture));
        }
        log.Info(packed.Report);
        if (packed.Warning != null) log.Warning(packed.Warning);
        var own = slots.Where((_, i) => !inAtlas.Contains(i)).ToList();
        scenes.SceneLoaded += _ => TakeDownUnused(own, scheduler);
    }

    // A new scene is drawn whole on its first frames: a texture of its own (a level's table or floor, the splash's
    // floor) that none of them asked for is not on screen, and goes down until a screen draws it again. The game
    // then holds the large pictures of the screen shown, not of every screen seen since it started.
    private void TakeDownUnused(List<TextureSlot> slots, Scheduler scheduler)
    {
        foreach (var slot in slots) slot.Unmark();
        var load = ++_sceneLoads;
        scheduler.After(UnusedAfterSeconds, () =>
        {
            // A scene loaded since has its own second.
            if (load != _sceneLoads) return;
            foreach (var slot in slots)
                if (!slot.Asked)
                    slot.TakeDown();
        });
    }

    // Long enough for a new scene's first whole frames, whatever the frame rate.
    private const double UnusedAfterSeconds = 1.0;

    private void TakeDown(Texture2D texture)
    {
        _textures.Remove(texture);
        Raylib.UnloadTexture(texture);
        log.Debug($"Texture {texture.Width}×{texture.Height} taken down: the scene shown does not draw it.");
    }

    // A texture whose pictures are painted denser than the window shows them (see MipFilter.FinestLevelBelow) goes
    // up without its finest level, three quarters of its memory, and whole once a picture of it is drawn large enough
    // to read it (NodeRenderer asks) or the window has grown. Pictures of one pixel a unit keep it always.
    private TextureSlot MakeSlot(PackedTextures.Texture packed, float sparest, bool takeDown)
    {
        TextureSlot slot = null!;
        slot = new TextureSlot(() =>
        {
            var coarse = _strips != null && packed.Levels > 1 && sparest / WindowDensity() >= MipFilter.FinestLevelBelow;
            var texture = Upload(packed, coarse ? 1 : 0);
            // A texture that could not be read again went up as a blank, which has nothing to refine.
            slot.Coarse = coarse && texture.Mipmaps == packed.Levels - 1;
            return texture;
        }, takeDown ? TakeDown : null)
        {
            Refiner = up =>
            {
                var whole = Upload(packed, 0, into: up.Id);
                if (whole.Id != up.Id) return up;
                _textures.Remove(up);
                log.Debug($"Texture {packed.Width}×{packed.Height} put up with its finest level: a picture of it is drawn that large.");
                return whole;
            },
        };
        return slot;
    }

    // Screen pixels per design unit in the window as it is now.
    private static float WindowDensity()
    {
        var (width, height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var ratio = width > 0 ? Raylib.GetRenderWidth() / (float)width : 1f;
        return MathF.Max(0.01f, NodeRenderer.Fit(AppCore.Platform.Design.Size, width, height).Zoom * ratio);
    }

    // Unpacked on the cores into memory of its own, which goes back to the system as soon as the driver has its copy
    // (block by block, see TextureStrips): the collector would keep a freed array of that size for a while. The atlas
    // comes unpacked ahead already; after a first start it is the packed array itself, which the start's one full
    // collection takes back.
    private Texture2D Upload(PackedTextures.Texture packed, int firstLevel, uint into = 0)
    {
        try
        {
            return UploadChain(packed, firstLevel, into);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            // Only a chain read again from the cache folder can fail here, when the file changed or broke since the
            // start checked it: the pictures on it draw nothing rather than stop the game, and a start packs afresh.
            log.Warning($"A {packed.Width}×{packed.Height} texture could not be read again from the cache folder ({e.Message}); " +
                        "its pictures are left out until the game starts again.");
            if (into != 0) return new Texture2D { Id = 0 };
            var blank = Raylib.GenImageColor(1, 1, new Color(0, 0, 0, 0));
            var texture = Raylib.LoadTextureFromImage(blank);
            Raylib.UnloadImage(blank);
            _textures.Add(texture);
            return texture;
        }
    }

    // The chain from level firstLevel down, into a new texture, or into the one named into, which the uploader of
    // strips alone can fill afresh. The deflated bytes held for it are let go of once it is up where the cache
    // folder's file keeps them: a refinement reads them again.
    private Texture2D UploadChain(PackedTextures.Texture packed, int firstLevel, uint into)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var (width, height) = MipChain.LevelSize(packed.Width, packed.Height, firstLevel);
        var skipped = MipChain.Length(packed.Width, packed.Height, firstLevel, packed.Channels);
        try
        {
            if (into == 0 && packed.Chain.TakeUnpacked() is { } ready)
            {
                fixed (byte* pixels = ready) return Uploaded(packed, LoadTexture(packed, pixels + skipped, firstLevel), clock);
            }
            // Where the driver can be written to in parts, a texture drawn later is unpacked in blocks as well, so the
            // game gives its copy back as the driver's fills.
            if (_strips != null) packed.Chain.UnpackAhead();
            if (packed.Chain.TakeUnpackedBlocks() is { } blocks)
            {
                if (_strips != null)
                {
                    var id = _strips.Upload(packed.Width, packed.Height, packed.Levels, packed.Channels, blocks, packed.Chain.Length, firstLevel, into);
                    var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = packed.Levels - firstLevel, Format = FormatOf(packed) };
                    return Uploaded(packed, texture, clock);
                }
                var whole = (byte*)NativeMemory.Alloc(checked((nuint)packed.Chain.Length));
                try
                {
                    for (var i = 0; i < blocks.Length; i++)
                        Buffer.MemoryCopy((void*)blocks[i], whole + (long)i * PackedChain.BlockSize, packed.Chain.BlockLength(i), packed.Chain.BlockLength(i));
                    return Uploaded(packed, LoadTexture(packed, whole + skipped, firstLevel), clock);
                }
                finally
                {
                    foreach (var block in blocks) PackedChain.FreeBlock(block);
                    NativeMemory.Free(whole);
                }
            }
            var unpacked = (byte*)NativeMemory.Alloc(checked((nuint)packed.Chain.Length));
            try
            {
                packed.Chain.UnpackInto(unpacked);
                return Uploaded(packed, LoadTexture(packed, unpacked + skipped, firstLevel), clock);
            }
            finally
            {
                NativeMemory.Free(unpacked);
            }
        }
        finally
        {
            packed.Chain.LetGoOfHeld();
        }
    }

    private static Texture2D LoadTexture(PackedTextures.Texture packed, byte* pixels, int firstLevel)
    {
        var (width, height) = MipChain.LevelSize(packed.Width, packed.Height, firstLevel);
        return Raylib.LoadTextureFromImage(new Raylib_cs.Image
            { Data = pixels, Width = width, Height = height, Mipmaps = packed.Levels - firstLevel, Format = FormatOf(packed) });
    }

    private static PixelFormat FormatOf(PackedTextures.Texture packed) =>
        packed.Channels == 1 ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8;

    private Texture2D Uploaded(PackedTextures.Texture packed, Texture2D texture, System.Diagnostics.Stopwatch clock)
    {
        MipFilter.Apply(texture);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        _textures.Add(texture);
        log.Debug($"Texture {packed.Width}×{packed.Height} unpacked and uploaded {(texture.Width < packed.Width ? "without its finest level " : "")}in {clock.Elapsed.TotalMilliseconds:F1} ms.");
        return texture;
    }

    // A sprite draws nothing until its texture is up.
    private static Sprite MakeSprite(PackedTextures.Placed picture) =>
        new(picture.Path, picture.Width, picture.Height) { PixelsPerUnit = picture.PixelsPerUnit, Border = picture.Border };

    private static TextureHandle Handle(PackedTextures.Placed picture, TextureSlot slot, PackedTextures.Texture texture, int addressedHeight)
    {
        var (x, y) = (picture.At.X, picture.At.Y);
        return x == 0 && y == 0 && texture.Width == picture.Width && addressedHeight == picture.Height
            ? new TextureHandle(slot)
            : new TextureHandle(slot, x / (float)texture.Width, y / (float)addressedHeight,
                (x + picture.Width) / (float)texture.Width, (y + picture.Height) / (float)addressedHeight) { AddressedScale = addressedHeight / (float)texture.Height };
    }

    /// <summary>Unloads every texture put up.</summary>
    public void Dispose()
    {
        foreach (var texture in _textures) Raylib.UnloadTexture(texture);
    }
}
