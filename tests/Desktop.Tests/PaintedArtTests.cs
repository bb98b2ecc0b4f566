/*
 * Reads the raw RGBA bytes of the painted pictures and holds them against the catalogue: sizes,
 * distinct looks, rounded corners and suit colours. The first test to ask for the lazy dictionary
 * paints the whole set, and the others look pictures up in it by path, so a test must not alter a
 * picture's bytes. Colour checks count the pixels that fit a range and compare their share with a
 * limit. The attribute at the end decides whether these tests run at all, since painting needs a
 * font.
 */
using System.Security.Cryptography;
using AppCore.App.Window;
using AppCore.Desktop.Art;
using AppCore.Desktop.Native;
using AppCore.Desktop.Rendering;
using AppCore.Desktop.Rendering.Fonts;
using AppCore.Platform.Logging;
using AppCore.Profile;

namespace AppCore.Desktop.Tests;

/// <summary>Paints every picture once (no window is needed for that) and checks what a player would notice first.</summary>
public class PaintedArtTests
{
    /// <summary>
    /// ToDictionary throws when two pictures carry the same path, and Lazy keeps an exception
    /// thrown by its factory, so one such clash fails each test that reads the value.
    /// </summary>
    private static readonly Lazy<Dictionary<string, ArtFactory.Picture>> Pictures = new(() =>
    {
        // Only the glyph masks are loaded here; the fonts never reach a texture, so nothing needs a GL context.
        var fonts = FontLibrary.Load(Log.Null);
        return ArtFactory.PaintAll(fonts.ArtFonts!, WindowContent.Pictures()).ToDictionary(p => p.Path);
    });

    [FontFact]
    public void Every_picture_of_the_catalogue_is_painted_at_its_size()
    {
        var pictures = Pictures.Value;
        foreach (var (path, size, ppu, _) in ArtCatalog.Entries())
        {
            Assert.True(pictures.TryGetValue(path, out var picture), $"{path} was not painted");
            // A side is its units times the pixels per unit, rounded: 112 units at 2 give 224
            // pixels. MathF.Round takes a half to the even neighbour, so 12.5 would expect 12.
            Assert.Equal(((int)MathF.Round(size.X * ppu), (int)MathF.Round(size.Y * ppu)), (picture.Width, picture.Height));
            Assert.Equal(picture.Width * picture.Height * 4, picture.Rgba.Length);
        }
        // The loop has found each catalogue entry among the painted pictures; equal counts then
        // rule out a painted picture the catalogue doesn't list.
        Assert.Equal(ArtCatalog.Entries().Count(), pictures.Count);
    }

    [FontFact]
    public void No_two_cards_avatars_or_tables_look_the_same()
    {
        var pictures = Pictures.Value;
        string[] groups = ["Cards/", "Avatars/", "Tables/", "Floors/", "Levels/", "Chips/", "Badges/"];
        foreach (var group in groups)
        {
            // Each look of the deck is a set of its own: a spade is printed alike in two and four colours.
            foreach (var members in pictures.Values.Where(p => p.Path.StartsWith(group, StringComparison.Ordinal)).GroupBy(p => p.Path[..p.Path.LastIndexOf('/')]))
            {
                // Distinct would compare byte arrays by reference, so the pixels are hashed to
                // text first. One differing byte is enough to make two pictures distinct.
                var distinct = members.Select(p => Convert.ToHexString(SHA256.HashData(p.Rgba))).Distinct().Count();
                Assert.Equal(members.Count(), distinct);
            }
        }
    }

    [FontFact]
    public void Hearts_and_diamonds_are_printed_red_and_clubs_and_spades_are_not()
    {
        foreach (var card in AppCore.Constants.PokerGame.poolCards)
        {
            var red = RedShare(Pictures.Value[ArtCatalog.Card(card)]);
            // The suit is the last letter, as in "As". A share between 0.002 and 0.02 fails for
            // either kind of suit.
            if (card[^1] is 'h' or 'd') Assert.True(red > 0.02, $"{card} shows {red:P1} red");
            else Assert.True(red < 0.002, $"{card} shows {red:P1} red");
        }
    }

    [FontFact]
    public void Cards_and_avatars_have_round_corners_and_solid_middles()
    {
        foreach (var path in new[] { ArtCatalog.Card("As"), ArtCatalog.CardBack, ArtCatalog.Avatar(0), ArtCatalog.Avatar(11), ArtCatalog.Chip(3) })
        {
            var picture = Pictures.Value[path];
            // Exact values are asked for, so even a faintly tinted corner pixel or a slightly
            // see-through middle fails.
            Assert.Equal(0, Alpha(picture, 0, 0));
            Assert.Equal(0, Alpha(picture, picture.Width - 1, picture.Height - 1));
            Assert.Equal(255, Alpha(picture, picture.Width / 2, picture.Height / 2));
        }
    }

    [FontFact]
    public void The_four_colour_decks_print_each_suit_in_its_own_ink_and_only_that_one()
    {
        // Spades black, hearts red, diamonds blue, clubs green, in the classic and the large style alike.
        var inks = new Dictionary<char, Func<int, int, int, bool>>
        {
            ['s'] = (r, g, b) => r < 60 && g < 60 && b < 70,
            ['h'] = (r, g, b) => r > 150 && g < 90 && b < 100,
            ['d'] = (r, g, b) => b > 150 && r < 90 && g < 140,
            ['c'] = (r, g, b) => g > 100 && r < 80 && b < 100,
        };
        foreach (var large in new[] { false, true })
            foreach (var card in AppCore.Constants.PokerGame.poolCards)
            {
                var picture = Pictures.Value[ArtCatalog.Card(card, fourColours: true, large)];
                // The four ranges don't overlap, so a pixel counts for one ink at most, and a
                // stray suit colour can't hide in the card's own share.
                foreach (var (suit, ink) in inks)
                {
                    var share = Share(picture, ink);
                    if (suit == card[^1]) Assert.True(share > 0.02, $"{card} (large {large}) shows {share:P1} of its own ink");
                    else Assert.True(share < 0.002, $"{card} (large {large}) shows {share:P1} of the ink of {suit}");
                }
            }
    }

    /// <summary>
    /// Divides by all pixels, transparent ones included, while only those with alpha above 200 can
    /// count. A 200 × 280 picture has 56,000 pixels, so passing 0.02 takes more than 1,120 of them.
    /// </summary>
    private static double Share(ArtFactory.Picture picture, Func<int, int, int, bool> ink)
    {
        var count = 0;
        for (var i = 0; i < picture.Rgba.Length; i += 4)
            if (picture.Rgba[i + 3] > 200 && ink(picture.Rgba[i], picture.Rgba[i + 1], picture.Rgba[i + 2])) count++;
        return count / (picture.Rgba.Length / 4.0);
    }

    /// <summary>
    /// Rows run one after another at four bytes a pixel, alpha last: in a picture 10 wide, pixel
    /// (2, 1) has its alpha at (10 + 2) * 4 + 3 = 51.
    /// </summary>
    private static int Alpha(ArtFactory.Picture picture, int x, int y) => picture.Rgba[(y * picture.Width + x) * 4 + 3];

    /// <summary>
    /// Uses the same limits as the hearts' ink in the four-colour test.
    /// </summary>
    private static double RedShare(ArtFactory.Picture picture)
    {
        var red = 0;
        for (var i = 0; i < picture.Rgba.Length; i += 4)
        {
            int r = picture.Rgba[i], g = picture.Rgba[i + 1], b = picture.Rgba[i + 2];
            if (picture.Rgba[i + 3] > 200 && r > 150 && g < 90 && b < 100) red++;
        }
        return red / (picture.Rgba.Length / 4.0);
    }
}

/// <summary>A test that paints text; skipped where fontconfig finds no TrueType font to paint it with.</summary>
public sealed class FontFactAttribute : FactAttribute
{
    public FontFactAttribute()
    {
        if (FontConfig.Match("sans-serif:weight=bold") == null)
            Skip = "No TrueType font is installed (apt-get install fontconfig fonts-dejavu-core), so the painted text cannot be checked.";
    }
}
