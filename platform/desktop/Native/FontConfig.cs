using System.Runtime.InteropServices;

namespace AppCore.Desktop.Native;

/// <summary>Finds a system font file through fontconfig, the way desktop programs on Linux pick their fonts.</summary>
internal static unsafe partial class FontConfig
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

    /// <summary>
    /// The file of the best installed font for <paramref name="pattern"/> ("DejaVu Sans:weight=bold") that has
    /// <paramref name="codePoint"/> and that can be read (TrueType or OpenType outlines, the first face of a collection,
    /// no bitmap font), or none when no such font is installed or fontconfig is missing.
    /// </summary>
    public static string? MatchCovering(string pattern, int codePoint)
    {
        try
        {
            // The shared configuration, loaded once: a look-up happens whenever a text needs a character it has not seen.
            var config = FcConfigGetCurrent();
            if (config == IntPtr.Zero) return null;
            var query = FcNameParse(pattern);
            if (query == IntPtr.Zero) return null;
            var wanted = FcCharSetCreate();
            try
            {
                FcCharSetAddChar(wanted, (uint)codePoint);
                FcPatternAddCharSet(query, "charset", wanted);
                FcConfigSubstitute(config, query, 0);
                FcDefaultSubstitute(query);
                // The sorted list runs from the closest match outwards; the first readable font that has the
                // character is the one a desktop program would draw it with.
                var set = FcFontSort(config, query, 1, IntPtr.Zero, out _);
                if (set == IntPtr.Zero) return null;
                try
                {
                    var fonts = (FontSet*)set;
                    for (var i = 0; i < fonts->Count; i++)
                    {
                        var font = fonts->Fonts[i];
                        if (FcPatternGetCharSet(font, "charset", 0, out var charset) != 0 || FcCharSetHasChar(charset, (uint)codePoint) == 0) continue;
                        if (FcPatternGetBool(font, "outline", 0, out var outline) == 0 && outline == 0) continue;
                        if (FcPatternGetInteger(font, "index", 0, out var index) == 0 && index != 0) continue;
                        if (FcPatternGetString(font, "file", 0, out var file) != 0 || file == IntPtr.Zero) continue;
                        var path = Marshal.PtrToStringUTF8(file);
                        if (path != null && (IsTrueType(path) || path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase)) && File.Exists(path)) return path;
                    }
                    return null;
                }
                finally
                {
                    FcFontSetDestroy(set);
                }
            }
            finally
            {
                FcCharSetDestroy(wanted);
                FcPatternDestroy(query);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// The characters the font file at <paramref name="path"/> has, as fontconfig reads them, or none when fontconfig
    /// is missing or cannot read the file.
    /// </summary>
    public static Coverage? CoverageOf(string path)
    {
        try
        {
            var pattern = FcFreeTypeQuery(path, 0, IntPtr.Zero, out _);
            if (pattern == IntPtr.Zero) return null;
            try
            {
                if (FcPatternGetCharSet(pattern, "charset", 0, out var charset) != 0) return null;
                return new Coverage(FcCharSetCopy(charset));
            }
            finally
            {
                FcPatternDestroy(pattern);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The set of characters of one font file.</summary>
    public sealed class Coverage : IDisposable
    {
        private IntPtr _charset;

        internal Coverage(IntPtr charset) => _charset = charset;

        /// <summary>Whether the font has a glyph for <paramref name="codePoint"/>.</summary>
        public bool Has(int codePoint) => _charset != IntPtr.Zero && codePoint >= 0 && FcCharSetHasChar(_charset, (uint)codePoint) != 0;

        public void Dispose()
        {
            if (_charset != IntPtr.Zero) FcCharSetDestroy(_charset);
            _charset = IntPtr.Zero;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct FontSet
    {
        public int Count;
        public int Capacity;
        public IntPtr* Fonts;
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

    [LibraryImport(Library)]
    private static partial IntPtr FcConfigGetCurrent();

    [LibraryImport(Library)]
    private static partial IntPtr FcCharSetCreate();

    [LibraryImport(Library)]
    private static partial int FcCharSetAddChar(IntPtr charset, uint codePoint);

    [LibraryImport(Library)]
    private static partial int FcCharSetHasChar(IntPtr charset, uint codePoint);

    [LibraryImport(Library)]
    private static partial IntPtr FcCharSetCopy(IntPtr charset);

    [LibraryImport(Library)]
    private static partial void FcCharSetDestroy(IntPtr charset);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternAddCharSet(IntPtr pattern, string obj, IntPtr charset);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternGetCharSet(IntPtr pattern, string obj, int n, out IntPtr charset);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternGetBool(IntPtr pattern, string obj, int n, out int value);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternGetInteger(IntPtr pattern, string obj, int n, out int value);

    [LibraryImport(Library)]
    private static partial IntPtr FcFontSort(IntPtr config, IntPtr pattern, int trim, IntPtr charsets, out int result);

    [LibraryImport(Library)]
    private static partial void FcFontSetDestroy(IntPtr set);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr FcFreeTypeQuery(string file, int id, IntPtr blanks, out int count);
}
