using System.Text;
using System.Text.RegularExpressions;

namespace Architecture.Tests;

/// <summary>
/// Splits C# source into the words of its identifiers and string literals, leaving comments out: what a type, member
/// or value is called says what the code knows, while a comment may use any example it likes.
/// </summary>
internal static partial class SourceWords
{
    /// <summary>The words of the game that the platform's core must not know, as whole words in any case.</summary>
    public static readonly IReadOnlySet<string> GameWords = new HashSet<string>(StringComparer.OrdinalIgnoreCase)
    {
        "poker", "holdem", "hold'em", "pk", "card", "cards", "deck", "decks", "chip", "chips", "hand", "hands", "bot", "bots",
        "blind", "blinds", "pot", "pots", "bet", "bets", "fold", "allin", "dealer", "flop", "river",
        "showdown", "kicker", "suit", "suits", "seat", "seats", "ante", "jackpot",
    };

    /// <summary>Every (line, word) of the identifiers and string literals in <paramref name="source"/>.</summary>
    public static IEnumerable<(int Line, string Word)> Words(string source)
    {
        foreach (var (line, text, isString) in Tokens(source))
        {
            foreach (Match match in (isString ? StringWord() : Identifier()).Matches(text))
            {
                var at = line + Count(text, 0, match.Index);
                if (isString) yield return (at, match.Value);
                else foreach (var piece in Split(match.Value)) yield return (at, piece);
            }
        }
    }

    /// <summary>
    /// Every (line, name) of the names written in the code of <paramref name="source"/>, whole and with their
    /// qualifiers ("Kestrel.HandEvaluator.PlayingCard", "Raylib_cs", "global::AppCore.Engine" as "AppCore.Engine"); the
    /// words of comments and string literals are not code.
    /// </summary>
    public static IEnumerable<(int Line, string Name)> Names(string source)
    {
        foreach (var (line, text, isString) in Tokens(source))
        {
            if (isString) continue;
            foreach (Match match in QualifiedName().Matches(text))
                yield return (line + Count(text, 0, match.Index), Whitespace().Replace(match.Value, "").Replace("global::", "").Replace("@", ""));
        }
    }

    /// <summary>The game words in <paramref name="source"/>, as "line: word".</summary>
    public static IEnumerable<string> GameWordsIn(string source) =>
        Words(source).Where(w => GameWords.Contains(w.Word)).Select(w => $"{w.Line}: {w.Word}");

    // "HandPlayer" gives PK and Player, "poolCards" pool and Cards, "MUSIC_KEY" MUSIC and KEY.
    private static IEnumerable<string> Split(string identifier) => CamelPart().Matches(identifier).Select(m => m.Value);

    // Code runs between literals and comments; each run of code or literal comes out with the line it starts on.
    private static IEnumerable<(int Line, string Text, bool IsString)> Tokens(string s)
    {
        var line = 1;
        var code = new StringBuilder();
        var codeLine = 1;
        var i = 0;
        while (i < s.Length)
        {
            var c = s[i];
            var next = i + 1 < s.Length ? s[i + 1] : '\0';
            if (c == '/' && next == '/')
            {
                while (i < s.Length && s[i] != '\n') i++;
                continue;
            }
            if (c == '/' && next == '*')
            {
                var end = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                end = end < 0 ? s.Length : end + 2;
                line += Count(s, i, end);
                i = end;
                continue;
            }
            if (c is '"' or '\'' || (c is '@' or '$' && next is '"' or '@' or '$'))
            {
                if (code.Length > 0) yield return (codeLine, code.ToString(), false);
                code.Clear();
                var start = i;
                i = EndOfLiteral(s, i);
                yield return (line, s[start..i], true);
                line += Count(s, start, i);
                codeLine = line;
                continue;
            }
            if (c == '\n') line++;
            if (code.Length == 0) codeLine = line;
            code.Append(c);
            i++;
        }
        if (code.Length > 0) yield return (codeLine, code.ToString(), false);
    }

    private static int EndOfLiteral(string s, int i)
    {
        var verbatim = false;
        while (s[i] is '@' or '$')
        {
            if (s[i] == '@') verbatim = true;
            i++;
        }
        var quote = s[i];
        if (quote == '"' && string.CompareOrdinal(s, i, "\"\"\"", 0, 3) == 0)
        {
            var fence = 0;
            while (i < s.Length && s[i] == '"') { fence++; i++; }
            var end = s.IndexOf(new string('"', fence), i, StringComparison.Ordinal);
            return end < 0 ? s.Length : end + fence;
        }
        i++;
        while (i < s.Length)
        {
            if (!verbatim && s[i] == '\\') { i += 2; continue; }
            if (s[i] == quote)
            {
                if (verbatim && i + 1 < s.Length && s[i + 1] == quote) { i += 2; continue; }
                return i + 1;
            }
            if (!verbatim && s[i] == '\n') return i;
            i++;
        }
        return s.Length;
    }

    private static int Count(string s, int from, int to)
    {
        var n = 0;
        for (var i = from; i < to && i < s.Length; i++) if (s[i] == '\n') n++;
        return n;
    }

    [GeneratedRegex(@"[A-Za-z_][A-Za-z0-9_]*")]
    private static partial Regex Identifier();

    // A name and the names it is qualified with, the dots perhaps spaced or broken over lines.
    [GeneratedRegex(@"(?<![\w.@:])(?:global\s*::\s*)?@?[A-Za-z_]\w*(?:\s*\.\s*@?[A-Za-z_]\w*)*")]
    private static partial Regex QualifiedName();

    [GeneratedRegex(@"\s+")]
    private static partial Regex Whitespace();

    [GeneratedRegex(@"[A-Z]+(?=[A-Z][a-z])|[A-Z]?[a-z]+|[A-Z]+|[0-9]+")]
    private static partial Regex CamelPart();

    [GeneratedRegex(@"[A-Za-z]+(?:'[A-Za-z]+)?")]
    private static partial Regex StringWord();
}
