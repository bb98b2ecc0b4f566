using System.Collections.Concurrent;
using System.Numerics;
using AppCore.Platform.Resources;

namespace AppCore.Desktop.Art;

/// <summary>
/// Paints every picture of the catalogue on all cores. Painting is plain C#; only the upload to textures, done by the
/// caller on the main thread, touches raylib.
/// </summary>
internal static class ArtFactory
{
    public sealed record Picture(string Path, int Width, int Height, byte[] Rgba, float PixelsPerUnit, Vector4 Border);

    public static List<Picture> PaintAll(ArtFonts fonts)
    {
        var jobs = Jobs(fonts);
        var done = new ConcurrentBag<Picture>();
        var catalogue = ArtCatalog.Entries().ToDictionary(e => e.Path);
        // The big pictures go first so that no core is left finishing a table alone at the end.
        Parallel.ForEach(jobs.OrderByDescending(j => j.Weight), job =>
        {
            var bitmap = job.Paint();
            var entry = catalogue[job.Path];
            done.Add(new Picture(job.Path, bitmap.Width, bitmap.Height, bitmap.ToRgba8(), entry.PixelsPerUnit, entry.Border));
        });
        return done.ToList();
    }

    private static List<(string Path, int Weight, Func<Bitmap> Paint)> Jobs(ArtFonts fonts)
    {
        var jobs = new List<(string, int, Func<Bitmap>)>();
        foreach (var card in AppCore.Constants.PokerGame.poolCards) jobs.Add((ArtCatalog.Card(card), 2, () => CardArt.Face(card, fonts)));
        jobs.Add((ArtCatalog.CardBack, 2, CardArt.Back));
        for (var i = 0; i < ArtCatalog.AvatarCount; i++)
        {
            var index = i;
            jobs.Add((ArtCatalog.Avatar(i), 4, () => AvatarArt.Avatar(index)));
        }
        for (var i = 0; i < ArtCatalog.ChipCount; i++)
        {
            var index = i;
            jobs.Add((ArtCatalog.Chip(i), 1, () => ChipArt.Chip(index, fonts)));
        }
        jobs.Add((ArtCatalog.ChipStack, 1, ChipArt.Stack));
        for (var i = 0; i < ArtCatalog.LevelCount; i++)
        {
            var level = i;
            jobs.Add((ArtCatalog.Table(i), 40, () => TableArt.Table(level, fonts)));
            jobs.Add((ArtCatalog.Floor(i), 20, () => TableArt.Floor(level)));
            jobs.Add((ArtCatalog.LevelTile(i), 8, () => TableArt.Tile(level, fonts)));
        }
        foreach (var badge in ArtCatalog.BadgeNames) jobs.Add((ArtCatalog.Badge(badge), 1, () => UiArt.Badge(badge, fonts)));
        foreach (var colour in ArtCatalog.ButtonColours) jobs.Add((ArtCatalog.Button(colour), 2, () => UiArt.Button(colour)));
        jobs.Add((ArtCatalog.Panel, 3, UiArt.Panel));
        jobs.Add((ArtCatalog.DarkPanel, 1, UiArt.DarkPanel));
        jobs.Add((ArtCatalog.Ring, 2, UiArt.Ring));
        jobs.Add((ArtCatalog.Glow, 1, UiArt.Glow));
        jobs.Add((ArtCatalog.DealerButton, 1, () => UiArt.DealerButton(fonts)));
        jobs.Add((ArtCatalog.ToggleOff, 1, () => UiArt.Toggle(false)));
        jobs.Add((ArtCatalog.ToggleOn, 1, () => UiArt.Toggle(true)));
        jobs.Add((ArtCatalog.SliderTrack, 1, UiArt.SliderTrack));
        jobs.Add((ArtCatalog.SliderFill, 1, UiArt.SliderFill));
        jobs.Add((ArtCatalog.SliderHandle, 1, UiArt.SliderHandle));
        jobs.Add((ArtCatalog.InputBox, 1, UiArt.InputBox));
        jobs.Add((ArtCatalog.AvatarFrame, 1, UiArt.AvatarFrame));
        jobs.Add((ArtCatalog.Coin, 1, () => UiArt.Coin(fonts)));
        return jobs;
    }
}
