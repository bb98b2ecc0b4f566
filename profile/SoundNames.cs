namespace AppCore.Profile;

/// <summary>The names of the game's sound effects and music, as the audio back end makes them at start-up.</summary>
public static class SoundNames
{
    /// <summary>Every sound effect the game plays by name.</summary>
    public static readonly IReadOnlyList<string> Effects =
    [
        "ButtonClick", "Popup", "PopupClose", "Toggle", "Shuffle", "TURN",
        "CHECK", "CALL", "RAISE", "ALLIN", "FOLD", "FlipCard", "RewardPiggy",
    ];

    /// <summary>The lobby's music loop.</summary>
    public const string LobbyMusic = "Music/Lobby";

    /// <summary>The number of table levels with music (and art) of their own.</summary>
    public const int LevelCount = 6;

    /// <summary>The music loop of table level <paramref name="level"/> (0 for the lowest).</summary>
    public static string LevelMusic(int level) => "Music/Level" + level;
}
