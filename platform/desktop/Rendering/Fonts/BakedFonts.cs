using Raylib_cs;

namespace AppCore.Desktop.Rendering.Fonts;

/// <summary>
/// The atlases of both weights at each baked size, and their pages until a texture holds them: from the system's
/// faces (baked or read from the cache), or raylib's own font for both weights.
/// </summary>
internal sealed unsafe class BakedFonts : IDisposable
{
    private readonly List<FontPage> _pages;
    // The fonts whose pages went into a texture the atlas owns.
    private readonly HashSet<(int Style, int Index)> _inSharedTexture = new();
    // raylib's own font is borrowed, not owned: only these rectangles, made for it here, are freed.
    private readonly Rectangle* _builtInRecs;

    /// <summary>The baked faces of <paramref name="atlases"/> (regular, then bold; one per size), waiting as <paramref name="pages"/>.</summary>
    public BakedFonts(Font[][] atlases, List<FontPage> pages)
    {
        Atlases = atlases;
        _pages = pages;
    }

    private BakedFonts(Font builtIn, Rectangle* recs, FontPage page)
    {
        Atlases = [[builtIn], [builtIn]];
        _pages = [page];
        _builtInRecs = recs;
    }

    /// <summary>The fonts by weight (0 regular, 1 bold) and baked size; drawing reads them in place.</summary>
    public Font[][] Atlases { get; }

    /// <summary>The baked atlases still to be uploaded.</summary>
    public IReadOnlyList<FontPage> Pages => _pages;

    /// <summary>
    /// raylib's own font, turned premultiplied and given rectangles of its own, so it can join the atlas like the
    /// others. Needs the window: raylib makes that font as the window opens.
    /// </summary>
    public static BakedFonts BuiltIn(Font builtIn)
    {
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(builtIn.GlyphCount * sizeof(Rectangle)));
        for (var i = 0; i < builtIn.GlyphCount; i++) recs[i] = builtIn.Recs[i];
        var font = builtIn;
        font.Recs = recs;
        var image = Raylib.LoadImageFromTexture(builtIn.Texture);
        Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(&image);
        var rgba = new byte[image.Width * image.Height * 4];
        new Span<byte>(image.Data, rgba.Length).CopyTo(rgba);
        var page = new FontPage { Rgba = rgba, Width = image.Width, Height = image.Height, Style = 0, Index = 0 };
        Raylib.UnloadImage(image);
        return new BakedFonts(font, recs, page);
    }

    /// <summary>
    /// Points every font at its place in a shared texture, so text and pictures draw from one texture and batch
    /// together; <paramref name="places"/> gives, in the order of <see cref="Pages"/>, the texture each page was put
    /// in and its top-left corner there, or none for a page that found no room: that one gets a texture of its own.
    /// </summary>
    public void Bind(IReadOnlyList<(Texture2D Texture, int X, int Y)?> places)
    {
        var left = new List<FontPage>();
        for (var i = 0; i < _pages.Count; i++)
        {
            var page = _pages[i];
            if (places[i] is not { } place)
            {
                left.Add(page);
                continue;
            }
            ref var font = ref Atlases[page.Style][page.Index];
            for (var g = 0; g < font.GlyphCount; g++)
            {
                font.Recs[g].X += place.X;
                font.Recs[g].Y += place.Y;
            }
            font.Texture = place.Texture;
            _inSharedTexture.Add((page.Style, page.Index));
        }
        _pages.Clear();
        _pages.AddRange(left);
        BindOwnTextures();
    }

    /// <summary>Gives each font whose page is still waiting a texture of its own.</summary>
    public void BindOwnTextures()
    {
        foreach (var page in _pages)
        {
            ref var font = ref Atlases[page.Style][page.Index];
            fixed (byte* pixels = page.Rgba)
            {
                var image = new Raylib_cs.Image { Data = pixels, Width = page.Width, Height = page.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var texture = Raylib.LoadTextureFromImage(image);
                Raylib.GenTextureMipmaps(&texture);
                MipFilter.Apply(texture);
                font.Texture = texture;
            }
        }
        // raylib's own font has one page, the regular weight's; the bold weight is the same font.
        if (_builtInRecs != null) Atlases[1][0] = Atlases[0][0];
        _pages.Clear();
    }

    /// <summary>Frees the glyph tables, and the textures that are the fonts' own.</summary>
    public void Dispose()
    {
        if (_builtInRecs != null)
        {
            Raylib.MemFree(_builtInRecs);
            return;
        }
        for (var s = 0; s < Atlases.Length; s++)
            for (var i = 0; i < Atlases[s].Length; i++)
            {
                var font = Atlases[s][i];
                // A shared texture belongs to the atlas; only the glyph tables are the font's own.
                if (_inSharedTexture.Contains((s, i)))
                {
                    Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
                    Raylib.MemFree(font.Recs);
                }
                else
                {
                    Raylib.UnloadFont(font);
                }
            }
    }
}
