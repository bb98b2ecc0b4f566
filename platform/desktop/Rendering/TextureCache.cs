using System.Numerics;
using AppCore.Desktop.Art;
using AppCore.Desktop.Storage;
using Microsoft.Win32.SafeHandles;

namespace AppCore.Desktop.Rendering;

/// <summary>
/// Keeps the packed textures (<see cref="PackedTextures"/>), mip chains and all, in one file between starts, so that
/// a start after the first hands OpenGL finished pixels: no packing, no copying into the atlas, no mipmaps to make,
/// and no pictures to read. The chains stay deflated in the file as in memory, each block with its own checksum. The file is keyed by the pictures' and the fonts' own keys and by the packing's sizes;
/// a file of another key, or one damaged in any byte, is ignored and the textures are packed afresh.
/// </summary>
internal static class TextureCache
{
    /// <summary>The textures' file in the cache folder.</summary>
    public const string FileName = "textures.bin";

    // "KHTC" and the layout of the file below; a file of another layout is simply stale. The second layout keeps the
    // chains deflated (see PackedChain), a sixth of the first one's 143 MB, read in the same time; the third gives each
    // texture its bytes a pixel and keeps the font pages on a sheet of their own.
    private const uint Magic = 0x4354484B;
    private const int Layout = 3;
    private const int LargestSide = 16384;

    /// <summary>The key of the textures packed from the pictures of <paramref name="picturesKey"/> and the font pages of <paramref name="fontsKey"/>.</summary>
    public static byte[] Key(byte[] picturesKey, byte[] fontsKey, int ownTextureSize, int atlasWidth, int atlasMaxHeight, int? driverLimit) =>
        PictureCache.KeyOf($"{Layout}\n{Convert.ToHexString(picturesKey)}\n{Convert.ToHexString(fontsKey)}\n{ownTextureSize} {atlasWidth} {atlasMaxHeight} " +
                           $"{driverLimit?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "unknown"}\n" +
                           typeof(TextureCache).Assembly.ManifestModule.ModuleVersionId);

    /// <summary>The textures kept in <paramref name="path"/> under <paramref name="key"/>, or none with the reason in <paramref name="miss"/>.</summary>
    /// <remarks>
    /// The textures that go up at once (those of the fonts and the white spot) are held deflated in memory; the others
    /// are read from the file again whenever they go up, through a handle kept open for that.
    /// </remarks>
    public static PackedTextures? TryLoad(string path, byte[] key, out PictureCache.Miss miss) =>
        CacheFileFrame.TryLoad(path, Magic, Layout, key, (file, frame) => Read(file, frame, path), out miss);

    private static PackedTextures? Read(SafeFileHandle file, CacheFileFrame.Frame frame, string path)
    {
        var textures = new List<(int Width, int Height, int Levels, int Channels, long Length, int[] Ends, ulong[] Hashes, long At)>();
        var pictures = new List<PackedTextures.Placed>();
        var fontPages = new List<PackedTextures.Place?>();
        PackedTextures.Place? spot;
        PackedTextures.FontSheet? fonts = null;
        string report;
        string? warning;
        var at = frame.PayloadAt;
        var headerLength = frame.Header.Length;
        try
        {
            using var reader = frame.Reader();
            report = reader.ReadString();
            warning = reader.ReadBoolean() ? reader.ReadString() : null;
            var count = reader.ReadInt32();
            if (count < 0 || count > headerLength) return null;
            for (var t = 0; t < count; t++)
            {
                var (width, height, levels, channels) = (reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32());
                if (width is <= 0 or > LargestSide || height is <= 0 or > LargestSide || levels != MipChain.LevelCount(width, height) || channels is not (1 or 4))
                    return null;
                var length = MipChain.Length(width, height, levels, channels);
                if (PackedChain.ReadTable(reader, length) is not (var ends, var hashes)) return null;
                textures.Add((width, height, levels, channels, length, ends, hashes, at));
                at += ends.Length == 0 ? 0 : ends[^1];
            }
            PackedTextures.Place? ReadPlace()
            {
                var texture = reader.ReadInt32();
                var (x, y) = (reader.ReadInt32(), reader.ReadInt32());
                if (texture < 0) return null;
                if (texture >= textures.Count || x < 0 || y < 0 || x >= textures[texture].Width || y >= textures[texture].Height) throw new InvalidDataException();
                return new PackedTextures.Place(texture, x, y);
            }
            spot = ReadPlace();
            var (host, sheet) = (reader.ReadInt32(), reader.ReadInt32());
            if (host >= 0)
            {
                if (host >= textures.Count || sheet < 0 || sheet >= textures.Count || sheet == host || textures[sheet].Channels != 1) return null;
                fonts = new PackedTextures.FontSheet(host, sheet);
            }
            var pages = reader.ReadInt32();
            if (pages < 0 || pages > headerLength) return null;
            for (var i = 0; i < pages; i++) fontPages.Add(ReadPlace());
            var pictureCount = reader.ReadInt32();
            if (pictureCount < 0 || pictureCount > headerLength) return null;
            for (var i = 0; i < pictureCount; i++)
            {
                var (name, width, height, ppu, border) = PictureCache.ReadEntry(reader);
                if (ReadPlace() is not { } place || width <= 0 || height <= 0 ||
                    place.X + width > textures[place.Texture].Width || place.Y + height > textures[place.Texture].Height) return null;
                pictures.Add(new PackedTextures.Placed(name, width, height, ppu, border, place));
            }
            if (reader.BaseStream.Position != frame.BodyLength) return null;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or InvalidDataException or OverflowException)
        {
            return null;
        }
        // The deflated blocks must fill the rest of the file exactly, checked before anything that large is allocated.
        if (frame.FileLength != at) return null;

        // Each texture is read and its blocks checked on all cores; they stay deflated until the texture goes up.
        var chains = new PackedChain?[textures.Count];
        var intact = true;
        Parallel.For(0, textures.Count, (t, loop) =>
        {
            var texture = textures[t];
            chains[t] = PackedChain.Read(file, texture.At, texture.Ends, texture.Hashes, texture.Length);
            if (chains[t] != null) return;
            intact = false;
            loop.Stop();
        });
        if (!intact) return null;
        var atOnce = PackedTextures.UpAtOnceOf(fontPages, spot);
        if (OpenAgain(path) is { } again)
            for (var t = 0; t < chains.Length; t++)
            {
                var kept = new PackedChain.Kept(again, textures[t].At, textures[t].Hashes);
                if (atOnce.Contains(t)) chains[t]!.KeptAt(kept);
                else chains[t] = new PackedChain(kept, textures[t].Ends, textures[t].Length);
            }
        return new PackedTextures
        {
            Textures = textures.Select((t, i) => new PackedTextures.Texture(t.Width, t.Height, t.Levels, chains[i]!, t.Channels)).ToList(),
            Pictures = pictures,
            FontPages = fontPages,
            Fonts = fonts,
            WhiteSpot = spot,
            Report = report,
            Warning = warning,
        };
    }

    // A handle of its own, never closed, for the chains read again as they go up; another start may still replace the
    // file (the handle lets it be deleted), and a chain read from a file that changed is refused by its checksums.
    private static SafeFileHandle? OpenAgain(string path)
    {
        try
        {
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Writes <paramref name="packed"/> to <paramref name="path"/> under <paramref name="key"/>: to a file beside it
    /// first, moved over the old one only when complete, so a start that is cut off leaves the old file or none.
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the folder cannot be written.
    /// </summary>
    public static void Save(string path, byte[] key, PackedTextures packed) =>
        CacheFileFrame.Save(path, Magic, Layout, key, writer =>
        {
            writer.Write(packed.Report);
            writer.Write(packed.Warning != null);
            if (packed.Warning != null) writer.Write(packed.Warning);
            writer.Write(packed.Textures.Count);
            foreach (var texture in packed.Textures)
            {
                if (texture.Chain.Length != MipChain.Length(texture.Width, texture.Height, texture.Levels, texture.Channels))
                    throw new ArgumentException("A texture's mip chain has the wrong length.", nameof(packed));
                writer.Write(texture.Width);
                writer.Write(texture.Height);
                writer.Write(texture.Levels);
                writer.Write(texture.Channels);
                texture.Chain.WriteTable(writer);
            }
            void WritePlace(PackedTextures.Place? place)
            {
                writer.Write(place?.Texture ?? -1);
                writer.Write(place?.X ?? 0);
                writer.Write(place?.Y ?? 0);
            }
            WritePlace(packed.WhiteSpot);
            writer.Write(packed.Fonts?.Host ?? -1);
            writer.Write(packed.Fonts?.Sheet ?? -1);
            writer.Write(packed.FontPages.Count);
            foreach (var page in packed.FontPages) WritePlace(page);
            writer.Write(packed.Pictures.Count);
            foreach (var picture in packed.Pictures)
            {
                PictureCache.WriteEntry(writer, picture.Path, picture.Width, picture.Height, picture.PixelsPerUnit, picture.Border);
                WritePlace(picture.At);
            }
        }, file =>
        {
            foreach (var texture in packed.Textures) file.Write(texture.Chain.Data.Span);
        });
}
