namespace AppCore.App;

/// <summary>One option of a command and what it does, in a line.</summary>
internal sealed record OptionHelp(string Name, string Text);

/// <summary>What "--help" prints for one command: its synopsis, a line on what it does, and one line per option.</summary>
internal sealed record CommandHelp(string Synopsis, string Summary, IReadOnlyList<OptionHelp> Options)
{
    /// <summary>The option every command takes.</summary>
    public static readonly OptionHelp HelpOption = new("--help, -h", "print this help and exit");

    /// <summary>The log option of every command.</summary>
    public static readonly OptionHelp LogLevelOption =
        new("--log-level LEVEL", "debug, info, warning or error: the least level of the lines logged (default info)");

    /// <summary>The short reminder after a usage error.</summary>
    public string UsageLine => "usage: " + Synopsis + " (--help lists the options)";

    public void WriteTo(TextWriter writer)
    {
        writer.WriteLine("usage: " + Synopsis);
        writer.WriteLine("  " + Summary);
        var width = Options.Max(o => o.Name.Length) + 2;
        foreach (var option in Options) writer.WriteLine("  " + option.Name.PadRight(width) + option.Text);
    }

    /// <summary>Prints the usage of the game and of every command.</summary>
    public static void WriteAll(TextWriter writer)
    {
        PlayCommand.Help.WriteTo(writer);
        writer.WriteLine();
        SimulateCommand.Help.WriteTo(writer);
        writer.WriteLine();
        ReplayCommand.Help.WriteTo(writer);
        writer.WriteLine();
        OddsCommand.Help.WriteTo(writer);
        writer.WriteLine();
        writer.WriteLine("\"kestrel-holdem help\" prints this; \"kestrel-holdem COMMAND --help\" prints one command's part.");
    }
}
