using AppCore.Desktop.Rendering;
using AppCore.Desktop.Rendering.Fonts;
using AppCore.Platform.Logging;
using AppCore.Platform.Resources;
using AppCore.Platform.Timing;
using Raylib_cs;

namespace AppCore.Desktop;

/// <summary>
/// Puts the packed textures on the graphics card: those the first screen needs at once, the rest one a frame or when
/// first drawn. Unloads every texture it put up, and lets go of the pixels they came from, when disposed.
/// </summary>
internal sealed unsafe class TextureInstaller(IDisposable? pixels) : IDisposable
{
    private readonly List<Texture2D> _textures = new();

    /// <summary>A sprite for each packed picture, drawing nothing until its texture is up.</summary>
    public static List<Sprite> Sprites(PackedTextures packed) => packed.Pictures.Select(MakeSprite).ToList();

    /// <summary>
    /// Points the sprites (made from the same pictures, in order), the fonts and the white spot at the textures, and
    /// uploads those that hold fonts or the white spot. The others go up when first drawn or when their turn comes,
    /// one a frame from <paramref name="scheduler"/>: a start shows its first screen without waiting for pictures it
    /// does not show.
    /// </summary>
    public void Install(PackedTextures packed, List<Sprite> sprites, NodeRenderer renderer, FontLibrary fonts, Scheduler scheduler, ILog log)
    {
        var slots = packed.Textures.Select(t => new TextureSlot(() => Upload(t))).ToArray();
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
        UploadInTurn(scheduler, slots.Where(s => !s.IsUp).ToList());
    }

    // Uploads the waiting textures one a frame, so that none is first needed in the middle of a scene.
    // Then the pixels they were uploaded from are let go of.
    private void UploadInTurn(Scheduler scheduler, List<TextureSlot> waiting)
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

    private Texture2D Upload(PackedTextures.Texture packed)
    {
        Texture2D texture;
        using (var pinned = packed.Chain.Pin())
        {
            var image = new Raylib_cs.Image { Data = pinned.Pointer, Width = packed.Width, Height = packed.Height, Mipmaps = packed.Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        MipFilter.Apply(texture);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        _textures.Add(texture);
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

    /// <summary>Unloads every texture put up, then lets go of the pixels (a kept file's mapping) if no upload did.</summary>
    public void Dispose()
    {
        foreach (var texture in _textures) Raylib.UnloadTexture(texture);
        pixels?.Dispose();
    }
}
