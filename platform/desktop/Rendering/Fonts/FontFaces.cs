using AppCore.Desktop.Art;

namespace AppCore.Desktop.Rendering.Fonts;

/// <summary>
/// The font files the game letters with, as fontconfig finds them (see <see cref="FontFinder"/>), and what the baked
/// pages and the painted pictures are keyed by.
/// </summary>
internal sealed record FontFaces(string Regular, string Bold, string Heavy)
{
    /// <summary>The key of the pages baked from these faces.</summary>
    public byte[] PagesKey { get; } =
        PictureCache.KeyOf($"{FontCache.BakingVersion}\n{typeof(FontFaces).Assembly.ManifestModule.ModuleVersionId}\n{FileIdentity(Regular)}\n{FileIdentity(Bold)}");

    /// <summary>What the painted pictures' lettering depends on: the heavy face's file.</summary>
    public string ArtFontSource { get; } = FileIdentity(Heavy);

    // A font file as far as baking goes: the same path, length and time mean the same glyphs.
    private static string FileIdentity(string path)
    {
        var file = new FileInfo(path);
        return $"{file.FullName} {file.Length} {file.LastWriteTimeUtc.Ticks}";
    }
}
