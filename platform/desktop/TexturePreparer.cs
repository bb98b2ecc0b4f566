using AppCore.Desktop.Art;
using AppCore.Desktop.Rendering;
using AppCore.Desktop.Rendering.Fonts;
using AppCore.Platform.Logging;

namespace AppCore.Desktop;

/// <summary>
/// The textures finished for the driver, mipmaps and all: read from the file kept in the data folder, or packed on
/// the cores from the pictures and the font pages and kept there for the next start.
/// </summary>
internal static class TexturePreparer
{
    // Pictures this large get a texture each; everything smaller shares atlas pages. The lucky wheel's ring, 616
    // pixels, is the largest picture that shares; the scratch card's cover, 660 wide, is read back whole and keeps a
    // texture of its own.
    internal const int OwnTextureSize = 640;
    internal const int AtlasWidth = 4096;
    // Where the driver allows it, one page this tall holds every picture and font page; taller would only waste memory.
    internal const int AtlasMaxHeight = 8192;
    // Every driver the window runs on takes this much; used when the driver cannot be asked.
    internal const int SafeTextureSize = 4096;
    // What Mesa and most desktop drivers allow. The kept textures are read for it before the window can ask the
    // driver; a driver that allows another size has them read again for its own.
    internal const int LikelyDriverLimit = 16384;

    private static (int Width, int MaxHeight) AtlasSize(int? driverLimit)
    {
        var limit = driverLimit ?? SafeTextureSize;
        return (Math.Min(AtlasWidth, limit), Math.Min(AtlasMaxHeight, limit));
    }

    private static byte[] TextureKey(DesktopOptions options, FontFaces faces, int? driverLimit)
    {
        var (width, maxHeight) = AtlasSize(driverLimit);
        // The sheets change the packing, not the pictures.
        var sheets = PictureCache.KeyOf(string.Join("\n", options.Pictures.Select(p => p.Sheet)));
        return TextureCache.Key([.. PictureCache.Key(options.Pictures, faces.ArtFontSource), .. sheets], faces.PagesKey, OwnTextureSize, width, maxHeight, driverLimit);
    }

    /// <summary>The textures kept in the data folder for these pictures, fonts and driver limit, or none; a miss is silent.</summary>
    public static PackedTextures? TryKept(DesktopOptions options, FontFaces? faces, int? driverLimit)
    {
        if (options.CacheFolder is not { } folder || faces == null) return null;
        // The pictures' own file tells of anything worth a line when they are made afresh.
        var kept = TextureCache.TryLoad(Path.Combine(folder, TextureCache.FileName), TextureKey(options, faces, driverLimit), out _);
        if (kept == null || kept.FontPages.Count != FontBaker.PageCount || !kept.Pictures.Select(p => p.Path).SequenceEqual(options.Pictures.Select(o => o.Path)))
            return null;
        UnpackFirstNeeded(kept);
        return kept;
    }

    // The textures that go up before the first screen (those of the fonts and the white spot) are unpacked here,
    // beside the window's opening, rather than on the loop once it is open.
    private static void UnpackFirstNeeded(PackedTextures packed)
    {
        foreach (var texture in packed.UpAtOnce) packed.Textures[texture].Chain.UnpackAhead();
    }

    /// <summary>
    /// The textures finished for the driver: from the file kept in the data folder when it holds them for these
    /// pictures, fonts and driver, else packed on the cores from the pictures (read or painted, see
    /// <see cref="PictureLoader.LoadOrPaint"/>) and written there in the background; <c>Saving</c> then ends with none
    /// or the warning to log on the loop's thread. Those kept textures may have been looked for already, with this
    /// driver limit, as <paramref name="early"/>.
    /// </summary>
    public static (PackedTextures Packed, bool FromCache, Task<string?>? Saving) Prepare(DesktopOptions options, FontFaces? faces,
        Task<FontLibrary> loading, int? driverLimit, ILog log, Task<PackedTextures?>? early = null)
    {
        var kept = early != null ? early.GetAwaiter().GetResult() : TryKept(options, faces, driverLimit);
        if (kept != null) return (kept, true, null);
        var fonts = loading.GetAwaiter().GetResult();
        var (pictures, fromCache) = PictureLoader.LoadOrPaint(options, () => fonts.ArtFonts, fonts.ArtFontSource, log, out var picturesSaving);
        // The painters' canvases are all garbage now: a background collection lets the packing reuse their memory.
        if (!fromCache) GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
        var (width, maxHeight) = AtlasSize(driverLimit);
        var packed = PackedTextures.Pack(pictures, fonts.Pages.Select(p => (p.Rgba, p.Width, p.Height)).ToList(), OwnTextureSize, width, maxHeight,
            driverLimit, SafeTextureSize, options.Pictures.Select(p => p.Sheet).ToList());
        UnpackFirstNeeded(packed);
        if (options.CacheFolder is not { } folder || faces == null) return (packed, fromCache, picturesSaving);
        var path = Path.Combine(folder, TextureCache.FileName);
        var key = TextureKey(options, faces, driverLimit);
        var texturesSaving = Task.Run(() =>
        {
            try
            {
                TextureCache.Save(path, key, packed);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"Cannot keep the packed textures in {path} ({e.Message}); the next start packs them again.";
            }
        });
        var saving = picturesSaving == null
            ? texturesSaving
            : Task.WhenAll(picturesSaving, texturesSaving).ContinueWith(both => both.Result.FirstOrDefault(problem => problem != null), TaskScheduler.Default);
        return (packed, fromCache, saving);
    }
}
