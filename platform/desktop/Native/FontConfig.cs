using System.Runtime.InteropServices;

namespace AppCore.Desktop.Native;

/// <summary>Finds a system font file through fontconfig, the way desktop programs on Linux pick their fonts.</summary>
internal static partial class FontConfig
{
    private const string Library = "libfontconfig.so.1";

    /// <summary>
    /// The file of the best installed match for <paramref name="pattern"/> ("Lato:weight=bold"), or none when
    /// fontconfig is missing or matches nothing readable.
    /// </summary>
    public static string? Match(string pattern)
    {
        try
        {
            var config = FcInitLoadConfigAndFonts();
            if (config == IntPtr.Zero) return null;
            var query = FcNameParse(pattern);
            if (query == IntPtr.Zero) return null;
            try
            {
                FcConfigSubstitute(config, query, 0);
                FcDefaultSubstitute(query);
                var match = FcFontMatch(config, query, out _);
                if (match == IntPtr.Zero) return null;
                try
                {
                    if (FcPatternGetString(match, "file", 0, out var file) != 0 || file == IntPtr.Zero) return null;
                    var path = Marshal.PtrToStringUTF8(file);
                    return path != null && File.Exists(path) && IsTrueType(path) ? path : null;
                }
                finally
                {
                    FcPatternDestroy(match);
                }
            }
            finally
            {
                FcPatternDestroy(query);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    // raylib reads TrueType and OpenType outlines only; a bitmap or Type 1 match is no use to it.
    private static bool IsTrueType(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    [LibraryImport(Library)]
    private static partial IntPtr FcInitLoadConfigAndFonts();

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr FcNameParse(string name);

    [LibraryImport(Library)]
    private static partial int FcConfigSubstitute(IntPtr config, IntPtr pattern, int kind);

    [LibraryImport(Library)]
    private static partial void FcDefaultSubstitute(IntPtr pattern);

    [LibraryImport(Library)]
    private static partial IntPtr FcFontMatch(IntPtr config, IntPtr pattern, out int result);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternGetString(IntPtr pattern, string obj, int n, out IntPtr value);

    [LibraryImport(Library)]
    private static partial void FcPatternDestroy(IntPtr pattern);
}
