using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using AppCore.Desktop.Art;

namespace AppCore.Desktop;

/// <summary>
/// Paints the game's icon on the CPU and writes it as a PNG file, for the desktop entry of an installed game. No window
/// or display is needed, so a build machine paints the icons with the game it has just built.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes the desktop's icon theme asks for, in pixels.</summary>
    public static readonly int[] Sizes = [48, 128, 256];

    /// <summary>Paints the icon <paramref name="size"/> pixels square and writes it to <paramref name="path"/> as a PNG.</summary>
    public static void WritePng(int size, string path)
    {
        if (size is < 16 or > 1024) throw new ArgumentOutOfRangeException(nameof(size), size, "An icon is 16 to 1024 pixels square.");
        var rgba = IconArt.Painted(size).ToRgba8();
        Unpremultiply(rgba);
        using var file = File.Create(path);
        Png.Write(file, size, size, rgba);
    }

    // The painter keeps premultiplied colour; PNG stores it straight.
    private static void Unpremultiply(byte[] rgba)
    {
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            if (a is 0 or 255) continue;
            for (var c = 0; c < 3; c++) rgba[i + c] = (byte)Math.Min(255, (rgba[i + c] * 255 + a / 2) / a);
        }
    }
}

/// <summary>The least PNG writer: 8-bit RGBA, every row unfiltered, one compressed data chunk.</summary>
internal static class Png
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static void Write(Stream output, int width, int height, byte[] rgba)
    {
        output.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(output, "IHDR", header);

        using var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var row = width * 4;
            for (var y = 0; y < height; y++)
            {
                zlib.WriteByte(0);
                zlib.Write(rgba, y * row, row);
            }
        }
        Chunk(output, "IDAT", packed.ToArray());
        Chunk(output, "IEND", []);
    }

    private static void Chunk(Stream output, string type, byte[] data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        output.Write(length);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        var crc = new Crc32();
        crc.Append(typeBytes);
        crc.Append(data);
        Span<byte> sum = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(sum, crc.GetCurrentHashAsUInt32());
        output.Write(sum);
    }
}
