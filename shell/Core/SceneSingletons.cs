using AppCore.Platform;
using AppCore.Platform.Logging;

namespace AppCore.Shell;

/// <summary>
/// Where the singletons of the shell look for themselves: the stage of the running game. The composition root sets
/// it once when it builds the stage; tests set it for each stage they build and reset it afterwards.
/// </summary>
public static class SceneSingletons
{
    private static readonly List<Action> Resets = new();

    /// <summary>The stage whose scenes are searched for singletons and that temporary instances are added to.</summary>
    public static Stage? Stage { get; set; }

    /// <summary>The log of <see cref="Stage"/>, or a log that drops every line when there is no stage.</summary>
    public static ILog Log => Stage?.Log ?? Platform.Logging.Log.Null;

    /// <summary>Forgets the stage and every registered instance, so that each test starts without them.</summary>
    public static void Reset()
    {
        Stage = null;
        Action[] resets;
        lock (Resets) resets = Resets.ToArray();
        foreach (var reset in resets) reset();
    }

    internal static void RegisterReset(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }
}
