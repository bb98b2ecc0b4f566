namespace AppCore.Constants;

/// <summary>Key names of the player's settings in the key-value store; 1 means on, 0 off, and a missing key on.</summary>
public static class Settings
{
    /// <summary>Music on or off.</summary>
    public const string MusicEnabledKey = "MusicEnabledKey";

    /// <summary>Sound effects on or off.</summary>
    public const string FXEnabledKey = "FXEnabledKey";

    /// <summary>Bonus reminder notifications on or off.</summary>
    public const string NotificationsEnabledKey = "NotificationsEnabledKey";

    /// <summary>Which styles the bots at the table are dealt: "Classic", "Mixed" (the default) or "Sharp".</summary>
    public const string OpponentsKey = "OpponentsKey";

    /// <summary>1: every bot decision writes a line to the log saying why it was made. Off when absent.</summary>
    public const string BotsExplainKey = "BotsExplainKey";

    /// <summary>The odds meter beside the player's cards at the table on or off.</summary>
    public const string OddsMeterEnabledKey = "OddsMeterEnabledKey";
}
