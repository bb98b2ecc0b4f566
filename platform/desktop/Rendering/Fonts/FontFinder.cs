using AppCore.Desktop.Native;

namespace AppCore.Desktop.Rendering.Fonts;

/// <summary>
/// Asks fontconfig for the faces to letter with. Quick: a start looks for its kept pictures with these while the
/// fonts themselves load.
/// </summary>
internal static class FontFinder
{
    /// <summary>The faces to letter with, or none when fontconfig finds no TrueType font.</summary>
    public static FontFaces? Find()
    {
        var regular = FontConfig.Match("Lato,DejaVu Sans,sans-serif:weight=medium");
        var bold = FontConfig.Match("Lato,DejaVu Sans,sans-serif:weight=bold");
        // A family without a black weight letters its pictures in bold.
        var heavy = FontConfig.Match("Lato,DejaVu Sans,sans-serif:weight=black") ?? bold;
        if (regular == null || bold == null) return null;
        return new FontFaces(regular, bold, heavy!);
    }
}
