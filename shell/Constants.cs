namespace AppCore.Constants;

/// <summary>The names of the game's scenes.</summary>
public static class Scenes
{
    /// <summary>The start-up scene.</summary>
    public const string Splash = "Splash";

    /// <summary>The lobby, between tables.</summary>
    public const string Lobby = "Lobby";

    /// <summary>The table.</summary>
    public const string PokerGame = "PK";

    /// <summary>The table of a sit-and-go.</summary>
    public const string Tournament = "Tournament";
}

/// <summary>Names of sound effects that several parts of the game play.</summary>
public static class Sounds
{
    /// <summary>Most popup buttons.</summary>
    public const string ButtonClick = "ButtonClick";

    /// <summary>A popup opens.</summary>
    public const string PopupShow = "Popup";

    /// <summary>A popup closes.</summary>
    public const string PopupClose = "PopupClose";

    /// <summary>A switch is flipped.</summary>
    public const string Toggle = "Toggle";

    /// <summary>The golden piggy pays out.</summary>
    public const string RewardPiggy = "RewardPiggy";

    /// <summary>Dealing starts.</summary>
    public const string Shuffle = "Shuffle";
}
