using AppCore.Table.Headless;

namespace AppCore.App;

/// <summary>
/// What "simulate --table" and "simulate --tournament" read and say alike: both play the real table scene, the
/// player's seat tapping its own buttons.
/// </summary>
internal static class SceneSimulateOptions
{
    /// <summary>How "--human" has the player's seat play, at random unless it says otherwise.</summary>
    public static HumanPlay Human(CommandLine line) => line.Get("--human") switch
    {
        null or "random" => HumanPlay.Random,
        "call" => HumanPlay.Call,
        "fold" => HumanPlay.Fold,
        var other => throw new UsageException($"--human must be random, call or fold, not '{other}'."),
    };

    /// <summary>The seed of "--seed", 1 by default.</summary>
    public static ulong Seed(CommandLine line) => (ulong)line.GetLong("--seed", 1, 0, long.MaxValue);

    /// <summary>The part of the first summary line that says how the run was played.</summary>
    public static string Played(TableSimulationOptions options) =>
        $"seed {options.Seed}, the player playing {options.Human.ToString().ToLowerInvariant()}";
}
