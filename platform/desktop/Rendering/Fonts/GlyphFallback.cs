using AppCore.Desktop.Native;

namespace AppCore.Desktop.Rendering.Fonts;

/// <summary>
/// Picks, for each character the main font of one weight lacks, the installed font that draws it, as fontconfig
/// would for a desktop program: the suits from DejaVu Sans, Chinese from a CJK font, and so on. Fonts already
/// picked are asked first, so one fallback font serves a whole name; a character no font has is remembered too, so
/// fontconfig is asked once per character.
/// </summary>
internal sealed class GlyphFallback : IDisposable
{
    private readonly string _pattern;
    private readonly FontConfig.Coverage? _main;
    private readonly Dictionary<int, string?> _chosen = new();
    private readonly List<(string Path, FontConfig.Coverage Coverage)> _fonts = new();

    /// <param name="pattern">The fontconfig pattern the fallback fonts should match as closely as they can (the weight above all).</param>
    /// <param name="main">The characters of the main font; none when they cannot be known, in which case nothing falls back.</param>
    public GlyphFallback(string pattern, FontConfig.Coverage? main)
    {
        _pattern = pattern;
        _main = main;
    }

    /// <summary>Whether the main font draws <paramref name="codePoint"/> itself.</summary>
    public bool MainHas(int codePoint) => _main == null || _main.Has(codePoint);

    /// <summary>
    /// The file of the font that draws <paramref name="codePoint"/> in place of the main font, or none when the main
    /// font has it or no installed font does.
    /// </summary>
    public string? FileFor(int codePoint)
    {
        if (_main == null || _main.Has(codePoint)) return null;
        if (_chosen.TryGetValue(codePoint, out var known)) return known;
        string? file = null;
        foreach (var (path, coverage) in _fonts)
        {
            if (!coverage.Has(codePoint)) continue;
            file = path;
            break;
        }
        if (file == null && FontConfig.MatchCovering(_pattern, codePoint) is { } found && FontConfig.CoverageOf(found) is { } coverage2)
        {
            // fontconfig's word is checked against the file itself: a font that only claims the character is no use.
            if (coverage2.Has(codePoint))
            {
                file = found;
                _fonts.Add((found, coverage2));
            }
            else
            {
                coverage2.Dispose();
            }
        }
        _chosen[codePoint] = file;
        return file;
    }

    /// <summary>Frees the coverage sets of the main font and of every font picked.</summary>
    public void Dispose()
    {
        foreach (var (_, coverage) in _fonts) coverage.Dispose();
        _fonts.Clear();
        _main?.Dispose();
    }
}
