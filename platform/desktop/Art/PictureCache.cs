using System.Buffers.Binary;
using System.IO.Hashing;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using AppCore.Platform;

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

    // "KHPC" and the layout of the file below; a file of another layout is simply stale.
    private const uint Magic = 0x4350484B;
    private const int Layout = 1;
    private const int KeyLength = 32;
    private const int PrefixLength = 4 + 4 + KeyLength + 4;
    // No picture the game paints comes near this; a larger size can only be damage.
    private const int LargestSide = 16384;

    /// <summary>The key of the pictures <paramref name="orders"/> make when lettered with <paramref name="fontSource"/>.</summary>
    public static byte[] Key(IReadOnlyList<PictureOrder> orders, string fontSource)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var text = new StringBuilder();
        text.Append(PaintingVersion).Append('\n');
        text.Append(typeof(PictureCache).Assembly.ManifestModule.ModuleVersionId).Append('\n');
        text.Append(Design.Width).Append('x').Append(Design.Height).Append('\n');
        text.Append(fontSource).Append('\n');
        foreach (var order in orders)
            text.Append(order.Path).Append('\t').Append(order.Painting.Name).Append('\t')
                .Append(Floats(order.Size.X, order.Size.Y, order.PixelsPerUnit, order.Border.X, order.Border.Y, order.Border.Z, order.Border.W)).Append('\n');
        hash.AppendData(Encoding.UTF8.GetBytes(text.ToString()));
        return hash.GetHashAndReset();
    }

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
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1 << 16);
            return Read(file, key, out miss);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            miss = Miss.Missing;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            miss = Miss.Unreadable;
            return null;
        }
    }

    private static List<ArtFactory.Picture>? Read(Stream file, byte[] key, out Miss miss)
    {
        miss = Miss.Damaged;
        Span<byte> prefix = stackalloc byte[PrefixLength];
        if (file.ReadAtLeast(prefix, PrefixLength, throwOnEndOfStream: false) < PrefixLength) return null;
        if (BinaryPrimitives.ReadUInt32LittleEndian(prefix) != Magic) return null;
        if (BinaryPrimitives.ReadInt32LittleEndian(prefix[4..]) != Layout || !prefix.Slice(8, KeyLength).SequenceEqual(key))
        {
            miss = Miss.Stale;
            return null;
        }
        var headerLength = BinaryPrimitives.ReadInt32LittleEndian(prefix[(8 + KeyLength)..]);
        if (headerLength <= 0 || headerLength > file.Length - PrefixLength) return null;
        var header = new byte[headerLength];
        if (file.ReadAtLeast(header, headerLength, throwOnEndOfStream: false) < headerLength) return null;
        var checksum = new XxHash3();
        checksum.Append(prefix);
        checksum.Append(header);

        var entries = new List<(string Path, int Width, int Height, float PixelsPerUnit, Vector4 Border)>();
        try
        {
            using var reader = new BinaryReader(new MemoryStream(header), Encoding.UTF8);
            var count = reader.ReadInt32();
            if (count < 0 || count > headerLength) return null;
            for (var i = 0; i < count; i++)
            {
                var entry = (reader.ReadString(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadSingle(),
                    new Vector4(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle()));
                if (entry.Item2 is <= 0 or > LargestSide || entry.Item3 is <= 0 or > LargestSide) return null;
                entries.Add(entry);
            }
            if (reader.BaseStream.Position != headerLength) return null;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException)
        {
            return null;
        }
        // The pixels must fill the rest of the file exactly, checked before anything that large is allocated.
        var pixels = entries.Sum(e => (long)e.Width * e.Height * 4);
        if (file.Length != PrefixLength + headerLength + pixels + sizeof(ulong)) return null;

        var pictures = new List<ArtFactory.Picture>(entries.Count);
        foreach (var (path, width, height, ppu, border) in entries)
        {
            var rgba = new byte[width * height * 4];
            if (file.ReadAtLeast(rgba, rgba.Length, throwOnEndOfStream: false) < rgba.Length) return null;
            checksum.Append(rgba);
            pictures.Add(new ArtFactory.Picture(path, width, height, rgba, ppu, border));
        }
        Span<byte> stored = stackalloc byte[sizeof(ulong)];
        if (file.ReadAtLeast(stored, stored.Length, throwOnEndOfStream: false) < stored.Length) return null;
        if (BinaryPrimitives.ReadUInt64LittleEndian(stored) != checksum.GetCurrentHashAsUInt64()) return null;
        return pictures;
    }

    /// <summary>
    /// Writes <paramref name="pictures"/> to <paramref name="path"/> under <paramref name="key"/>: to a file beside it
    /// first, moved over the old one only when complete, so a start that is cut off leaves the old file or none,
    /// never half of one. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the
    /// folder cannot be written.
    /// </summary>
    public static void Save(string path, byte[] key, IReadOnlyList<ArtFactory.Picture> pictures)
    {
        if (key.Length != KeyLength) throw new ArgumentException("The key is not a SHA-256 hash.", nameof(key));
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var header = new MemoryStream();
        using (var writer = new BinaryWriter(header, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(pictures.Count);
            foreach (var picture in pictures)
            {
                writer.Write(picture.Path);
                writer.Write(picture.Width);
                writer.Write(picture.Height);
                writer.Write(picture.PixelsPerUnit);
                writer.Write(picture.Border.X);
                writer.Write(picture.Border.Y);
                writer.Write(picture.Border.Z);
                writer.Write(picture.Border.W);
            }
        }
        var prefix = new byte[PrefixLength];
        BinaryPrimitives.WriteUInt32LittleEndian(prefix, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(prefix.AsSpan(4), Layout);
        key.CopyTo(prefix, 8);
        BinaryPrimitives.WriteInt32LittleEndian(prefix.AsSpan(8 + KeyLength), (int)header.Length);

        var temporary = $"{full}.{Environment.ProcessId}.tmp";
        try
        {
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1 << 16))
            {
                var checksum = new XxHash3();
                file.Write(prefix);
                checksum.Append(prefix);
                file.Write(header.GetBuffer(), 0, (int)header.Length);
                checksum.Append(header.GetBuffer().AsSpan(0, (int)header.Length));
                foreach (var picture in pictures)
                {
                    file.Write(picture.Rgba);
                    checksum.Append(picture.Rgba);
                }
                Span<byte> sum = stackalloc byte[sizeof(ulong)];
                BinaryPrimitives.WriteUInt64LittleEndian(sum, checksum.GetCurrentHashAsUInt64());
                file.Write(sum);
            }
            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Nothing more can be done about a folder that refuses both.
            }
            throw;
        }
    }
}
