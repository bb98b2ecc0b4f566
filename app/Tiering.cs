using System.Diagnostics;
using System.Runtime.InteropServices;
using AppCore.Bots;

namespace AppCore.App;

/// <summary>
/// Chooses the JIT's tiering for the command about to run. The game starts without profile-guided tiering (see
/// App.csproj): the window's first frames and a short simulation come sooner. A run long enough to repay the
/// profiling (hundreds of thousands of hands, a table of Sharp bots, the pre-flop table) gains 30 to 45 % from it, but
/// the runtime reads the setting only when a process starts; such a run is therefore played by a second process of
/// the same program with profile-guided tiering on, the first only waiting for it and passing on its exit code.
/// </summary>
internal static class Tiering
{
    /// <summary>The runtime's own switch. Once set, whether by the player or by the first process, it is obeyed as it is.</summary>
    public const string ProfileGuidedVariable = "DOTNET_TieredPGO";

    // The crossings measured on this machine (Release, ReadyToRun): without profiling the game's bots play 10,000
    // hands in 0.21 s against 0.28 s with it, and break even near 30,000 hands; 100,000 take 1.65 s against 1.3 s. A
    // table with an adaptive (Sharp) bot is about 30 times slower a hand and breaks even near 500 hands. The table
    // scene breaks even near 1,000. The second process costs about 0.1 s of start, so each bar stands above its
    // crossing.
    internal const long HeadlessHands = 100_000;
    internal const long AdaptiveHands = 1_000;
    internal const long TableHands = 1_000;

    /// <summary>
    /// Runs the command in a second process with profile-guided tiering when it is worth it, returning that process's
    /// exit code; none when the command is to run here, as it is.
    /// </summary>
    public static int? RunInProfiledProcess(string[] args)
    {
        if (!WantsProfileGuided(args) || IsChosen(Environment.GetEnvironmentVariable)) return null;
        var command = SelfCommand(Environment.ProcessPath, typeof(Tiering).Assembly.Location);
        if (command == null) return null;
        var start = new ProcessStartInfo(command[0]) { UseShellExecute = false };
        foreach (var word in command.Skip(1).Concat(args)) start.ArgumentList.Add(word);
        start.Environment[ProfileGuidedVariable] = "1";
        Process child;
        try
        {
            child = Process.Start(start) ?? throw new InvalidOperationException("no process");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // A program that cannot start itself again still runs the command, only without the profiling.
            return null;
        }
        using (child)
        {
            // Ctrl+C reaches both processes from the terminal: the second stops after its hand in play and prints its
            // summary, and this one waits for that instead of dying first. Told to end, it takes the second with it.
            ConsoleCancelEventHandler onCancel = (_, e) => e.Cancel = true;
            Console.CancelKeyPress += onCancel;
            using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, _ => Kill(child));
            try
            {
                child.WaitForExit();
                return child.ExitCode;
            }
            finally
            {
                Console.CancelKeyPress -= onCancel;
            }
        }
    }

    /// <summary>True when <paramref name="args"/> (the whole command line, command first) ask for a run long enough to repay the profiling.</summary>
    public static bool WantsProfileGuided(string[] args)
    {
        if (args.Length == 0 || CommandLine.AsksForHelp(args)) return false;
        var rest = args[1..];
        switch (args[0])
        {
            case "odds":
                // The pre-flop table samples for minutes; a single question is answered in milliseconds.
                return Value(rest, "--preflop-table") != null;
            case "simulate":
                var hands = Hands(rest);
                if (hands == null) return false;
                if (rest.Contains("--table")) return hands >= TableHands;
                if (hands >= HeadlessHands) return true;
                return hands >= AdaptiveHands && SeatsAnAdaptiveBot(rest);
            default:
                return false;
        }
    }

    /// <summary>True when the tiering was already chosen for this process, by the player or by the first process.</summary>
    internal static bool IsChosen(Func<string, string?> variable) =>
        variable(ProfileGuidedVariable) != null || variable("COMPlus_TieredPGO") != null;

    /// <summary>
    /// The command that starts this program again: its own executable, or the shared host and the program's assembly
    /// when it was started as "dotnet kestrel-holdem.dll"; none when neither is known.
    /// </summary>
    internal static string[]? SelfCommand(string? processPath, string entryAssembly)
    {
        if (string.IsNullOrEmpty(processPath)) return null;
        var host = Path.GetFileNameWithoutExtension(processPath);
        if (!string.Equals(host, "dotnet", StringComparison.OrdinalIgnoreCase)) return [processPath];
        return string.IsNullOrEmpty(entryAssembly) ? null : [processPath, entryAssembly];
    }

    // The command parses its own line and reports what is wrong with it; a count it will refuse decides nothing here.
    private static long? Hands(string[] args)
    {
        var text = Value(args, "--hands");
        if (text == null) return 1000;
        return long.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var hands) ? hands : null;
    }

    private static bool SeatsAnAdaptiveBot(string[] args) =>
        Value(args, "--seats") is { } seats &&
        seats.Split(',', StringSplitOptions.TrimEntries).Any(name => BotStyle.TryFind(name, out var style) && style.Adaptive);

    private static string? Value(string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    private static void Kill(Process child)
    {
        try
        {
            child.Kill();
        }
        catch (InvalidOperationException)
        {
            // It had already ended.
        }
    }
}
