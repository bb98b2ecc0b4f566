using AppCore.Desktop.Art;
using AppCore.Platform.Logging;

namespace AppCore.Desktop;

/// <summary>The painted pictures: read from the file kept in the data folder, or painted on all cores and kept there.</summary>
internal static class PictureLoader
{
    /// <summary>
    /// The pictures from the file kept in the data folder when it holds them for this build, else painted on all cores
    /// and written there in the background for the next start; <paramref name="saving"/> then ends with none or the
    /// warning to log (on the loop's thread). The glyphs are loaded only when there is painting to do.
    /// </summary>
    public static (List<ArtFactory.Picture> Pictures, bool FromCache) LoadOrPaint(DesktopOptions options, Func<ArtFonts> artFonts, string fontSource, ILog log,
        out Task<string?>? saving)
    {
        saving = null;
        if (options.CacheFolder is not { } folder) return (ArtFactory.PaintAll(artFonts(), options.Pictures), false);
        var path = Path.Combine(folder, PictureCache.FileName);
        var key = PictureCache.Key(options.Pictures, fontSource);
        var kept = PictureCache.TryLoad(path, key, out var miss);
        if (kept != null && kept.Select(p => p.Path).SequenceEqual(options.Pictures.Select(o => o.Path))) return (kept, true);
        if (miss != PictureCache.Miss.Missing) log.Info($"Painting the pictures afresh: the kept ones in {path} are {Describe(miss)}.");
        var pictures = ArtFactory.PaintAll(artFonts(), options.Pictures);
        saving = Task.Run(() =>
        {
            try
            {
                PictureCache.Save(path, key, pictures);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"Cannot keep the painted pictures in {path} ({e.Message}); the next start paints them again.";
            }
        });
        return (pictures, false);
    }

    private static string Describe(PictureCache.Miss miss) => miss switch
    {
        PictureCache.Miss.Stale => "from another version",
        PictureCache.Miss.Unreadable => "unreadable",
        _ => "damaged",
    };
}
