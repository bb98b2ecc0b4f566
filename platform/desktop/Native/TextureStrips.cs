using System.Runtime.InteropServices;
using AppCore.Desktop.Rendering;

namespace AppCore.Desktop.Native;

/// <summary>
/// Uploads a mip chain held in unpacked blocks into a new texture a run of rows at a time, giving each block back as
/// soon as the driver has its rows. Handed the whole chain at once (as raylib takes it), a driver without memory of
/// its own, such as Mesa's software renderer, holds its copy beside the game's until the upload ends: for the atlas
/// that is 72 MB twice over, the highest the memory of a returning start ever goes. Written in runs, the driver's
/// pages fill as the game's go back. The texture is told its levels before any is given, for Mesa otherwise makes
/// room for the top level alone, then for the whole chain, and copies the one into the other (54 MB more for the
/// atlas, for a moment). Uses only OpenGL 1.1's texture calls and 1.2's level limit, which the system's OpenGL
/// library itself exports on Linux and Windows.
/// </summary>
internal sealed unsafe class TextureStrips
{
    private const int Texture2D = 0x0DE1;
    private const int Rgba = 0x1908;
    private const int Rgba8 = 0x8058;
    private const int Red = 0x1903;
    private const int R8 = 0x8229;
    private const int UnsignedByte = 0x1401;
    private const int UnpackAlignment = 0x0CF5;
    private const int MinFilter = 0x2801;
    private const int LinearMipmapNearest = 0x2701;
    private const int MaxLevel = 0x813D;

    private readonly delegate* unmanaged<int, uint*, void> _genTextures;
    private readonly delegate* unmanaged<int, uint, void> _bindTexture;
    private readonly delegate* unmanaged<int, int, void> _pixelStore;
    private readonly delegate* unmanaged<int, int, int, void> _parameter;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> _texImage;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> _texSubImage;

    private TextureStrips(IntPtr gen, IntPtr bind, IntPtr store, IntPtr parameter, IntPtr image, IntPtr subImage)
    {
        _parameter = (delegate* unmanaged<int, int, int, void>)parameter;
        _genTextures = (delegate* unmanaged<int, uint*, void>)gen;
        _bindTexture = (delegate* unmanaged<int, uint, void>)bind;
        _pixelStore = (delegate* unmanaged<int, int, void>)store;
        _texImage = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)image;
        _texSubImage = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)subImage;
    }

    /// <summary>The uploader, or none where the system's OpenGL library cannot be found; the caller then uploads whole.</summary>
    public static TextureStrips? Find()
    {
        var library = OperatingSystem.IsLinux() ? "libGL.so.1" : OperatingSystem.IsWindows() ? "opengl32.dll" : null;
        try
        {
            if (library == null || !NativeLibrary.TryLoad(library, out var gl)) return null;
            return NativeLibrary.TryGetExport(gl, "glGenTextures", out var gen)
                   && NativeLibrary.TryGetExport(gl, "glBindTexture", out var bind)
                   && NativeLibrary.TryGetExport(gl, "glPixelStorei", out var store)
                   && NativeLibrary.TryGetExport(gl, "glTexParameteri", out var parameter)
                   && NativeLibrary.TryGetExport(gl, "glTexImage2D", out var image)
                   && NativeLibrary.TryGetExport(gl, "glTexSubImage2D", out var subImage)
                ? new TextureStrips(gen, bind, store, parameter, image, subImage)
                : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// A new texture of <paramref name="width"/> by <paramref name="height"/> with <paramref name="levels"/> levels,
    /// filled from <paramref name="blocks"/> (the chain's bytes, <see cref="PackedChain.BlockSize"/> a block but the
    /// last), which are all given back, uploaded or not; <paramref name="channels"/> bytes a pixel, four for RGBA or one
    /// for a single red channel. The texture starts at the chain's level <paramref name="firstLevel"/>, the levels above
    /// it left out, and is a new one unless <paramref name="into"/> names one to fill afresh. Returns the texture's name.
    /// </summary>
    public uint Upload(int width, int height, int levels, int channels, IntPtr[] blocks, long length, int firstLevel = 0, uint into = 0)
    {
        var freed = 0;
        var (inner, format) = channels == 1 ? (R8, Red) : (Rgba8, Rgba);
        var row = (byte*)NativeMemory.Alloc((nuint)(channels * width));
        try
        {
            var id = into;
            if (id == 0) _genTextures(1, &id);
            _bindTexture(Texture2D, id);
            _pixelStore(UnpackAlignment, 1);
            _parameter(Texture2D, MinFilter, LinearMipmapNearest);
            _parameter(Texture2D, MaxLevel, levels - firstLevel - 1);
            for (var level = firstLevel; level < levels; level++)
            {
                var (w, h) = MipChain.LevelSize(width, height, level);
                _texImage(Texture2D, level - firstLevel, inner, w, h, 0, format, UnsignedByte, null);
            }
            foreach (var run in Runs(width, height, levels, length, channels))
            {
                if (run.Level < firstLevel)
                {
                    for (; freed < run.DoneBlocks; freed++) PackedChain.FreeBlock(blocks[freed]);
                    continue;
                }
                var from = (byte*)blocks[run.Block] + run.Offset;
                if (run.Straddles)
                {
                    // A row that runs on into the next block goes up from a copy.
                    var rowBytes = (long)channels * run.Width;
                    var first = PackedChain.BlockSize - run.Offset;
                    Buffer.MemoryCopy(from, row, rowBytes, first);
                    Buffer.MemoryCopy((void*)blocks[run.Block + 1], row + first, rowBytes - first, rowBytes - first);
                    from = row;
                }
                _texSubImage(Texture2D, run.Level - firstLevel, 0, run.Y, run.Width, run.Rows, format, UnsignedByte, from);
                for (; freed < run.DoneBlocks; freed++) PackedChain.FreeBlock(blocks[freed]);
            }
            _bindTexture(Texture2D, 0);
            return id;
        }
        finally
        {
            NativeMemory.Free(row);
            for (; freed < blocks.Length; freed++) PackedChain.FreeBlock(blocks[freed]);
        }
    }

    /// <summary>
    /// One upload: <paramref name="Rows"/> rows of level <paramref name="Level"/> from row <paramref name="Y"/>, read
    /// from block <paramref name="Block"/> at <paramref name="Offset"/>; a run that <paramref name="Straddles"/> is one
    /// row that goes on into the next block. Once it is up, the blocks before <paramref name="DoneBlocks"/> are done.
    /// </summary>
    internal readonly record struct Run(int Level, int Y, int Rows, int Width, int Block, long Offset, bool Straddles, int DoneBlocks);

    /// <summary>The uploads of a chain of <paramref name="length"/> bytes, in its order: as many whole rows from one block as it holds.</summary>
    internal static IEnumerable<Run> Runs(int width, int height, int levels, long length, int channels = 4)
    {
        const long block = PackedChain.BlockSize;
        var at = 0L;
        for (var level = 0; level < levels; level++)
        {
            var (w, h) = MipChain.LevelSize(width, height, level);
            var rowBytes = (long)channels * w;
            for (var y = 0; y < h;)
            {
                var index = (int)(at / block);
                var inBlock = at - index * block;
                var whole = (int)Math.Min(h - y, (Math.Min(block, length - index * block) - inBlock) / rowBytes);
                var rows = Math.Max(whole, 1);
                var end = at + rows * rowBytes;
                // A block is done once everything up to its end has gone up.
                yield return new Run(level, y, rows, w, index, inBlock, whole == 0, end >= length ? PackedChain.BlockCount(length) : (int)(end / block));
                y += rows;
                at = end;
            }
        }
    }
}
