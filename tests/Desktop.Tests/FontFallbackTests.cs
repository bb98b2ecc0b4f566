using AppCore.Desktop.Native;
using AppCore.Desktop.Rendering;
using AppCore.Desktop.Rendering.Fonts;
using AppCore.Platform.Logging;
using AppCore.Platform.Nodes;

namespace AppCore.Desktop.Tests;

/// <summary>Which font draws a character the main font lacks; fontconfig answers without a window.</summary>
public class FontFallbackTests
{
    private const string MainPattern = "Lato,DejaVu Sans,sans-serif:weight=medium";

    // Far out in the last private-use plane: no font gives it a glyph.
    private const int NoFontHasIt = 0x10FFFD;

    [FontFact]
    public void Every_suit_and_a_chinese_name_get_a_font_that_has_them_and_the_main_font_keeps_its_own_letters()
    {
        var main = FontConfig.Match(MainPattern)!;
        using var fallback = new GlyphFallback("sans-serif:weight=medium", FontConfig.CoverageOf(main));
        foreach (var character in "♠♥♦♣王者")
        {
            if (fallback.MainHas(character)) continue;
            var file = fallback.FileFor(character);
            Assert.True(file != null, $"no installed font was found for {character} (U+{(int)character:X4})");
            Assert.NotEqual(main, file);
            using var coverage = FontConfig.CoverageOf(file);
            Assert.True(coverage!.Has(character), $"{Path.GetFileName(file)} was picked for {character} but lacks it");
        }
        Assert.True(fallback.MainHas('A'));
        Assert.Null(fallback.FileFor('A'));
        Assert.False(fallback.MainHas(NoFontHasIt));
        Assert.Null(fallback.FileFor(NoFontHasIt));
    }

    [FontFact]
    public void A_character_no_font_has_measures_as_the_question_mark_it_is_drawn_as()
    {
        // Nothing is baked for a character without a font, so no window is needed; the fonts are never uploaded.
        var fonts = FontLibrary.Load(Log.Null);
        var unknown = fonts.Measurer.Measure("A" + char.ConvertFromUtf32(NoFontHasIt) + "B", 24, FontStyle.Regular);
        var question = fonts.Measurer.Measure("A?B", 24, FontStyle.Regular);
        Assert.Equal(question, unknown);
    }

    [FontFact]
    public void Text_laid_out_after_the_fonts_are_freed_measures_without_touching_them()
    {
        // As when a late reply opens an alert while the game closes: a crash there once ended the process.
        var fonts = FontLibrary.Load(Log.Null);
        fonts.Dispose();
        var size = fonts.Measurer.Measure("Network Error\nThe server cannot be reached.", 24, FontStyle.Bold);
        Assert.True(size.X > 0 && float.IsFinite(size.X));
        fonts.Dispose();
    }

    [XvfbFact]
    public void A_name_of_suits_shows_in_the_lobby_though_the_main_font_has_none()
    {
        var profile = System.Text.Json.JsonSerializer.Serialize(new { name = "♠♥♦♣", money = 5_000_000, totalMatch = 0, id = 0, level = 1, avatarIndex = 0 });
        using var game = LiveGame.Start(new Dictionary<string, object> { ["userProfile"] = profile, ["FirstLaunch"] = 1 }, "--quit-after-frames", "100000");
        game.WaitForLine("Attribution started");
        game.WaitForScreen("terms", shot => StartUpSmokeTests.Share(shot, 540, 80, 200, 45, StartUpSmokeTests.IsGold) > 0.05);
        var window = game.XDoTool("search", "--sync", "--name", "Kestrel Hold'em").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        game.XDoTool("mousemove", "--window", window, "640", "598", "click", "1");

        var lobby = game.WaitForScreen("lobby", shot => StartUpSmokeTests.Share(shot, 1020, 30, 110, 30, StartUpSmokeTests.IsBlue) > 0.4);
        // The name sits in its dark box right of the avatar. Four filled suits light about 15 % of it; the question
        // marks shown for characters without a font light about 4 %.
        var ink = StartUpSmokeTests.Share(lobby, 122, 30, 90, 32, c => c.R > 170 && c.G > 170 && c.B > 170);
        Assert.True(ink > 0.08, $"only {ink:P1} of the name's box is lit: the suits were not drawn");
    }

    [FontFact]
    public unsafe void The_first_face_of_a_font_collection_is_read_like_a_single_font()
    {
        var single = File.ReadAllBytes(FontConfig.Match(MainPattern)!);
        var collection = AsCollection(single);
        Assert.Equal(Glyph(single, 'W'), Glyph(FontFile.FirstFace(collection), 'W'));
        Assert.Equal(FontFile.AscentShare(single), FontFile.AscentShare(collection));
        Assert.Same(single, FontFile.FirstFace(single));
    }

    // A collection of one face, as the CJK fonts are shipped: a "ttcf" header before the face's directory, whose
    // table offsets, counted from the start of the file, move by the header's length.
    private static byte[] AsCollection(byte[] font)
    {
        const int header = 16;
        var result = new byte[font.Length + header];
        "ttcf"u8.CopyTo(result);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(4), 0x00010000);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(8), 1);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(12), header);
        font.CopyTo(result, header);
        var tables = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            var at = result.AsSpan(header + 12 + i * 16 + 8);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(at, System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(at) + header);
        }
        return result;
    }

    // The size and advance of one glyph baked at 48 pixels, and how many of its pixels are inked.
    private static unsafe (int Width, int Height, int Advance, int Inked) Glyph(byte[] font, int codePoint)
    {
        fixed (byte* data = font)
        {
            var glyphs = Raylib_cs.Raylib.LoadFontData(data, font.Length, 48, &codePoint, 1, Raylib_cs.FontType.Default);
            Assert.True(glyphs != null, "the font could not be read");
            var image = glyphs[0].Image;
            var inked = 0;
            for (var i = 0; i < image.Width * image.Height; i++)
                if (((byte*)image.Data)[i] > 0) inked++;
            var result = (image.Width, image.Height, glyphs[0].AdvanceX, inked);
            Raylib_cs.Raylib.UnloadFontData(glyphs, 1);
            return result;
        }
    }
}
