using System.IO.Compression;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace AppCore.Desktop.Rendering;

/// <summary>
/// A texture's mip chain kept deflated, in blocks the cores pack and unpack side by side. The painted pictures are
/// mostly flat colour and soft gradients, so they keep in about a seventh of their size: held so until the texture
/// goes up, and kept so in the cache folder, a texture costs its full size only in the driver and only once drawn.
/// </summary>
internal sealed unsafe class PackedChain
{
    /// <summary>The unpacked length of every block but the last.</summary>
    public const int BlockSize = 1 << 20;

    private byte[]? _data;
    private Kept? _kept;
    private readonly int[] _ends;
    private byte[]? _ahead;
    private IntPtr[]? _aheadBlocks;

    /// <param name="data">The deflated blocks one after another.</param>
    /// <param name="ends">Where in <paramref name="data"/> each block ends.</param>
    /// <param name="length">The unpacked chain's length.</param>
    public PackedChain(byte[] data, int[] ends, long length)
    {
        if (ends.Length != BlockCount(length) || (ends.Length > 0 && ends[^1] != data.Length))
            throw new ArgumentException("The blocks do not match the chain's length.", nameof(ends));
        _data = data;
        _ends = ends;
        Length = length;
    }

    /// <summary>
    /// Where a chain's blocks lie in the cache folder's file, kept open: at <paramref name="At"/>, with each block's
    /// checksum, read again whenever the texture goes up.
    /// </summary>
    public sealed record Kept(SafeFileHandle File, long At, ulong[] Hashes);

    /// <summary>
    /// A chain left in the cache folder's file and read from it each time it is unpacked: a texture that is not always
    /// on screen then costs nothing in memory until drawn, not even its deflated bytes.
    /// </summary>
    public PackedChain(Kept kept, int[] ends, long length)
    {
        if (ends.Length != BlockCount(length) || kept.Hashes.Length != ends.Length)
            throw new ArgumentException("The blocks do not match the chain's length.", nameof(ends));
        _kept = kept;
        _ends = ends;
        Length = length;
    }

    /// <summary>
    /// Says where in the cache folder's file the deflated bytes held can be read again, so that
    /// <see cref="LetGoOfHeld"/> may drop them.
    /// </summary>
    public void KeptAt(Kept kept)
    {
        if (kept.Hashes.Length != _ends.Length) throw new ArgumentException("The checksums do not match the blocks.", nameof(kept));
        _kept = kept;
    }

    /// <summary>Drops the deflated bytes held, where the cache folder's file holds them too; they are read again when needed.</summary>
    public void LetGoOfHeld()
    {
        if (_kept != null) _data = null;
    }

    // The deflated bytes, read again from the file for a chain left there. Throws InvalidDataException when the file
    // no longer holds them, cut short or changed in any byte.
    private byte[] Deflated() =>
        _data ?? ReadChecked(_kept!.File, _kept.At, _ends, _kept.Hashes) ??
        throw new InvalidDataException("The cache folder's file of textures was cut short or changed since the start.");

    // Deflate never grows a block by more than a few bytes in a thousand.
    private const int LongestDeflatedBlock = BlockSize + BlockSize / 64;

    /// <summary>Writes each block's deflated length and checksum, as the cache folder's files list a chain in their header.</summary>
    public void WriteTable(BinaryWriter writer)
    {
        var data = Deflated();
        for (var b = 0; b < Blocks; b++)
        {
            var block = data.AsSpan(Start(b), _ends[b] - Start(b));
            writer.Write(block.Length);
            writer.Write(XxHash3.HashToUInt64(block));
        }
    }

    /// <summary>
    /// The table <see cref="WriteTable"/> wrote for a chain of <paramref name="length"/> bytes: where each block ends
    /// among the deflated bytes, and its checksum; none when a block's length cannot be right.
    /// </summary>
    public static (int[] Ends, ulong[] Hashes)? ReadTable(BinaryReader reader, long length)
    {
        var blocks = BlockCount(length);
        var (ends, hashes) = (new int[blocks], new ulong[blocks]);
        var packed = 0L;
        for (var b = 0; b < blocks; b++)
        {
            var blockLength = reader.ReadInt32();
            if (blockLength is <= 0 or > LongestDeflatedBlock) return null;
            ends[b] = checked((int)(packed += blockLength));
            hashes[b] = reader.ReadUInt64();
        }
        return (ends, hashes);
    }

    /// <summary>
    /// The chain of <paramref name="length"/> bytes kept at <paramref name="at"/> in <paramref name="file"/> as its
    /// table says, or none when the file is cut short there or a block is not what its checksum says.
    /// </summary>
    public static PackedChain? Read(SafeFileHandle file, long at, int[] ends, ulong[] hashes, long length) =>
        ReadChecked(file, at, ends, hashes) is { } data ? new PackedChain(data, ends, length) : null;

    private static byte[]? ReadChecked(SafeFileHandle file, long at, int[] ends, ulong[] hashes)
    {
        var data = GC.AllocateUninitializedArray<byte>(ends.Length == 0 ? 0 : ends[^1]);
        for (var read = 0; read < data.Length;)
        {
            var got = RandomAccess.Read(file, data.AsSpan(read), at + read);
            if (got <= 0) return null;
            read += got;
        }
        for (var b = 0; b < ends.Length; b++)
        {
            var start = b == 0 ? 0 : ends[b - 1];
            if (XxHash3.HashToUInt64(data.AsSpan(start, ends[b] - start)) != hashes[b]) return null;
        }
        return data;
    }

    /// <summary>The unpacked chain's length in bytes.</summary>
    public long Length { get; }

    /// <summary>The deflated blocks, one after another, as the cache folder keeps them; a chain left there reads them again.</summary>
    public ReadOnlyMemory<byte> Data => Deflated();

    /// <summary>How many blocks the deflated bytes hold.</summary>
    public int Blocks => _ends.Length;

    /// <summary>The deflated bytes of block <paramref name="block"/>.</summary>
    public ReadOnlySpan<byte> Block(int block) => Deflated().AsSpan(Start(block), _ends[block] - Start(block));

    /// <summary>How many blocks a chain of <paramref name="length"/> bytes is cut into.</summary>
    public static int BlockCount(long length) => checked((int)((length + BlockSize - 1) / BlockSize));

    /// <summary>
    /// Deflates <paramref name="chain"/> in blocks, on all cores; <paramref name="keepUnpacked"/> keeps the chain
    /// itself too, for <see cref="TakeUnpacked"/>, for a texture that goes up at once.
    /// </summary>
    public static PackedChain Pack(byte[] chain, bool keepUnpacked = false)
    {
        var blocks = new byte[BlockCount(chain.Length)][];
        Parallel.For(0, blocks.Length, i =>
        {
            var output = new MemoryStream();
            using (var deflate = new DeflateStream(output, CompressionLevel.Fastest, leaveOpen: true))
                deflate.Write(chain, i * BlockSize, RawLength(chain.Length, i));
            blocks[i] = output.ToArray();
        });
        var data = new byte[blocks.Sum(b => (long)b.Length)];
        var ends = new int[blocks.Length];
        var at = 0;
        for (var i = 0; i < blocks.Length; i++)
        {
            blocks[i].CopyTo(data, at);
            ends[i] = at += blocks[i].Length;
        }
        return new PackedChain(data, ends, chain.Length) { _ahead = keepUnpacked ? chain : null };
    }

    /// <summary>
    /// Unpacks the chain into <paramref name="target"/>, which holds <see cref="Length"/> bytes, on all cores. Throws
    /// <see cref="InvalidDataException"/> when a block does not unpack to exactly its length.
    /// </summary>
    public void UnpackInto(byte* target)
    {
        var start = (IntPtr)target;
        var data = Deflated();
        try
        {
            Parallel.For(0, _ends.Length, i =>
            {
                var into = new Span<byte>((byte*)start + (long)i * BlockSize, RawLength(Length, i));
                using var inflate = new DeflateStream(new MemoryStream(data, Start(i), _ends[i] - Start(i), writable: false), CompressionMode.Decompress);
                inflate.ReadExactly(into);
                Span<byte> more = stackalloc byte[1];
                if (inflate.Read(more) != 0) throw new InvalidDataException("A texture's block unpacks to more than its length.");
            });
        }
        catch (AggregateException e) when (e.InnerExceptions.All(inner => inner is InvalidDataException or EndOfStreamException))
        {
            throw new InvalidDataException("A texture's blocks do not unpack to its chain.", e);
        }
    }

    /// <summary>The unpacked chain in an array of its own.</summary>
    public byte[] Unpack()
    {
        var chain = GC.AllocateUninitializedArray<byte>(checked((int)Length));
        fixed (byte* target = chain) UnpackInto(target);
        return chain;
    }

    /// <summary>
    /// Unpacks the chain now, on the calling thread's cores, for <see cref="TakeUnpackedBlocks"/>: the textures the
    /// first screen needs are unpacked while the window opens rather than on the loop. Each block is unpacked into
    /// memory of its own, so the upload can give every block back once the driver has it, and the chain is never
    /// held twice whole (see <see cref="Native.TextureStrips"/>). A chain already held unpacked is left as it is.
    /// </summary>
    public void UnpackAhead()
    {
        if (_ahead != null || _aheadBlocks != null) return;
        var data = Deflated();
        var blocks = new IntPtr[_ends.Length];
        try
        {
            Parallel.For(0, blocks.Length, i =>
            {
                var length = RawLength(Length, i);
                blocks[i] = (IntPtr)NativeMemory.Alloc((nuint)length);
                using var inflate = new DeflateStream(new MemoryStream(data, Start(i), _ends[i] - Start(i), writable: false), CompressionMode.Decompress);
                inflate.ReadExactly(new Span<byte>((void*)blocks[i], length));
                Span<byte> more = stackalloc byte[1];
                if (inflate.Read(more) != 0) throw new InvalidDataException("A texture's block unpacks to more than its length.");
            });
        }
        catch (AggregateException e) when (e.InnerExceptions.All(inner => inner is InvalidDataException or EndOfStreamException))
        {
            FreeBlocks(blocks);
            throw new InvalidDataException("A texture's blocks do not unpack to its chain.", e);
        }
        _aheadBlocks = blocks;
    }

    /// <summary>
    /// The blocks unpacked ahead, once, each <see cref="BlockSize"/> bytes but the last, or none; the caller owns
    /// them and gives each back with <see cref="FreeBlock"/>.
    /// </summary>
    public IntPtr[]? TakeUnpackedBlocks()
    {
        var blocks = _aheadBlocks;
        _aheadBlocks = null;
        return blocks;
    }

    /// <summary>Gives back a block of <see cref="TakeUnpackedBlocks"/>.</summary>
    public static void FreeBlock(IntPtr block) => NativeMemory.Free((void*)block);

    private static void FreeBlocks(IntPtr[] blocks)
    {
        foreach (var block in blocks) FreeBlock(block);
    }

    /// <summary>The unpacked length of block <paramref name="block"/>.</summary>
    public int BlockLength(int block) => RawLength(Length, block);

    /// <summary>The chain unpacked ahead, once, or none; the caller lets go of it as soon as it is uploaded.</summary>
    public byte[]? TakeUnpacked()
    {
        var ahead = _ahead;
        _ahead = null;
        return ahead;
    }

    private int Start(int block) => block == 0 ? 0 : _ends[block - 1];

    private static int RawLength(long length, int block) => (int)Math.Min(BlockSize, length - (long)block * BlockSize);
}
