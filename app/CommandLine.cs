using AppCore.Platform.Logging;

namespace AppCore.App;

/// <summary>Reads "--name value" options and flags, and reports unknown or malformed ones clearly.</summary>
internal sealed class CommandLine
{
    private readonly Dictionary<string, string?> _options = new(StringComparer.Ordinal);

    private CommandLine() { }

    /// <summary>Words that are not options, in order.</summary>
    public List<string> Positional { get; } = new();

    /// <summary>
    /// Parses <paramref name="args"/>; options in <paramref name="valued"/> take the next word as their value, those
    /// in <paramref name="flags"/> take none. Anything else starting with "--" is an error.
    /// </summary>
    public static CommandLine Parse(string[] args, string[] valued, string[] flags)
    {
        var line = new CommandLine();
        for (var i = 0; i < args.Length; i++)
        {
            var word = args[i];
            if (!word.StartsWith("--", StringComparison.Ordinal))
            {
                line.Positional.Add(word);
                continue;
            }
            if (flags.Contains(word))
            {
                line._options[word] = null;
            }
            else if (valued.Contains(word))
            {
                if (i + 1 >= args.Length) throw new UsageException($"{word} needs a value.");
                // Taking the last of two values would quietly drop the other, which the user meant just as much.
                if (line._options.ContainsKey(word)) throw new UsageException($"{word} is given twice; give it once.");
                line._options[word] = args[++i];
            }
            else
            {
                throw new UsageException($"Unknown option {word}.");
            }
        }
        return line;
    }

    /// <summary>
    /// True when <paramref name="args"/> ask for the help ("--help" or "-h" anywhere), which then wins over every
    /// other word, right or wrong.
    /// </summary>
    public static bool AsksForHelp(string[] args) => args.Any(word => word is "--help" or "-h");

    /// <summary>Refuses a word that is not an option, for a command that takes none.</summary>
    /// <exception cref="UsageException">There is such a word; the first is named.</exception>
    public void RefuseWords()
    {
        if (Positional.Count > 0) throw new UsageException($"Unexpected word '{Positional[0]}'.");
    }

    public bool Has(string name) => _options.ContainsKey(name);

    public string? Get(string name) => _options.TryGetValue(name, out var value) ? value : null;

    public long GetLong(string name, long fallback, long min, long max)
    {
        var text = Get(name);
        if (text == null) return fallback;
        if (!long.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var value) || value < min || value > max)
            throw new UsageException($"{name} must be a whole number from {min} to {max}, not '{text}'.");
        return value;
    }

    /// <summary>The level of "--log-level", information by default.</summary>
    public LogLevel GetLogLevel()
    {
        var text = Get("--log-level");
        if (text == null) return LogLevel.Info;
        if (!LogExtensions.TryParseLevel(text, out var level))
            throw new UsageException($"--log-level must be debug, info, warning or error, not '{text}'.");
        return level;
    }
}

/// <summary>A command line the program cannot follow; its message says why.</summary>
internal sealed class UsageException(string message) : Exception(message)
{
    /// <summary>Says what is wrong and how the command is used, and gives the exit code of a command line refused.</summary>
    public int Report(TextWriter errors, string usage)
    {
        errors.WriteLine(Message);
        errors.WriteLine(usage);
        return 2;
    }
}
