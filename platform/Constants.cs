namespace AppCore;

/// <summary>The game's fixed names and values, grouped by what they belong to.</summary>
public static class Constants
{
    /// <summary>Constants of the table's rules.</summary>
    public static class PokerGame
    {
        /// <summary>
        /// The 52 card texts, ranks ascending from two to ace and within a rank the suits c, d, h, s: entry i has rank
        /// index i / 4 and suit index i % 4. Every hand deals from a fresh copy; card pictures load in this order.
        /// </summary>
        public static readonly string[] poolCards = BuildPool();

        private static string[] BuildPool()
        {
            string[] ranks = ["2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K", "A"];
            string[] suits = ["c", "d", "h", "s"];
            return ranks.SelectMany(rank => suits.Select(suit => rank + suit)).ToArray();
        }
    }

    /// <summary>Key names of the player's settings in the key-value store; 1 means on, 0 off, and a missing key on.</summary>
    public static class Settings
    {
        /// <summary>Music on or off.</summary>
        public const string MusicEnabledKey = "MusicEnabledKey";

        /// <summary>Sound effects on or off.</summary>
        public const string FXEnabledKey = "FXEnabledKey";

        /// <summary>Bonus reminder notifications on or off.</summary>
        public const string NotificationsEnabledKey = "NotificationsEnabledKey";
    }

    /// <summary>The names of the game's scenes.</summary>
    public static class Scenes
    {
        /// <summary>The start-up scene.</summary>
        public const string Splash = "Splash";

        /// <summary>The lobby, between tables.</summary>
        public const string Lobby = "Lobby";

        /// <summary>The table.</summary>
        public const string PokerGame = "PK";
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
}
