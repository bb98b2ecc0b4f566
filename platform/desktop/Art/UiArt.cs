/*
 * Paints the window's interface art from plain shapes, with nothing loaded from image files. The
 * painters are reached through Paintings, whose delegates run them later; each returns a bitmap of
 * fixed pixel size, and those with lettering also take the fonts. Fills go on back to front, so
 * their order matters: shadow before body, then outlines, with text last. The only shared state is
 * the colour table and the shadow colour, which the painters just read. An edit here changes the
 * assembly's identity, which is part of PictureCache's key, so kept pictures are painted again.
 */
using System.Numerics;

namespace AppCore.Desktop.Art;

/// <summary>Paints the interface pieces: buttons, panels, badges, the countdown ring, switches, sliders and small icons.</summary>
internal static class UiArt
{
    /// <summary>
    /// Looked up by exact, case-sensitive name. A name not listed makes Button throw
    /// KeyNotFoundException, and only when the painting runs, since Paintings.Button merely
    /// captures the name.
    /// </summary>
    public static readonly Dictionary<string, string> ButtonColours = new()
    {
        ["green"] = "#2fa84f",
        ["red"] = "#d8403a",
        ["blue"] = "#2f7de1",
        ["gold"] = "#e8a917",
        ["grey"] = "#6b7280",
        ["purple"] = "#8b4fd1",
    };

    /// <summary>
    /// Black at 45% opacity; the softness comes from the feather each shadow's Fill is given.
    /// </summary>
    private static readonly Vector4 Shadow = new(0, 0, 0, 0.45f);

    public static Bitmap Button(string colour)
    {
        const int w = 360, h = 128;
        var bitmap = new Bitmap(w, h);
        var c = Paint.Rgb(ButtonColours[colour]);
        var body = Shape.RoundRect(6, 6, w - 12, h - 18, 30);
        // The darker copy, 7 px down, shows below the body as the button's thick edge. The body
        // ends at y = 116, so this edge ends at 123. Both it and the shadow must precede the body,
        // which covers all but their lower part.
        bitmap.Fill(body.Move(0, 7), Paint.Solid(Paint.Darker(c, 0.55f)));
        bitmap.Fill(body.Move(0, 9), Paint.Solid(Shadow), 8);
        bitmap.Fill(body, Paint.Vertical(6, h - 12, Paint.Lighter(c, 0.22f), Paint.Darker(c, 0.12f)));
        // The gloss covers the upper 42% of the body's height: 110 * 0.42 = 46.2 px, from y = 12
        // to about 58. Its white fades from 32% to 4% opacity, so its lower edge hardly shows.
        var gloss = Shape.RoundRect(16, 12, w - 32, (h - 18) * 0.42f, 22);
        bitmap.Fill(gloss, Paint.Vertical(12, 12 + (h - 18) * 0.42f, new Vector4(1, 1, 1, 0.32f), new Vector4(1, 1, 1, 0.04f)));
        bitmap.Fill(body.Outline(3), Paint.Solid(Paint.Darker(c, 0.4f)));
        return bitmap;
    }

    public static Bitmap Panel()
    {
        const int s = 400;
        var bitmap = new Bitmap(s, s);
        var body = Shape.RoundRect(8, 8, s - 16, s - 16, 40);
        bitmap.Fill(body.Move(0, 6), Paint.Solid(Shadow), 10);
        bitmap.Fill(body, Paint.Vertical(8, s - 8, Paint.Rgb("#353b58"), Paint.Rgb("#1e2236")));
        bitmap.Fill(body.Outline(4), Paint.Vertical(8, s - 8, Paint.Rgb("#f3d27a"), Paint.Rgb("#b8862b")));
        // A faint hairline 10 px inside the body's edge, clear of the gold rim.
        bitmap.Fill(body.Grow(-10).Outline(1.5f), Paint.Solid(new Vector4(1, 1, 1, 0.12f)));
        return bitmap;
    }

    public static Bitmap DarkPanel()
    {
        const int w = 240, h = 96;
        var bitmap = new Bitmap(w, h);
        // The body is 88 px high, so a radius of 40 makes the ends almost half circles.
        var body = Shape.RoundRect(4, 4, w - 8, h - 8, 40);
        bitmap.Fill(body, Paint.Vertical(4, h - 4, new Vector4(0.06f, 0.07f, 0.1f, 0.82f), new Vector4(0.02f, 0.02f, 0.04f, 0.88f)));
        bitmap.Fill(body.Outline(2), Paint.Solid(new Vector4(1, 1, 1, 0.18f)));
        return bitmap;
    }

    public static Bitmap Badge(string name, ArtFonts fonts)
    {
        // This one badge is a round 80 px picture, not the 224 by 68 px pill the other names get.
        if (name == "DEALER") return DealerButton(fonts);
        const int w = 224, h = 68;
        var bitmap = new Bitmap(w, h);
        // FOLD has no case of its own: it is the default, so a misspelt name paints a grey FOLD
        // badge instead of failing.
        var (hex, text) = name switch
        {
            "SMALL_BLIND" => ("#2f7de1", "SMALL BLIND"),
            "BIG_BLIND" => ("#e07b12", "BIG BLIND"),
            "DEALER_BIGBLIND" => ("#e07b12", "DEALER · BB"),
            "DEALER_SMALLBLIND" => ("#2f7de1", "DEALER · SB"),
            "CHECK" => ("#5c6bc0", "CHECK"),
            "CALL" => ("#2fa84f", "CALL"),
            "RAISE" => ("#e8a917", "RAISE"),
            "ALLIN" => ("#d8403a", "ALL IN"),
            _ => ("#6b7280", "FOLD"),
        };
        var c = Paint.Rgb(hex);
        var body = Shape.RoundRect(4, 4, w - 8, h - 10, 28);
        bitmap.Fill(body.Move(0, 3), Paint.Solid(Shadow), 5);
        bitmap.Fill(body, Paint.Vertical(4, h - 6, Paint.Lighter(c, 0.2f), Paint.Darker(c, 0.15f)));
        bitmap.Fill(body.Outline(2.5f), Paint.Solid(new Vector4(1, 1, 1, 0.75f)));
        // Longer texts get smaller letters to fit the pill: "SMALL BLIND" has 11 characters and
        // takes 26, "BIG BLIND" has 9 and takes 30.
        fonts.Heavy(text.Length > 9 ? 26 : 30).DrawCentered(bitmap, text, w / 2f, h / 2f - 3, new Vector4(1, 1, 1, 1), 1);
        return bitmap;
    }

    public static Bitmap DealerButton(ArtFonts fonts)
    {
        const int s = 80;
        var bitmap = new Bitmap(s, s);
        bitmap.Fill(Shape.Circle(41, 43, 34), Paint.Solid(Shadow), 6);
        // The gradient's centre lies up and left of the disc's, so the light seems to come from
        // there, in keeping with the shadow falling down and right.
        bitmap.Fill(Shape.Circle(40, 40, 34), Paint.Radial(32, 28, 48, Paint.Rgb("#ffffff"), Paint.Rgb("#d9d9d2")));
        bitmap.Fill(Shape.Circle(40, 40, 34).Outline(2.5f), Paint.Solid("#8a8a84"));
        bitmap.Fill(Shape.Circle(40, 40, 27).Outline(1.5f), Paint.Solid("#c0392b"));
        fonts.Heavy(44).DrawCentered(bitmap, "D", 40, 40, Paint.Rgb("#1b1c26"));
        return bitmap;
    }

    // Painted 2.75 times as dense as the rest of the interface's art: the lucky wheel's rim is the ring at almost
    // four times its size. Denser would take it out of the atlas.
    public static Bitmap Ring()
    {
        const float k = 2.75f;
        // 224 * 2.75 is exactly 616, so the cast drops nothing; another factor may lose a fraction
        // of a pixel here.
        const int s = (int)(224 * k);
        var bitmap = new Bitmap(s, s);
        var ring = Shape.Circle(s / 2f, s / 2f, 104 * k).Outline(12 * k);
        // The same ring is filled twice: first feathered and faint as a halo, then crisp on top.
        bitmap.Fill(ring, Paint.Solid(new Vector4(1f, 0.9f, 0.35f, 0.35f)), 10 * k);
        bitmap.Fill(ring, Paint.Linear(0, 0, s, s, Paint.Rgb("#fff3a6"), Paint.Rgb("#f5b82e")));
        return bitmap;
    }

    // Three pixels a unit, as it grows to 1.6 times its size round a winner.
    public static Bitmap Glow()
    {
        const int s = 480;
        var bitmap = new Bitmap(s, s);
        // The gradient reaches zero opacity at 234, the circle's own radius, so the glow ends
        // without a visible rim.
        bitmap.Fill(Shape.Circle(240, 240, 234), Paint.Radial(240, 240, 234, new Vector4(1, 0.95f, 0.7f, 0.95f), new Vector4(1, 0.85f, 0.4f, 0f)));
        return bitmap;
    }

    public static Bitmap Toggle(bool on)
    {
        const int w = 168, h = 88;
        var bitmap = new Bitmap(w, h);
        var track = Shape.RoundRect(6, 8, w - 12, h - 16, (h - 16) / 2f);
        var colour = on ? Paint.Rgb("#34c759") : Paint.Rgb("#4b5063");
        bitmap.Fill(track, Paint.Vertical(8, h - 8, Paint.Darker(colour, 0.15f), Paint.Lighter(colour, 0.1f)));
        bitmap.Fill(track.Outline(2), Paint.Solid(new Vector4(0, 0, 0, 0.3f)));
        // The knob sits at the centre of the track's rounded end: x = 168 - 6 - 36 = 126 when on,
        // 6 + 36 = 42 when off. Its radius of 30 leaves 6 px of track around it.
        var knobX = on ? w - 6 - (h - 16) / 2f : 6 + (h - 16) / 2f;
        bitmap.Fill(Shape.Circle(knobX, h / 2f + 3, 30), Paint.Solid(Shadow), 6);
        bitmap.Fill(Shape.Circle(knobX, h / 2f, 30), Paint.Radial(knobX - 8, h / 2f - 10, 44, Paint.Rgb("#ffffff"), Paint.Rgb("#dcdcdc")));
        return bitmap;
    }

    public static Bitmap SliderTrack()
    {
        const int w = 600, h = 32;
        var bitmap = new Bitmap(w, h);
        var body = Shape.RoundRect(2, 4, w - 4, h - 8, (h - 8) / 2f);
        bitmap.Fill(body, Paint.Vertical(4, h - 4, Paint.Rgb("#0d1020"), Paint.Rgb("#2a2f45")));
        bitmap.Fill(body.Outline(2), Paint.Solid(new Vector4(1, 1, 1, 0.15f)));
        return bitmap;
    }

    public static Bitmap SliderFill()
    {
        const int w = 600, h = 32;
        var bitmap = new Bitmap(w, h);
        // The same shape and canvas as SliderTrack, so the fill covers the track exactly when both
        // are drawn in one place; change the two together.
        var body = Shape.RoundRect(2, 4, w - 4, h - 8, (h - 8) / 2f);
        bitmap.Fill(body, Paint.Vertical(4, h - 4, Paint.Rgb("#ffe08a"), Paint.Rgb("#e8a917")));
        return bitmap;
    }

    public static Bitmap SliderHandle()
    {
        const int s = 72;
        var bitmap = new Bitmap(s, s);
        bitmap.Fill(Shape.Circle(36, 39, 28), Paint.Solid(Shadow), 6);
        bitmap.Fill(Shape.Circle(36, 36, 28), Paint.Radial(28, 26, 44, Paint.Rgb("#ffffff"), Paint.Rgb("#d8d8d8")));
        bitmap.Fill(Shape.Circle(36, 36, 28).Outline(4), Paint.Solid("#e8a917"));
        return bitmap;
    }

    public static Bitmap InputBox()
    {
        const int w = 720, h = 112;
        var bitmap = new Bitmap(w, h);
        var body = Shape.RoundRect(4, 4, w - 8, h - 8, 28);
        bitmap.Fill(body, Paint.Vertical(4, h - 4, Paint.Rgb("#eef0f4"), Paint.Rgb("#ffffff")));
        bitmap.Fill(body.Outline(3), Paint.Solid("#9aa3b5"));
        return bitmap;
    }

    public static Bitmap AvatarFrame()
    {
        const int s = 216;
        var bitmap = new Bitmap(s, s);
        // Only outlines are filled, so the middle stays clear for the avatar.
        var ring = Shape.Circle(108, 108, 100).Outline(8);
        bitmap.Fill(Shape.Circle(108, 112, 104).Outline(8), Paint.Solid(Shadow), 6);
        bitmap.Fill(ring, Paint.Linear(20, 10, 190, 200, Paint.Rgb("#fbe7a1"), Paint.Rgb("#b9852a")));
        bitmap.Fill(Shape.Circle(108, 108, 96).Outline(1.5f), Paint.Solid(new Vector4(0, 0, 0, 0.35f)));
        return bitmap;
    }

    // Four pixels a unit, as the store shows it at more than twice its size.
    public static Bitmap Coin(ArtFonts fonts)
    {
        // The coin is laid out on a 96-unit square, and 96 * 4 / 3 gives the 128 px canvas.
        const float k = 4f / 3;
        const int s = 128;
        var bitmap = new Bitmap(s, s);
        bitmap.Fill(Shape.Circle(49 * k, 51 * k, 42 * k), Paint.Solid(Shadow), 5 * k);
        bitmap.Fill(Shape.Circle(48 * k, 48 * k, 42 * k), Paint.Linear(10 * k, 8 * k, 86 * k, 90 * k, Paint.Rgb("#fff0a8"), Paint.Rgb("#d39a1c")));
        // This gradient runs opposite to the rim's, light at the lower right, which makes the
        // inner disc look sunken.
        bitmap.Fill(Shape.Circle(48 * k, 48 * k, 33 * k), Paint.Linear(86 * k, 90 * k, 10 * k, 8 * k, Paint.Rgb("#ffe27a"), Paint.Rgb("#c98d14")));
        bitmap.Fill(Shape.Circle(48 * k, 48 * k, 42 * k).Outline(2.5f * k), Paint.Solid("#9a6a0c"));
        // The size is cut to a whole number: 58.67 becomes 58.
        fonts.Heavy((int)(44 * k)).DrawCentered(bitmap, "K", 48 * k, 48 * k, Paint.Rgb("#9a6a0c"));
        return bitmap;
    }
}
