namespace AppCore.Constants;

/// <summary>
/// Every key the game keeps in the key-value store (prefs.json), in one place. The texts are what files on players'
/// disks already hold, in the spellings of the builds that first wrote them: they are never changed, only added to.
/// Switches hold 1 for on and 0 for off, and a switch that is absent is on unless its entry says otherwise.
/// </summary>
/// <remarks>
/// Files written by older builds may also hold "KEY_ADS" and "KEY_SPIN_COUNT"; nothing reads them any more, and they
/// are left where they are.
/// </remarks>
public static class StoreKeys
{
    // ---- The player ----

    /// <summary>The player's profile record: name, avatar, chips and level, as JSON.</summary>
    public const string PlayerRecord = "userProfile";

    /// <summary>
    /// A profile record that could not be read in full, kept as it was found; when the key is taken, ".1", ".2" and so
    /// on are appended to it.
    /// </summary>
    public const string DamagedPlayerRecord = "userProfile.broken";

    /// <summary>1 once the first-run name entry has been offered; absent before.</summary>
    public const string FirstLaunch = "FirstLaunch";

    /// <summary>The player's statistics and the awards won, as JSON.</summary>
    public const string PlayerStatistics = "PlayerStatistics";

    // ---- Settings ----

    /// <summary>
    /// The music switch of builds before the volume: still written beside <see cref="MusicVolume"/> (1 above zero, 0 at
    /// zero) and read when that is absent, as 100 % for 1 and 0 % for anything else.
    /// </summary>
    public const string MusicEnabled = "MusicEnabledKey";

    /// <summary>The sound effects switch of builds before the volume, kept and read as <see cref="MusicEnabled"/> is.</summary>
    public const string EffectsEnabled = "FXEnabledKey";

    /// <summary>The music's volume in per cent, 0 to 100. Absent: the old switch decides, and without it 100.</summary>
    public const string MusicVolume = "MusicVolumeKey";

    /// <summary>The sound effects' volume in per cent, 0 to 100, read as <see cref="MusicVolume"/> is.</summary>
    public const string EffectsVolume = "FXVolumeKey";

    /// <summary>1: the deck is printed in four colours (spades black, hearts red, diamonds blue, clubs green). Off when absent.</summary>
    public const string FourColourDeck = "FourColourDeckKey";

    /// <summary>1: cards show large indices across the face for reading at a glance. Off when absent.</summary>
    public const string LargeCards = "LargeCardsKey";

    /// <summary>How fast the table animates: "Normal" (the default), "Fast" or "Instant".</summary>
    public const string AnimationSpeed = "AnimationSpeedKey";

    /// <summary>The bonus reminders switch.</summary>
    public const string RemindersEnabled = "NotificationsEnabledKey";

    /// <summary>Which styles the bots at the table are dealt: "Classic", "Mixed" (the default) or "Sharp".</summary>
    public const string Opponents = "OpponentsKey";

    /// <summary>1: every bot decision writes a line to the log saying why it was made. Off when absent.</summary>
    public const string BotsExplain = "BotsExplainKey";

    /// <summary>The switch of the odds meter beside the player's cards at the table.</summary>
    public const string OddsMeterEnabled = "OddsMeterEnabledKey";

    // ---- The backend ----

    /// <summary>The installation's identifier, a lowercase UUID the backend knows this installation by.</summary>
    public const string InstallationId = "GUID";

    /// <summary>The last start-up data the backend sent, as JSON, for a start before it answers.</summary>
    public const string StartUpData = "DataServer";

    /// <summary>The id of the claim that has not been credited yet; absent when none is open.</summary>
    public const string PendingClaimId = "pendingClaimId";

    /// <summary>The id of the purchase the backend has not confirmed yet; absent when none is open.</summary>
    public const string PendingPurchaseId = "pendingPurchaseId";

    /// <summary>The product key of the purchase under <see cref="PendingPurchaseId"/>.</summary>
    public const string PendingPurchaseProduct = "pendingPurchaseProduct";

    // ---- Bonuses ----

    /// <summary>The instant the golden piggy's countdown started; absent while the piggy is ready.</summary>
    public const string PiggyTimer = "PiggyKey";

    /// <summary>The instant the scratch card's countdown started; absent while the card is ready.</summary>
    public const string ScratchTimer = "ScratchKey";

    /// <summary>The instant the lucky wheel's daily countdown started; absent while the free spin is ready.</summary>
    public const string WheelTimer = "WheelKey";

    /// <summary>The free spins the wheel paid and the player has not used yet; absent when there are none.</summary>
    public const string WheelSpins = "WheelSpins";

    /// <summary>A wheel prize drawn and not yet paid, because the game closed while the wheel turned.</summary>
    public const string WheelPendingPrize = "WheelPending";

    /// <summary>The prize under the scratch card's cover, drawn and not yet collected; absent when none is.</summary>
    public const string ScratchPendingPrize = "ScratchPending";

    // ---- The table ----

    /// <summary>
    /// The number of the last hand written to the player's hand history, so hands are numbered across every sitting
    /// and every day; when absent, the hands already in the history are counted once to go on from them.
    /// </summary>
    public const string LastHandNumber = "lastHandNumber";

    /// <summary>
    /// The index of the last level the table offered the player to move up to. Builds before the offer was made only for
    /// a level that comes within reach during a sitting wrote it; nothing reads it any more.
    /// </summary>
    public const string LastLevelOffered = "lastSettingsKey";

    /// <summary>
    /// The hand the player is in and has chips in, as JSON, written with his chips at every action of his: what
    /// settles it when the game is killed or left before the hand ends. Absent between hands and once he folded.
    /// </summary>
    public const string UnfinishedHand = "unfinishedHand";

    // ---- Sit-and-go tournaments ----

    /// <summary>
    /// The sit-and-go the player has entered and not finished, as JSON: seats, tournament chips, hands played, places,
    /// and the hand in play. Written with the buy-in taken, after every hand and at each of his actions, and removed
    /// with the prize paid, in one save each time. Absent when no tournament is open.
    /// </summary>
    public const string Tournament = "tournament";

    /// <summary>A stored tournament that could not be read, kept as it was found; its buy-in was given back.</summary>
    public const string DamagedTournament = "tournament.broken";
}
