using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using AppCore.Desktop.Art;
using AppCore.Platform.Storage;
using Microsoft.Win32.SafeHandles;

namespace AppCore.Desktop.Storage;

/// <summary>
/// The frame every kept file of the cache folder shares: a prefix of magic, layout, key and header length, then a
/// header that ends in an XxHash3 checksum over the prefix and the header, then the payload, which the header's own
/// checksums cover. Written to a file beside the target first and moved over it only when complete.
/// </summary>
internal static class CacheFileFrame
{
    /// <summary>The length of a key: a SHA-256 hash.</summary>
    public const int KeyLength = 32;

    private const int PrefixLength = 4 + 4 + KeyLength + 4;

    /// <summary>A checked header of a kept file, and where its payload begins.</summary>
    /// <param name="Header">The header's bytes; the first <paramref name="BodyLength"/> of them are its content.</param>
    /// <param name="BodyLength">How many bytes of <paramref name="Header"/> are content, the checksum left out.</param>
    /// <param name="PayloadAt">Where in the file the payload begins.</param>
    /// <param name="FileLength">The whole file's length.</param>
    public readonly record struct Frame(byte[] Header, int BodyLength, long PayloadAt, long FileLength)
    {
        /// <summary>A reader over the header's content.</summary>
        public BinaryReader Reader() => new(new MemoryStream(Header, 0, BodyLength), Encoding.UTF8);
    }

    /// <summary>
    /// Opens <paramref name="path"/>, checks its frame against <paramref name="magic"/>, <paramref name="layout"/> and
    /// <paramref name="key"/>, and hands the file and its checked header to <paramref name="read"/>; none, with the
    /// reason in <paramref name="miss"/>, when the file is missing, unreadable, stale or damaged. <paramref name="read"/>
    /// returns none for a damaged payload.
    /// </summary>
    public static T? TryLoad<T>(string path, uint magic, int layout, byte[] key, Func<SafeFileHandle, Frame, T?> read, out PictureCache.Miss miss)
        where T : class
    {
        try
        {
            using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (ReadFrame(file, magic, layout, key, out miss) is not { } frame) return null;
            miss = PictureCache.Miss.Damaged;
            return read(file, frame);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            miss = PictureCache.Miss.Missing;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            miss = PictureCache.Miss.Unreadable;
            return null;
        }
    }

    private static Frame? ReadFrame(SafeFileHandle file, uint magic, int layout, byte[] key, out PictureCache.Miss miss)
    {
        miss = PictureCache.Miss.Damaged;
        var length = RandomAccess.GetLength(file);
        Span<byte> prefix = stackalloc byte[PrefixLength];
        if (RandomAccess.Read(file, prefix, 0) < PrefixLength) return null;
        if (BinaryPrimitives.ReadUInt32LittleEndian(prefix) != magic) return null;
        // A file of another layout is simply stale.
        if (BinaryPrimitives.ReadInt32LittleEndian(prefix[4..]) != layout || !prefix.Slice(8, KeyLength).SequenceEqual(key))
        {
            miss = PictureCache.Miss.Stale;
            return null;
        }
        var headerLength = BinaryPrimitives.ReadInt32LittleEndian(prefix[(8 + KeyLength)..]);
        if (headerLength <= sizeof(ulong) || headerLength > length - PrefixLength) return null;
        var header = new byte[headerLength];
        if (RandomAccess.Read(file, header, PrefixLength) < headerLength) return null;
        var checksum = new XxHash3();
        checksum.Append(prefix);
        checksum.Append(header.AsSpan(0, headerLength - sizeof(ulong)));
        if (BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(headerLength - sizeof(ulong))) != checksum.GetCurrentHashAsUInt64()) return null;
        return new Frame(header, headerLength - sizeof(ulong), (long)PrefixLength + headerLength, length);
    }

    /// <summary>
    /// Writes a file of <paramref name="magic"/> and <paramref name="layout"/> under <paramref name="key"/> to
    /// <paramref name="path"/>: the header <paramref name="writeHeader"/> writes, then the payload
    /// <paramref name="writePayload"/> writes. To a file beside it first, moved over the old one only when complete,
    /// so a start that is cut off leaves the old file or none, never half of one. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the folder cannot be written.
    /// </summary>
    public static void Save(string path, uint magic, int layout, byte[] key, Action<BinaryWriter> writeHeader, Action<Stream> writePayload)
    {
        if (key.Length != KeyLength) throw new ArgumentException("The key is not a SHA-256 hash.", nameof(key));
        var full = Path.GetFullPath(path);
        PrivateFiles.CreateFolder(Path.GetDirectoryName(full)!);
        var header = new MemoryStream();
        using (var writer = new BinaryWriter(header, Encoding.UTF8, leaveOpen: true))
            writeHeader(writer);
        var prefix = new byte[PrefixLength];
        BinaryPrimitives.WriteUInt32LittleEndian(prefix, magic);
        BinaryPrimitives.WriteInt32LittleEndian(prefix.AsSpan(4), layout);
        key.CopyTo(prefix, 8);
        BinaryPrimitives.WriteInt32LittleEndian(prefix.AsSpan(8 + KeyLength), (int)header.Length + sizeof(ulong));
        var checksum = new XxHash3();
        checksum.Append(prefix);
        checksum.Append(header.GetBuffer().AsSpan(0, (int)header.Length));
        Span<byte> sum = stackalloc byte[sizeof(ulong)];
        BinaryPrimitives.WriteUInt64LittleEndian(sum, checksum.GetCurrentHashAsUInt64());

        var temporary = $"{full}.{Environment.ProcessId}.tmp";
        try
        {
            using (var file = PrivateFiles.OpenWrite(temporary, FileMode.Create, bufferSize: 1 << 16))
            {
                file.Write(prefix);
                file.Write(header.GetBuffer(), 0, (int)header.Length);
                file.Write(sum);
                writePayload(file);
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
