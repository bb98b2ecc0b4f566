/*
 * Checks the choice to run a command again in a second process with profile-guided tiering. The
 * theories call Tiering's decisions directly: whether the arguments ask for it, whether the
 * environment already settles it, and which command starts the program again. The last test starts
 * the built program for real, once held to one process and once left to choose, and compares exit
 * codes and output.
 */
using System.Diagnostics;
using AppCore.App;

namespace App.Tests;

/// <summary>Which commands run in a second process with profile-guided tiering, and that such a run is the same run.</summary>
public sealed class TieringTests
{
    /// <summary>
    /// The rows pin the limits: plain simulate asks from 100000 hands (99999 does not), but with a
    /// sharp seat 1000 is enough and 999 is not. Seat names match despite spaces and case, --help
    /// turns the request off, and "simulate" as the value of --data-dir is no command.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(false, "simulate")]
    [InlineData(false, "simulate", "--hands", "99999")]
    [InlineData(true, "simulate", "--hands", "100000")]
    [InlineData(true, "simulate", "--hands", "1000", "--seats", "sharp,bots", "--reset-stacks", "100")]
    [InlineData(true, "simulate", "--seats", "bots, Sharp ,bots")]
    [InlineData(false, "simulate", "--hands", "999", "--seats", "sharp,bots")]
    [InlineData(false, "simulate", "--hands", "50000", "--seats", "tight-aggressive,tag")]
    [InlineData(true, "simulate", "--table", "--hands", "1000")]
    [InlineData(false, "simulate", "--table", "--hands", "300", "--seed", "3")]
    [InlineData(false, "simulate", "--hands", "many")]
    [InlineData(false, "simulate", "--hands", "1000000", "--help")]
    [InlineData(true, "odds", "--preflop-table", "table.txt")]
    [InlineData(false, "odds", "AsAd", "??", "??")]
    [InlineData(false, "replay", "hand.json")]
    [InlineData(false, "--data-dir", "simulate")]
    public void Only_runs_long_enough_to_repay_the_profiling_ask_for_it(bool profiled, params string[] args) =>
        Assert.Equal(profiled, Tiering.WantsProfileGuided(args));

    /// <summary>
    /// Being set is what counts, not the value: "0" and "1" both pass, under either prefix.
    /// </summary>
    [Theory]
    [InlineData("DOTNET_TieredPGO", "0")]
    [InlineData("DOTNET_TieredPGO", "1")]
    [InlineData("COMPlus_TieredPGO", "1")]
    public void A_tiering_the_player_or_the_first_process_chose_is_kept(string name, string value) =>
        Assert.True(Tiering.IsChosen(n => n == name ? value : null));

    /// <summary>
    /// A program with its own executable is started by that path alone; under the dotnet host the
    /// assembly must follow. If the part needed is missing, the result is null.
    /// </summary>
    [Theory]
    [InlineData("/opt/game/kestrel-holdem", "/opt/game/kestrel-holdem.dll", "/opt/game/kestrel-holdem")]
    [InlineData("/usr/share/dotnet/dotnet", "/opt/game/kestrel-holdem.dll", "/usr/share/dotnet/dotnet /opt/game/kestrel-holdem.dll")]
    [InlineData("/usr/share/dotnet/dotnet", "", null)]
    [InlineData(null, "/opt/game/kestrel-holdem.dll", null)]
    public void The_second_process_is_the_same_program(string? processPath, string assembly, string? command) =>
        Assert.Equal(command, Tiering.SelfCommand(processPath, assembly) is { } words ? string.Join(' ', words) : null);

    [Fact]
    public void A_profiled_run_plays_the_same_hands_and_hands_on_its_exit_code()
    {
        // The fixed seed makes both runs deal alike, and 1000 hands with a sharp seat just reach
        // the limit for a relaunch.
        string[] run = ["simulate", "--hands", "1000", "--seats", "sharp,bots", "--reset-stacks", "100", "--seed", "7", "--json"];
        var here = Start(run, choose: false);
        var relaunched = Start(run, choose: true);
        Assert.Equal(0, here.Exit);
        Assert.Equal(0, relaunched.Exit);
        Assert.Equal(WithoutSpeed(here.Output), WithoutSpeed(relaunched.Output));

        // A failing run shows that a nonzero code and the error text come through too.
        var refused = Start(["simulate", "--hands", "5000", "--seats", "sharp,nobody"], choose: true);
        Assert.Equal(2, refused.Exit);
        Assert.Contains("Unknown seat policy 'nobody'", refused.Errors);
    }

    // Run as "dotnet kestrel-holdem.dll", the way that needs the host named again. Left to itself the program chooses
    // (a relaunch for a run this long); with the variable set, as the player may, it stays in one process.
    private static (int Exit, string Output, string Errors) Start(string[] args, bool choose)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "kestrel-holdem.dll"));
        foreach (var word in args) start.ArgumentList.Add(word);
        // The child inherits the test runner's environment, where either variable would count as a
        // choice already made.
        start.Environment.Remove(Tiering.ProfileGuidedVariable);
        start.Environment.Remove("COMPlus_TieredPGO");
        if (!choose) start.Environment[Tiering.ProfileGuidedVariable] = "0";
        using var process = Process.Start(start)!;
        // Errors are drained while output is read; otherwise a full error pipe could block the
        // child and this read with it.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output, errors.Result);
    }

    /// <summary>
    /// Speed differs between runs, so it is cut before comparing. The output must hold the JSON
    /// field: with no match, Replace would get an empty string and throw.
    /// </summary>
    private static string WithoutSpeed(string output) =>
        string.Join('\n', output.Split('\n').Where(line => !line.Contains("hands per second")))
            .Replace(System.Text.RegularExpressions.Regex.Match(output, "\"handsPerSecond\":[0-9.]+").Value, "");
}
