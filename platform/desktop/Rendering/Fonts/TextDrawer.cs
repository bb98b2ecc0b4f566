using System.Numerics;
using AppCore.Platform.Nodes;
using Raylib_cs;

namespace AppCore.Desktop.Rendering.Fonts;

/// <summary>Draws lines of text as quads of the renderer's batch, from the atlases nearest their size on screen.</summary>
internal sealed unsafe class TextDrawer
{
    private readonly GlyphLookup _glyphs;

    /// <summary>Draws with the glyphs of <paramref name="glyphs"/>, and flushes the batch before its borrowed atlases change.</summary>
    public TextDrawer(GlyphLookup glyphs)
    {
        _glyphs = glyphs;
        _glyphs.BeforeRebake = Flush;
    }

    /// <summary>Where <see cref="DrawLine"/> puts its glyphs; nothing is drawn without it.</summary>
    public QuadBatch? Quads { get; set; }

    // Quads already queued may still draw from atlases about to be replaced.
    private void Flush() => Quads?.Submit();

    /// <summary>
    /// Draws one line with its top-left corner at <paramref name="position"/> (raylib's screen space), turned by
    /// <paramref name="rotation"/> degrees, from the atlases nearest <paramref name="pixelSize"/>. The line must have
    /// been measured (<see cref="FontMeasurer.LineWidth"/>) so that its borrowed characters are baked; drawing
    /// allocates nothing.
    /// </summary>
    public void DrawLine(ReadOnlySpan<int> codePoints, FontStyle style, float pixelSize, Vector2 position, float rotation, float fontSize, Raylib_cs.Color colour)
    {
        if (_glyphs.IsClosed || Quads is not { } quads) return;
        var tier = _glyphs.Tier(style, pixelSize);
        // The line turns about its start, then sits there.
        var radians = rotation * (MathF.PI / 180f);
        var (sin, cos) = rotation == 0 ? (0f, 1f) : MathF.SinCos(radians);
        Vector2 Place(float px, float py) => new(position.X + px * cos - py * sin, position.Y + px * sin + py * cos);
        quads.Ink(colour, 0);
        var x = 0f;
        foreach (var codePoint in codePoints)
        {
            var (font, glyph) = _glyphs.Glyph(style, tier, codePoint);
            var scale = fontSize / font.BaseSize;
            if (codePoint != ' ' && codePoint != '\t')
            {
                var rec = font.Recs[glyph];
                var info = font.Glyphs[glyph];
                var pad = font.GlyphPadding;
                var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                var left = x + (info.OffsetX - pad) * scale;
                var top = (info.OffsetY - pad) * scale;
                var right = left + source.Width * scale;
                var bottom = top + source.Height * scale;
                float width = font.Texture.Width, height = font.Texture.Height;
                var (u0, v0) = (source.X / width, source.Y / height);
                var (u1, v1) = ((source.X + source.Width) / width, (source.Y + source.Height) / height);
                quads.SetTexture(font.Texture.Id);
                quads.Reserve(4);
                var corner = Place(left, top);
                quads.Vertex(u0, v0, corner.X, corner.Y);
                corner = Place(left, bottom);
                quads.Vertex(u0, v1, corner.X, corner.Y);
                corner = Place(right, bottom);
                quads.Vertex(u1, v1, corner.X, corner.Y);
                corner = Place(right, top);
                quads.Vertex(u1, v0, corner.X, corner.Y);
            }
            x += GlyphLookup.Advance(font, glyph) * scale;
        }
    }
}
