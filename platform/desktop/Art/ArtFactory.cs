using System.Numerics;

namespace AppCore.Desktop.Art;

/// <summary>
/// Paints every picture the game asks for on all cores. Painting is plain C#; only the upload to textures, done by the
/// caller on the main thread, touches raylib.
/// </summary>
internal static class ArtFactory
{
    public sealed record Picture(string Path, int Width, int Height, byte[] Rgba, float PixelsPerUnit, Vector4 Border);

    /// <summary>Paints <paramref name="orders"/>, the pictures coming back in the orders' order.</summary>
    public static List<Picture> PaintAll(ArtFonts fonts, IReadOnlyList<PictureOrder> orders)
    {
        var done = new Picture[orders.Count];
        // The big pictures go first so that no core is left finishing a table alone at the end.
        var heaviestFirst = Enumerable.Range(0, orders.Count).OrderByDescending(i => orders[i].Painting.Weight).ToArray();
        Parallel.For(0, heaviestFirst.Length, n =>
        {
            var order = orders[heaviestFirst[n]];
            var bitmap = order.Painting.Paint(fonts);
            done[heaviestFirst[n]] = new Picture(order.Path, bitmap.Width, bitmap.Height, bitmap.ToRgba8(), order.PixelsPerUnit, order.Border);
        });
        return done.ToList();
    }
}
