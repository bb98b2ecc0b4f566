using System.Numerics;
using AppCore.Desktop.Art;

namespace AppCore.Desktop.Rendering;

/// <summary>
/// The window's pictures as the driver takes them: every texture's pixels with its whole mip chain, and where each
/// picture, font page and the white spot sits in them. Made on the cores (or read from <see cref="TextureCache"/>),
/// so the loop's thread only hands finished pixels to OpenGL.
/// </summary>
internal sealed class PackedTextures
{
    /// <summary>
    /// One texture: its size, its mip levels and the levels' pixels one after another, deflated until it goes up; four
    /// bytes a pixel, or one for the fonts' coverage.
    /// </summary>
    public sealed record Texture(int Width, int Height, int Levels, PackedChain Chain, int Channels = 4);

    /// <summary>
    /// The font pages' texture and the atlas it is drawn with as one: quads address the two as a single texture,
    /// the atlas's rows first and the sheet's below them (see NodeRenderer's shader), so that text still batches with
    /// the pictures around it while its pages take a quarter of the memory.
    /// </summary>
    public readonly record struct FontSheet(int Host, int Sheet);

    /// <summary>Where something sits: the texture's index in <see cref="Textures"/> and its top-left corner there.</summary>
    public readonly record struct Place(int Texture, int X, int Y);

    /// <summary>A picture as a sprite needs it: its name, size and slicing, and its place.</summary>
    public sealed record Placed(string Path, int Width, int Height, float PixelsPerUnit, Vector4 Border, Place At);

    public required List<Texture> Textures { get; init; }

    /// <summary>The pictures, in the order they were given.</summary>
    public required List<Placed> Pictures { get; init; }

    /// <summary>Each font page's place in the order of the font library's pages, or none for a page that fits no atlas.</summary>
    public required List<Place?> FontPages { get; init; }

    /// <summary>The font pages' one-channel texture and the atlas it pairs with, or none when no page is on it.</summary>
    public required FontSheet? Fonts { get; init; }

    /// <summary>
    /// How many rows quads address in texture <paramref name="texture"/>: the atlas the font sheet pairs with spans
    /// its own rows and the sheet's.
    /// </summary>
    public int AddressedHeight(int texture) =>
        Fonts is { } fonts && fonts.Host == texture ? Textures[texture].Height + Textures[fonts.Sheet].Height : Textures[texture].Height;

    /// <summary>The white spot's top-left corner (it is 8 pixels square), or none when it fits no atlas.</summary>
    public required Place? WhiteSpot { get; init; }

    /// <summary>The textures that go up at once, before the first screen: those of the font pages and the white spot.</summary>
    public IReadOnlySet<int> UpAtOnce => UpAtOnceOf(FontPages, WhiteSpot);

    /// <summary>The textures that go up at once where the font pages and the white spot are as given.</summary>
    public static IReadOnlySet<int> UpAtOnceOf(IEnumerable<Place?> fontPages, Place? whiteSpot) =>
        fontPages.Append(whiteSpot).Where(p => p != null).Select(p => p!.Value.Texture).ToHashSet();

    /// <summary>The log's line about the packing.</summary>
    public required string Report { get; init; }

    /// <summary>The warning about pictures or font pages that fit no atlas, or none.</summary>
    public required string? Warning { get; init; }

    /// <summary>The white spot's side in pixels.</summary>
    public const int SpotSize = 8;

    /// <summary>
    /// Packs <paramref name="pictures"/> and the font <paramref name="pages"/>: pictures larger than
    /// <paramref name="ownTextureSize"/> get a texture each, everything else shares atlas pages
    /// <paramref name="atlasWidth"/> wide and at most <paramref name="atlasMaxHeight"/> tall, and every texture gets
    /// its mip chain. A picture given a sheet in <paramref name="sheets"/> (in the pictures' order) shares a texture
    /// with the other pictures of its sheet only. <paramref name="driverLimit"/> is what the driver said, for the log.
    /// </summary>
    public static PackedTextures Pack(IReadOnlyList<ArtFactory.Picture> pictures, IReadOnlyList<(byte[] Rgba, int Width, int Height)> pages,
        int ownTextureSize, int atlasWidth, int atlasMaxHeight, int? driverLimit, int safeTextureSize, IReadOnlyList<string?>? sheets = null)
    {
        var textures = new List<Texture>();
        var placed = new Placed?[pictures.Count];
        var small = new List<int>();
        var large = 0;
        var onSheets = new Dictionary<string, List<int>>();
        for (var i = 0; i < pictures.Count; i++)
        {
            var picture = pictures[i];
            if (sheets?[i] is { } sheet && picture.Width <= ownTextureSize && picture.Height <= ownTextureSize)
            {
                if (!onSheets.TryGetValue(sheet, out var members)) onSheets[sheet] = members = [];
                members.Add(i);
                continue;
            }
            if (picture.Width <= ownTextureSize && picture.Height <= ownTextureSize)
            {
                small.Add(i);
                continue;
            }
            placed[i] = Describe(picture, new Place(textures.Count, 0, 0));
            textures.Add(Own(picture.Rgba, picture.Width, picture.Height));
            large++;
        }
        // A sheet holds pictures that are drawn together or not at all, such as one look of the deck: the atlas would
        // keep every look on the card, a sheet only the look a screen draws (see TextureInstaller).
        var sheetCount = 0;
        foreach (var members in onSheets.Values)
        {
            var sheetLayout = AtlasPacker.Pack(members.Select(i => (pictures[i].Width, pictures[i].Height)).ToList(), atlasWidth, atlasMaxHeight);
            var sheetPages = new byte[sheetLayout.PageHeights.Length][];
            for (var page = 0; page < sheetPages.Length; page++) sheetPages[page] = new byte[atlasWidth * sheetLayout.PageHeights[page] * 4];
            var firstSheetPage = textures.Count;
            for (var m = 0; m < members.Count; m++)
            {
                var picture = pictures[members[m]];
                if (sheetLayout.Places[m] is not { Fits: true } at)
                {
                    // Too large for a sheet's page: it joins the shared atlas.
                    small.Add(members[m]);
                    continue;
                }
                Blit(picture.Rgba, picture.Width, picture.Height, sheetPages[at.Page], atlasWidth, at.X, at.Y);
                placed[members[m]] = Describe(picture, new Place(firstSheetPage + at.Page, at.X, at.Y));
            }
            foreach (var pixels in sheetPages) textures.Add(Own(pixels, atlasWidth, pixels.Length / 4 / atlasWidth));
            sheetCount += sheetPages.Length;
        }
        // A white spot in the atlas lets plain rectangles batch with pictures.
        var spot = Enumerable.Repeat((byte)255, SpotSize * SpotSize * 4).ToArray();
        var sources = small.Select(i => (pictures[i].Rgba, pictures[i].Width, pictures[i].Height)).Append((spot, SpotSize, SpotSize)).ToList();
        var spotIndex = small.Count;
        var layout = AtlasPacker.Pack(sources.Select(s => (s.Item2, s.Item3)).ToList(), atlasWidth, atlasMaxHeight);

        var atlases = new byte[layout.PageHeights.Length][];
        for (var page = 0; page < atlases.Length; page++) atlases[page] = new byte[atlasWidth * layout.PageHeights[page] * 4];
        // The places never overlap, so the cores can copy the pictures in at once: one at a time this took a fifth of
        // the start-up before the splash, most of it touching the fresh pages for the first time.
        Parallel.For(0, sources.Count, i =>
        {
            if (layout.Places[i] is not { Fits: true } place) return;
            var (rgba, w, h) = sources[i];
            Blit(rgba, w, h, atlases[place.Page], atlasWidth, place.X, place.Y);
        });
        var firstPage = textures.Count;
        for (var page = 0; page < atlases.Length; page++)
        {
            // The atlas goes up at once (it holds the fonts): its chain is kept unpacked for that.
            textures.Add(Own(atlases[page], atlasWidth, layout.PageHeights[page], keepUnpacked: true));
            atlases[page] = [];
        }

        var outside = new List<string>();
        Place? InAtlas(int i) => layout.Places[i] is { Fits: true } p ? new Place(firstPage + p.Page, p.X, p.Y) : null;
        for (var s = 0; s < small.Count; s++)
        {
            var picture = pictures[small[s]];
            if (InAtlas(s) is { } at)
            {
                placed[small[s]] = Describe(picture, at);
                continue;
            }
            outside.Add(picture.Path);
            placed[small[s]] = Describe(picture, new Place(textures.Count, 0, 0));
            textures.Add(Own(picture.Rgba, picture.Width, picture.Height));
        }
        // The font pages are white on alpha, premultiplied: their alpha alone says everything, a byte a pixel. They
        // share a texture of their own, which the atlas of the white spot addresses as its lower rows.
        var fontPages = new List<Place?>();
        var fontLayout = AtlasPacker.Pack(pages.Select(p => (p.Width, p.Height)).ToList(), atlasWidth, atlasMaxHeight);
        FontSheet? fonts = null;
        if (InAtlas(spotIndex) is { } host && fontLayout.PageHeights.Length > 0)
        {
            var sheetHeight = fontLayout.PageHeights[0];
            var coverage = new byte[atlasWidth * sheetHeight];
            var sheet = textures.Count;
            for (var i = 0; i < pages.Count; i++)
            {
                if (fontLayout.Places[i] is not { Fits: true, Page: 0 } at)
                {
                    fontPages.Add(null);
                    continue;
                }
                var (rgba, w, h) = pages[i];
                for (var row = 0; row < h; row++)
                    for (var x = 0; x < w; x++)
                        coverage[(at.Y + row) * atlasWidth + at.X + x] = rgba[(row * w + x) * 4 + 3];
                fontPages.Add(new Place(sheet, at.X, at.Y));
            }
            textures.Add(Own(coverage, atlasWidth, sheetHeight, keepUnpacked: true, channels: 1));
            fonts = new FontSheet(host.Texture, sheet);
        }
        else
        {
            fontPages.AddRange(pages.Select(_ => (Place?)null));
        }
        for (var i = 0; i < pages.Count; i++)
            if (fontPages[i] == null) outside.Add($"a {pages[i].Width}×{pages[i].Height} font page");

        var heights = string.Join(", ", layout.PageHeights.Select(h => $"{atlasWidth}×{h}"));
        var limit = driverLimit is { } max ? max.ToString(System.Globalization.CultureInfo.InvariantCulture) : "an unknown size, " + safeTextureSize + " assumed";
        var onSheet = fontPages.Count(p => p != null);
        var fontLine = fonts is { } f ? $", {onSheet} font {(onSheet == 1 ? "page" : "pages")} into one of a byte a pixel ({atlasWidth}×{textures[f.Sheet].Height})" : "";
        var report = $"{layout.Places.Take(spotIndex).Count(p => p.Fits)} pictures packed into {atlases.Length} atlas " +
                     $"{(atlases.Length == 1 ? "texture" : "textures")} ({heights}, the driver allows {limit}){fontLine}; {large} large pictures have textures of their own" +
                     (sheetCount == 0 ? "." : $", {onSheets.Values.Sum(m => m.Count)} more are on {sheetCount} sheets that go up when drawn.");
        var warning = outside.Count == 0
            ? null
            : $"{outside.Count} pictures or font pages fit no atlas texture and are drawn from textures of their own, which costs draw calls: {string.Join(", ", outside)}.";
        return new PackedTextures
        {
            Textures = textures,
            Pictures = placed.Select(p => p!).ToList(),
            FontPages = fontPages,
            Fonts = fonts,
            WhiteSpot = InAtlas(spotIndex),
            Report = report,
            Warning = warning,
        };
    }

    private static Placed Describe(ArtFactory.Picture picture, Place at) =>
        new(picture.Path, picture.Width, picture.Height, picture.PixelsPerUnit, picture.Border, at);

    // The pictures are painted at up to three pixels a unit and a window shows them smaller, so they need their
    // mipmaps; made on the cores, not by the driver, which took longer than the painting. Only the deflated chain is
    // kept, so a first start holds no more than a later one that reads it from the cache folder.
    private static Texture Own(byte[] pixels, int width, int height, bool keepUnpacked = false, int channels = 4)
    {
        var chain = MipChain.Build(pixels, width, height, out var levels, channels);
        return new Texture(width, height, levels, PackedChain.Pack(chain, keepUnpacked), channels);
    }

    private static void Blit(byte[] source, int width, int height, byte[] atlas, int atlasWidth, int x, int y)
    {
        for (var row = 0; row < height; row++)
            Buffer.BlockCopy(source, row * width * 4, atlas, ((y + row) * atlasWidth + x) * 4, width * 4);
    }
}
