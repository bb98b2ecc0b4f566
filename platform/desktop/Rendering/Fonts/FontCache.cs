using System.Buffers.Binary;
using AppCore.Desktop.Art;
using AppCore.Platform.Logging;
using Raylib_cs;

namespace AppCore.Desktop.Rendering.Fonts;

/// <summary>
/// Keeps the baked pages of both weights in the cache folder, each followed by its glyph table carried as a one-row
/// picture, so that a later start with the same font files reads them instead of baking.
/// </summary>
internal static unsafe class FontCache
{
    /// <summary>The baked pages' file in the cache folder.</summary>
    public const string FileName = "fonts.bin";

    /// <summary>Bumped by hand when the baked pages change without this assembly changing.</summary>
    public const int BakingVersion = 2;

    // Each glyph's code point, offsets and advance, then its rectangle on the page: four ints and four floats.
    private const int GlyphRecordSize = 32;

    /// <summary>
    /// The fonts of both weights from a file written by <see cref="Keep"/>, their pages added to
    /// <paramref name="pages"/>, or none when it is missing, stale or damaged. The glyph images are left out: drawing
    /// needs only the pages and the tables.
    /// </summary>
    public static Font[][]? TryRead(string path, byte[] key, int glyphCount, List<FontPage> pages)
    {
        var sizes = FontBaker.AtlasSizes;
        if (PictureCache.TryLoadPacked(path, key, out _) is not { } kept || kept.Count != 2 * 2 * sizes.Length) return null;
        var found = new List<(FontPage Page, byte[] Table)>();
        var next = 0;
        for (var style = 0; style < 2; style++)
            for (var index = 0; index < sizes.Length; index++)
            {
                var page = kept[next++];
                var table = kept[next++];
                if (page.Path != $"page {style} {index}" || table.Path != $"glyphs {style} {index}" || table.Pixels.Length != glyphCount * GlyphRecordSize) return null;
                try
                {
                    found.Add((new FontPage { Packed = page.Pixels, Width = page.Width, Height = page.Height, Style = style, Index = index }, table.Pixels.Unpack()));
                }
                catch (InvalidDataException)
                {
                    return null;
                }
            }
        var atlases = new Font[2][];
        foreach (var (page, table) in found)
        {
            atlases[page.Style] ??= new Font[sizes.Length];
            atlases[page.Style][page.Index] = ReadTable(table, glyphCount, sizes[page.Index]);
            pages.Add(page);
        }
        return atlases;
    }

    private static Font ReadTable(byte[] table, int glyphCount, int size)
    {
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(glyphCount * sizeof(GlyphInfo)));
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(glyphCount * sizeof(Rectangle)));
        for (var g = 0; g < glyphCount; g++)
        {
            var record = table.AsSpan(g * GlyphRecordSize, GlyphRecordSize);
            glyphs[g] = new GlyphInfo
            {
                Value = BinaryPrimitives.ReadInt32LittleEndian(record),
                OffsetX = BinaryPrimitives.ReadInt32LittleEndian(record[4..]),
                OffsetY = BinaryPrimitives.ReadInt32LittleEndian(record[8..]),
                AdvanceX = BinaryPrimitives.ReadInt32LittleEndian(record[12..]),
            };
            recs[g] = new Rectangle(BinaryPrimitives.ReadSingleLittleEndian(record[16..]), BinaryPrimitives.ReadSingleLittleEndian(record[20..]),
                BinaryPrimitives.ReadSingleLittleEndian(record[24..]), BinaryPrimitives.ReadSingleLittleEndian(record[28..]));
        }
        return new Font
        {
            BaseSize = size,
            GlyphCount = glyphCount,
            GlyphPadding = FontBaker.Padding,
            Recs = recs,
            Glyphs = glyphs,
        };
    }

    /// <summary>
    /// Keeps freshly baked pages for the next start. A folder that cannot be written only costs the next start its
    /// baking, so that is a warning, not a failure.
    /// </summary>
    public static void Keep(string path, byte[] key, Font[][] atlases, List<FontPage> pages, ILog log)
    {
        var entries = new List<ArtFactory.Picture>();
        foreach (var page in pages.OrderBy(p => p.Style).ThenBy(p => p.Index))
        {
            var table = WriteTable(atlases[page.Style][page.Index]);
            entries.Add(new ArtFactory.Picture($"page {page.Style} {page.Index}", page.Width, page.Height, page.Rgba, 1, default));
            entries.Add(new ArtFactory.Picture($"glyphs {page.Style} {page.Index}", table.Length / 4, 1, table, 1, default));
        }
        try
        {
            PictureCache.Save(path, key, entries);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Cannot keep the baked fonts in {path} ({e.Message}); the next start bakes them again.");
        }
    }

    private static byte[] WriteTable(Font font)
    {
        var table = new byte[font.GlyphCount * GlyphRecordSize];
        for (var g = 0; g < font.GlyphCount; g++)
        {
            var record = table.AsSpan(g * GlyphRecordSize, GlyphRecordSize);
            BinaryPrimitives.WriteInt32LittleEndian(record, font.Glyphs[g].Value);
            BinaryPrimitives.WriteInt32LittleEndian(record[4..], font.Glyphs[g].OffsetX);
            BinaryPrimitives.WriteInt32LittleEndian(record[8..], font.Glyphs[g].OffsetY);
            BinaryPrimitives.WriteInt32LittleEndian(record[12..], font.Glyphs[g].AdvanceX);
            BinaryPrimitives.WriteSingleLittleEndian(record[16..], font.Recs[g].X);
            BinaryPrimitives.WriteSingleLittleEndian(record[20..], font.Recs[g].Y);
            BinaryPrimitives.WriteSingleLittleEndian(record[24..], font.Recs[g].Width);
            BinaryPrimitives.WriteSingleLittleEndian(record[28..], font.Recs[g].Height);
        }
        return table;
    }
}
