/*
 * Drives PictureLoader and FontLibrary against a cache in a temporary folder, and checks that a
 * hit returns the same bytes and a miss leads to fresh ones. xUnit builds a new instance for each
 * test case, so no case sees another's files. A load that paints hands back a saving task, which
 * ends in null on success or in a warning text. That task must be awaited before the cache file is
 * read, damaged or deleted with its folder.
 */
using System.Numerics;
using AppCore.Desktop.Art;
using AppCore.Desktop.Rendering;
using AppCore.Desktop.Rendering.Fonts;
using AppCore.Platform.Logging;
using AppCore.Platform.Nodes;

namespace AppCore.Desktop.Tests;

/// <summary>
/// The painted pictures kept between starts, with a few real pictures that need no font: a start that finds them reads
/// exactly what was painted, and any file that is not exactly right is painted over without a word to the player.
/// </summary>
public sealed class PictureCacheTests : IDisposable
{
    /// <summary>
    /// An empty glyph map will do because the orders below draw no text. It is passed through a
    /// delegate, which lets a test notice whether the loader asks for fonts.
    /// </summary>
    private static readonly ArtFonts NoFonts = new(new Dictionary<int, GlyphFont>());

    /// <summary>
    /// The panel alone has a border other than zero, so it is the one that shows whether borders
    /// survive the cache.
    /// </summary>
    private static readonly IReadOnlyList<PictureOrder> Orders =
    [
        new("UI/glow", new Vector2(80, 80), 2, Vector4.Zero, Paintings.Glow),
        new("UI/ring", new Vector2(112, 112), 2, Vector4.Zero, Paintings.Ring),
        new("UI/panel", new Vector2(200, 200), 2, new Vector4(40, 40, 40, 40), Paintings.Panel),
        new("Cards/back", new Vector2(100, 140), 2, Vector4.Zero, Paintings.CardBack),
    ];

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("kestrel-art-cache-");

    /// <summary>
    /// Nothing here creates this subfolder; saving the cache has to.
    /// </summary>
    private string CacheFolder => Path.Combine(_folder.FullName, "cache");

    private string CachePath => Path.Combine(CacheFolder, PictureCache.FileName);

    /// <summary>
    /// Runs after each test case, so a save still under way would collide with the deletion.
    /// </summary>
    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public async Task A_second_start_reads_the_very_pictures_the_first_one_painted()
    {
        var log = new MemoryLog();
        var options = new DesktopOptions { Pictures = Orders, CacheFolder = CacheFolder };

        // The text "a font" stands for the font's identity and goes into the cache key together
        // with the orders.
        var (painted, firstFromCache) = PictureLoader.LoadOrPaint(options, () => NoFonts, "a font", log, out var saving);
        Assert.False(firstFromCache);
        Assert.Null(await saving!);

        // The font delegate throws here, so this load passes only if it never asks for fonts. With
        // nothing painted there is nothing to save, hence the null task below.
        var (read, secondFromCache) = PictureLoader.LoadOrPaint(options, () => throw new InvalidOperationException("painted again"), "a font", log, out var again);
        Assert.True(secondFromCache);
        Assert.Null(again);
        Assert.Equal(painted.Select(p => (p.Path, p.Width, p.Height, p.PixelsPerUnit, p.Border)), read.Select(p => (p.Path, p.Width, p.Height, p.PixelsPerUnit, p.Border)));
        // Pixels are compared apart from the other properties, so that a failure names the
        // picture.
        for (var i = 0; i < painted.Count; i++) Assert.True(painted[i].Rgba.AsSpan().SequenceEqual(read[i].Rgba), $"{painted[i].Path} changed in the cache");
        Assert.Empty(log.Entries);
        // A finished save must leave no temporary file behind.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(CachePath)!, "*.tmp"));
    }

    [Theory]
    [InlineData("font")]
    [InlineData("size")]
    [InlineData("painter")]
    [InlineData("order")]
    public async Task Pictures_kept_for_other_orders_or_another_font_are_painted_afresh_and_replaced(string change)
    {
        await Keep(Orders, "a font");
        var orders = Orders.ToList();
        var font = "a font";
        // Each case changes one part of the key. At 1.5 pixels a unit the 80-unit glow becomes 120
        // pixels wide instead of 160; the painter case keeps path and size and swaps only the
        // painting; the order case holds the same four pictures reversed.
        switch (change)
        {
            case "font": font = "a font, updated"; break;
            case "size": orders[0] = orders[0] with { PixelsPerUnit = 1.5f }; break;
            case "painter": orders[1] = orders[1] with { Painting = Paintings.Glow }; break;
            case "order": orders.Reverse(); break;
        }

        var log = new MemoryLog();
        var (pictures, fromCache) = PictureLoader.LoadOrPaint(new DesktopOptions { Pictures = orders, CacheFolder = CacheFolder }, () => NoFonts, font, log, out var saving);

        Assert.False(fromCache);
        Assert.Equal(orders.Select(o => o.Path), pictures.Select(p => p.Path));
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Null(await saving!);
        // The file is at the same path as before, so loading it under the new key shows that the
        // old contents were replaced.
        Assert.NotNull(PictureCache.TryLoad(CachePath, PictureCache.Key(orders, font), out _));
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("cut short")]
    [InlineData("one pixel changed")]
    [InlineData("a name changed")]
    [InlineData("longer")]
    [InlineData("not a cache at all")]
    public async Task A_damaged_file_is_painted_afresh_without_a_warning_and_rewritten(string damage)
    {
        await Keep(Orders, "a font");
        var bytes = File.ReadAllBytes(CachePath);
        // Adding 3 skips "UI/", so the flip turns "ring" into "Ring": still readable text of the
        // same length, which a check of structure or size alone would let through. The "longer"
        // case adds a single byte.
        bytes = damage switch
        {
            "empty" => [],
            "cut short" => bytes[..(bytes.Length - 1000)],
            "one pixel changed" => Flip(bytes, bytes.Length - 5000),
            "a name changed" => Flip(bytes, IndexOf(bytes, "UI/ring"u8) + 3),
            "longer" => [.. bytes, 0],
            _ => "{\"pictures\": []}"u8.ToArray(),
        };
        File.WriteAllBytes(CachePath, bytes);
        // Asked with the right key and before the loader runs, because the loader rewrites the
        // file. Even an empty file must count as damaged.
        Assert.Null(PictureCache.TryLoad(CachePath, PictureCache.Key(Orders, "a font"), out var miss));
        Assert.Equal(PictureCache.Miss.Damaged, miss);

        var log = new MemoryLog();
        var (pictures, fromCache) = PictureLoader.LoadOrPaint(new DesktopOptions { Pictures = Orders, CacheFolder = CacheFolder }, () => NoFonts, "a font", log, out var saving);

        Assert.False(fromCache);
        Assert.Equal(Orders.Count, pictures.Count);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Null(await saving!);
        Assert.NotNull(PictureCache.TryLoad(CachePath, PictureCache.Key(Orders, "a font"), out _));
    }

    [Fact]
    public async Task A_cache_folder_that_cannot_be_written_costs_only_a_warning()
    {
        // A file where the folder should be stops even a user who may write anywhere.
        var blocked = Path.Combine(_folder.FullName, "blocked");
        // No folder can be created at a path that a file already holds, so the save must fail.
        File.WriteAllText(blocked, "in the way");
        var log = new MemoryLog();

        var (pictures, fromCache) = PictureLoader.LoadOrPaint(new DesktopOptions { Pictures = Orders, CacheFolder = blocked },
            () => NoFonts, "a font", log, out var saving);

        Assert.False(fromCache);
        Assert.Equal(Orders.Select(o => o.Path), pictures.Select(p => p.Path));
        // The failure comes back as the task's result rather than as an exception, after the
        // pictures were already returned.
        var warning = await saving!;
        Assert.NotNull(warning);
        Assert.Contains("the next start paints them again", warning);
        Assert.Equal("in the way", File.ReadAllText(blocked));
    }

    /// <summary>
    /// The order of loads matters: one without a cache as the reference, one that fills the cache,
    /// one that reads it, and one after the damage. The closing check takes bytes 8 to 39 of the
    /// file as its key.
    /// </summary>
    [FontFact]
    public void Baked_fonts_read_back_from_the_cache_draw_and_measure_as_freshly_baked_ones_even_after_damage()
    {
        using var fresh = FontLibrary.Load(Log.Null);
        using var first = FontLibrary.Load(Log.Null, CacheFolder);
        using var kept = FontLibrary.Load(Log.Null, CacheFolder);
        var path = Path.Combine(CacheFolder, FontCache.FileName);
        // The file is read without any wait, so it must be complete once the loads above return.
        // It must also be longer than 20,000 bytes for the flip to land inside it.
        File.WriteAllBytes(path, Flip(File.ReadAllBytes(path), 20_000));
        using var rebaked = FontLibrary.Load(Log.Null, CacheFolder);

        foreach (var other in new[] { first, kept, rebaked })
        {
            Assert.Equal(fresh.Pages.Select(p => (p.Width, p.Height)), other.Pages.Select(p => (p.Width, p.Height)));
            for (var i = 0; i < fresh.Pages.Count; i++) Assert.True(fresh.Pages[i].Rgba.AsSpan().SequenceEqual(other.Pages[i].Rgba), $"page {i} differs");
            foreach (var style in new[] { FontStyle.Regular, FontStyle.Bold })
                foreach (var size in new[] { 13f, 24f, 61f })
                    Assert.Equal(fresh.Measurer.Measure("Kestrel Hold'em: 1,250 €", size, style), other.Measurer.Measure("Kestrel Hold'em: 1,250 €", size, style));
        }
        // The damaged file was baked over: it reads again under the key it carries.
        Assert.NotNull(PictureCache.TryLoad(path, File.ReadAllBytes(path)[8..40], out _));
    }

    /// <summary>
    /// Fills the cache for a test to build on. It needs a folder without a matching cache, since a
    /// hit gives no saving task to await.
    /// </summary>
    private async Task Keep(IReadOnlyList<PictureOrder> orders, string font)
    {
        PictureLoader.LoadOrPaint(new DesktopOptions { Pictures = orders, CacheFolder = CacheFolder }, () => NoFonts, font, Log.Null, out var saving);
        Assert.Null(await saving!);
    }

    /// <summary>
    /// XOR with 0x20 turns over one bit, so the byte is certain to change while the length stays
    /// the same.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x20;
        return copy;
    }

    /// <summary>
    /// Gives the first match, or -1 if the bytes don't occur, so the caller relies on the name
    /// being stored as plain UTF-8.
    /// </summary>
    private static int IndexOf(byte[] bytes, ReadOnlySpan<byte> part) => bytes.AsSpan().IndexOf(part);
}
