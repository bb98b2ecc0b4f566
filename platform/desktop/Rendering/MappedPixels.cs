using System.Buffers;
using System.IO.MemoryMappedFiles;
using Microsoft.Win32.SafeHandles;

namespace AppCore.Desktop.Rendering;

/// <summary>
/// A kept file's bytes, mapped into memory instead of read into arrays. Reading 140 MB of textures into fresh arrays
/// costs a page fault for every 4 KB of them and a copy of each. In a virtual machine the faults are expensive, and
/// the backend's first calls wait behind them while both run at start. A mapped file's pages come from the file cache
/// as they are touched. The file is only ever replaced by renaming a new one over it, so the mapped one stays whole.
/// Whoever holds the textures disposes the mapping once the last of them is uploaded; their memory is unusable after.
/// </summary>
internal sealed unsafe class MappedPixels : MemoryManager<byte>
{
    private readonly MemoryMappedFile _file;
    private readonly MemoryMappedViewAccessor _view;
    private readonly int _length;
    private byte* _start;

    private MappedPixels(MemoryMappedFile file, MemoryMappedViewAccessor view, int length)
    {
        _file = file;
        _view = view;
        _length = length;
        byte* start = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        _start = start + view.PointerOffset;
    }

    /// <summary>Maps the first <paramref name="length"/> bytes of <paramref name="file"/> for reading, or none when the system will not.</summary>
    public static MappedPixels? TryMap(SafeFileHandle file, long length)
    {
        if (length is <= 0 or > int.MaxValue) return null;
        MemoryMappedFile? mapped = null;
        try
        {
            mapped = MemoryMappedFile.CreateFromFile(file, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: true);
            var view = mapped.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
            return new MappedPixels(mapped, view, (int)length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            mapped?.Dispose();
            return null;
        }
    }

    public override Span<byte> GetSpan() => _start == null ? throw new ObjectDisposedException(nameof(MappedPixels)) : new Span<byte>(_start, _length);

    // A mapping does not move: pinning has nothing to do.
    public override MemoryHandle Pin(int elementIndex = 0) =>
        _start == null ? throw new ObjectDisposedException(nameof(MappedPixels)) : new MemoryHandle(_start + elementIndex, default, this);

    public override void Unpin() { }

    protected override void Dispose(bool disposing)
    {
        if (_start == null) return;
        _start = null;
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _file.Dispose();
    }
}
