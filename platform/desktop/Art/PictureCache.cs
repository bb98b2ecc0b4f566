using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using AppCore.Desktop.Rendering;
using AppCore.Desktop.Storage;
using AppCore.Platform;
using Microsoft.Win32.SafeHandles;

namespace AppCore.Desktop.Art;

/// <summary>
/// Keeps the painted pictures in one file between starts, so that a start after the first reads them instead of
/// painting them again. The file is keyed by everything the pixels depend on (the painters' code, the font they
/// letter with, the design size and every order); a file of another key, or one damaged in any byte, is ignored and
/// the pictures are painted afresh.
/// </summary>
internal static class PictureCache
{
    /// <summary>
    /// Bumped by hand when the pictures change without this assembly changing, such as a new rule for choosing the
    /// font. Any change to the painters' code changes the assembly's identity, which is part of the key already.
    /// </summary>
    public const int PaintingVersion = 1;

    /// <summary>The pictures' file in the cache folder.</summary>
    public const string FileName = "pictures.bin";

    // "KHPC" and the layout of the file below; a file of another layout is simply stale. The third layout keeps each
    // picture deflated in blocks (see PackedChain), each block with its checksum: a seventh of the size.
    private const uint Magic = 0x4350484B;
    private const int Layout = 3;
    // No picture the game paints comes near this; a larger size can only be damage.
    private const int LargestSide = 16384;

    /// <summary>The key of the pictures <paramref name="orders"/> make when lettered with <paramref name="fontSource"/>.</summary>
    public static byte[] Key(IReadOnlyList<PictureOrder> orders, string fontSource)
    {
        var text = new StringBuilder();
        text.Append(PaintingVersion).Append('\n');
        text.Append(typeof(PictureCache).Assembly.ManifestModule.ModuleVersionId).Append('\n');
        text.Append(Design.Width).Append('x').Append(Design.Height).Append('\n');
        text.Append(fontSource).Append('\n');
        foreach (var order in orders)
            text.Append(order.Path).Append('\t').Append(order.Painting.Name).Append('\t')
                .Append(Floats(order.Size.X, order.Size.Y, order.PixelsPerUnit, order.Border.X, order.Border.Y, order.Border.Z, order.Border.W)).Append('\n');
        return KeyOf(text.ToString());
    }

    /// <summary>A key made of a text that names everything the kept content depends on.</summary>
    public static byte[] KeyOf(string text) => SHA256.HashData(Encoding.UTF8.GetBytes(text));

    // Exact bit patterns, so that no rounding of the text can make two orders look alike.
    private static string Floats(params float[] values) => string.Join(' ', values.Select(v => BitConverter.SingleToInt32Bits(v).ToString("x8")));

    /// <summary>Why a kept file was not used.</summary>
    public enum Miss
    {
        /// <summary>There is no file yet.</summary>
        Missing,

        /// <summary>The file holds the pictures of another version, font or design size.</summary>
        Stale,

        /// <summary>The file is cut short, or its bytes do not add up.</summary>
        Damaged,

        /// <summary>The file is there but cannot be read.</summary>
        Unreadable,
    }

    /// <summary>
    /// The pictures kept in <paramref name="path"/> under <paramref name="key"/>, in the order they were written, or
    /// none, with the reason in <paramref name="miss"/>.
    /// </summary>
    public static List<ArtFactory.Picture>? TryLoad(string path, byte[] key, out Miss miss)
    {
        if (CacheFileFrame.TryLoad(path, Magic, Layout, key, Read, out miss) is not { } kept) return null;
        // Unpacked on all cores, each picture on its own.
        var pictures = new ArtFactory.Picture?[kept.Count];
        Parallel.For(0, kept.Count, i =>
        {
            var (name, width, height, ppu, border, chain) = kept[i];
            if (Unpack(chain) is { } rgba) pictures[i] = new ArtFactory.Picture(name, width, height, rgba, ppu, border);
        });
        if (pictures.Any(p => p == null))
        {
            miss = Miss.Damaged;
            return null;
        }
        return pictures.Select(p => p!).ToList();
    }

    /// <summary>
    /// Like <see cref="TryLoad"/>, but each picture's pixels stay deflated, checked, until asked for: for content a
    /// start may not need at all.
    /// </summary>
    public static List<(string Path, int Width, int Height, float PixelsPerUnit, Vector4 Border, PackedChain Pixels)>? TryLoadPacked(string path,
        byte[] key, out Miss miss) =>
        CacheFileFrame.TryLoad(path, Magic, Layout, key, Read, out miss);

    private static List<(string Path, int Width, int Height, float PixelsPerUnit, Vector4 Border, PackedChain Pixels)>? Read(SafeFileHandle file,
        CacheFileFrame.Frame frame)
    {
        var entries = new List<(string Path, int Width, int Height, float PixelsPerUnit, Vector4 Border, int[] Ends, ulong[] Hashes, long At)>();
        var at = frame.PayloadAt;
        try
        {
            using var reader = frame.Reader();
            var count = reader.ReadInt32();
            if (count < 0 || count > frame.Header.Length) return null;
            for (var i = 0; i < count; i++)
            {
                var (name, width, height, ppu, border) = ReadEntry(reader);
                if (width is <= 0 or > LargestSide || height is <= 0 or > LargestSide) return null;
                if (PackedChain.ReadTable(reader, (long)width * height * 4) is not (var ends, var hashes)) return null;
                entries.Add((name, width, height, ppu, border, ends, hashes, at));
                at += ends.Length == 0 ? 0 : ends[^1];
            }
            if (reader.BaseStream.Position != frame.BodyLength) return null;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or OverflowException)
        {
            return null;
        }
        // The deflated pixels must fill the rest of the file exactly, checked before anything that large is allocated.
        if (frame.FileLength != at) return null;

        // Each picture is read and checked on its own, on all cores: one file read in order takes several times longer.
        var pictures = new (string, int, int, float, Vector4, PackedChain)[entries.Count];
        var intact = true;
        Parallel.For(0, entries.Count, (i, loop) =>
        {
            var entry = entries[i];
            if (PackedChain.Read(file, entry.At, entry.Ends, entry.Hashes, (long)entry.Width * entry.Height * 4) is not { } chain)
            {
                intact = false;
                loop.Stop();
                return;
            }
            pictures[i] = (entry.Path, entry.Width, entry.Height, entry.PixelsPerUnit, entry.Border, chain);
        });
        return intact ? pictures.ToList() : null;
    }

    private static byte[]? Unpack(PackedChain chain)
    {
        try
        {
            return chain.Unpack();
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>A picture's name, size, pixels per unit and border, as both the pictures' and the textures' headers hold them.</summary>
    internal static void WriteEntry(BinaryWriter writer, string path, int width, int height, float pixelsPerUnit, Vector4 border)
    {
        writer.Write(path);
        writer.Write(width);
        writer.Write(height);
        writer.Write(pixelsPerUnit);
        writer.Write(border.X);
        writer.Write(border.Y);
        writer.Write(border.Z);
        writer.Write(border.W);
    }

    /// <summary>A picture's entry as <see cref="WriteEntry"/> wrote it.</summary>
    internal static (string Path, int Width, int Height, float PixelsPerUnit, Vector4 Border) ReadEntry(BinaryReader reader) =>
        (reader.ReadString(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadSingle(),
         new Vector4(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle()));

    /// <summary>
    /// Writes <paramref name="pictures"/> to <paramref name="path"/> under <paramref name="key"/>: to a file beside it
    /// first, moved over the old one only when complete, so a start that is cut off leaves the old file or none,
    /// never half of one. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the
    /// folder cannot be written.
    /// </summary>
    public static void Save(string path, byte[] key, IReadOnlyList<ArtFactory.Picture> pictures)
    {
        foreach (var picture in pictures)
            if (picture.Rgba.Length != picture.Width * picture.Height * 4) throw new ArgumentException($"{picture.Path} has the wrong number of pixels.", nameof(pictures));
        var packed = new PackedChain[pictures.Count];
        Parallel.For(0, pictures.Count, i => packed[i] = PackedChain.Pack(pictures[i].Rgba));
        CacheFileFrame.Save(path, Magic, Layout, key, writer =>
        {
            writer.Write(pictures.Count);
            for (var i = 0; i < pictures.Count; i++)
            {
                var picture = pictures[i];
                WriteEntry(writer, picture.Path, picture.Width, picture.Height, picture.PixelsPerUnit, picture.Border);
                packed[i].WriteTable(writer);
            }
        }, file =>
        {
            foreach (var chain in packed) file.Write(chain.Data.Span);
        });
    }
}
