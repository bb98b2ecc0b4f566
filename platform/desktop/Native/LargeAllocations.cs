using System.Runtime.InteropServices;

namespace AppCore.Desktop.Native;

/// <summary>
/// Has the C library map every large allocation of its own and give it back when freed. Mesa's software renderer
/// keeps textures and render targets in the process's memory; glibc by default raises the size it maps once such a
/// block is freed, so later ones of a few megabytes come from its heap instead, where freeing leaves holes that it
/// seldom returns. The picture of every hand's end is such a block, and the table grew by 5 MB a hand.
/// </summary>
internal static partial class LargeAllocations
{
    // glibc's M_MMAP_THRESHOLD; setting it also stops the threshold from moving.
    private const int MmapThreshold = -3;
    private const int Threshold = 1 << 20;

    /// <summary>Sets the threshold before the driver loads; does nothing outside glibc.</summary>
    public static void MapSeparately()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(MmapThreshold, Threshold);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl) has its own way with large blocks.
        }
    }

    /// <summary>
    /// Hands the pages the C library holds free back to the system, in every thread's arena: the driver's threads
    /// free what they allocated in their own, and without this the process kept growing by a few megabytes a hand
    /// while what it held alive stayed the same. Takes a millisecond or two, so it is not called on the loop.
    /// </summary>
    public static void ReturnFreePages()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int parameter, int value);

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
