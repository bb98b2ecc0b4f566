using System.Collections.Concurrent;
using System.Numerics;

namespace AppCore.Desktop.Art;

/// <summary>
/// Paints every picture the game asks for on all cores. Painting is plain C#; only the upload to textures, done by the
/// caller on the main thread, touches raylib.
/// </summary>
internal static class ArtFactory
{
    public sealed record Picture(string Path, int Width, int Height, byte[] Rgba, float PixelsPerUnit, Vector4 Border);

    private const long CollectEveryBytes = 160L << 20;

    /// <summary>Paints <paramref name="orders"/>, the pictures coming back in the orders' order.</summary>
    public static List<Picture> PaintAll(ArtFonts fonts, IReadOnlyList<PictureOrder> orders)
    {
        var done = new Picture[orders.Count];
        // The big pictures go first, one at a time to whichever core is free, so that no core is left finishing a
        // table alone at the end (a range split would hand one core all the tables).
        var heaviestFirst = Enumerable.Range(0, orders.Count).OrderByDescending(i => orders[i].Painting.Weight).ToArray();
        var collectedAt = GC.GetTotalAllocatedBytes();
        Parallel.ForEach(Partitioner.Create(heaviestFirst, EnumerablePartitionerOptions.NoBuffering), i =>
        {
            var order = orders[i];
            var bitmap = order.Painting.Paint(fonts);
            done[i] = new Picture(order.Path, bitmap.Width, bitmap.Height, bitmap.ToRgba8(), order.PixelsPerUnit, order.Border);
            // The painters' float canvases are large and short-lived, and the collector let them pile up to 600 MB
            // before it looked at them. A background collection every so often reuses their memory for the next
            // ones while the painting goes on.
            var allocated = GC.GetTotalAllocatedBytes();
            if (allocated - Interlocked.Read(ref collectedAt) < CollectEveryBytes) return;
            Interlocked.Exchange(ref collectedAt, allocated);
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
        });
        return done.ToList();
    }
}
