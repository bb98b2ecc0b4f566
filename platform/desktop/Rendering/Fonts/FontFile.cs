using System.Buffers.Binary;

namespace AppCore.Desktop.Rendering.Fonts;

/// <summary>What raylib needs read out of a font file's own headers before it can bake a face well.</summary>
internal static class FontFile
{
    // What a face without a usable horizontal header is taken to hang from, about what common faces have.
    private const float UsualAscentShare = 0.8f;

    /// <summary>
    /// The file of a font collection made readable as a single font: raylib reads a face only from the start of its
    /// data, where a collection has its header. The first face's table directory is copied over that header; the
    /// tables themselves stay where the directory's offsets, counted from the start of the file, point. Any other
    /// font comes back as it is.
    /// </summary>
    public static byte[] FirstFace(byte[] font)
    {
        if (!IsCollection(font)) return font;
        var start = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(12));
        if (start < 12 || start + 12 > font.Length) return font;
        var length = 12 + 16 * BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(start + 4));
        if (start + length > font.Length) return font;
        var directory = font.AsSpan(start, length).ToArray();
        // Only the header and directories may be overwritten, never a table.
        for (var entry = 12; entry < length; entry += 16)
            if (BinaryPrimitives.ReadUInt32BigEndian(directory.AsSpan(entry + 8)) < length) return font;
        var copy = (byte[])font.Clone();
        directory.CopyTo(copy, 0);
        return copy;
    }

    /// <summary>
    /// The face's ascent as a share of its ascent plus descent, read from its horizontal header: raylib scales a face
    /// so that the two together make the pixel size, and hangs each glyph that far above the baseline.
    /// </summary>
    public static float AscentShare(ReadOnlySpan<byte> font)
    {
        var start = 0;
        // A collection's first face; raylib reads no other.
        if (IsCollection(font)) start = (int)BinaryPrimitives.ReadUInt32BigEndian(font[12..]);
        if (font.Length < start + 12) return UsualAscentShare;
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font[(start + 4)..]);
        for (var i = 0; i < tables; i++)
        {
            var entry = start + 12 + i * 16;
            if (entry + 16 > font.Length) break;
            if (font[entry] != 'h' || font[entry + 1] != 'h' || font[entry + 2] != 'e' || font[entry + 3] != 'a') continue;
            var at = (int)BinaryPrimitives.ReadUInt32BigEndian(font[(entry + 8)..]);
            if (at + 8 > font.Length) break;
            float ascent = BinaryPrimitives.ReadInt16BigEndian(font[(at + 4)..]);
            float descent = BinaryPrimitives.ReadInt16BigEndian(font[(at + 6)..]);
            return ascent - descent > 0 ? ascent / (ascent - descent) : UsualAscentShare;
        }
        return UsualAscentShare;
    }

    private static bool IsCollection(ReadOnlySpan<byte> font) =>
        font.Length >= 16 && font[0] == 't' && font[1] == 't' && font[2] == 'c' && font[3] == 'f';
}
