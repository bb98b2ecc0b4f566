namespace AppCore.App;

/// <summary>The default command: plays the game.</summary>
internal static class PlayCommand
{
    public static int Run(string[] args)
    {
        // Until the window lands, playing means watching the table play itself headless.
        return SimulateCommand.Run(["--hands", "200", "--players", "6"]);
    }
}
