using StoreKeys = AppCore.Constants.StoreKeys;
using AppCore.Engine;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Resources;
using AppCore.Platform.Storage;

namespace AppCore.Profile;

/// <summary>
/// The one owner of the player's persistent state: chips, nickname, avatar, a few stored counters, the level being
/// played and the pool of avatars handed out to bots. Every change of the chips is announced, reported to the
/// backend statistics and written to the store at once. One instance lives for the whole run.
/// </summary>
public sealed class UserProfile
{
    private const string InitialNickname = "FeltBadger";

    private readonly IKeyValueStore _store;
    private readonly ProfileStore _helper;
    private readonly IRandom _random;
    private readonly ILog _log;

    /// <summary>The table level being played; none until the lobby or the table chooses one.</summary>
    public GameSettings? CurrentLevelGameSettings;

    /// <summary>The configured levels, lowest first.</summary>
    public LevelTable GameLevelSettings;

    /// <summary>The picture of the last finished hand, written by the table.</summary>
    public Sprite? LastGameSprite;

    /// <summary>The icon shown on the congratulations popup when the backend grants chips; configuration, maybe empty.</summary>
    public Sprite? LastPurchasedSpriteIcon;

    /// <summary>Raised with the new name by <see cref="SetNickname"/>.</summary>
    public event Action<string>? OnUserNameChanged;

    /// <summary>Raised with the new and the previous chip count by every money operation, even when they are equal.</summary>
    public event Action<long, long>? OnMoneyChange;

    /// <summary>Raised once <see cref="LoadUserAsGuest"/> has loaded the stored profile, so its chips can be looked at.</summary>
    public event Action? Loaded;

    /// <summary>Raised by <see cref="SetPlayerAvatar"/>.</summary>
    public event Action? OnAvatarUrlChanged;

    /// <summary>The player id; stored and restored, never changed by the game.</summary>
    public int id;

    /// <summary>The player's name.</summary>
    public string nickname = InitialNickname;

    /// <summary>The player's chips.</summary>
    public long money;

    /// <summary>Stored and restored, never changed by the game.</summary>
    public int level;

    /// <summary>Stored and restored, never changed by the game.</summary>
    public int totalMatch;

    /// <summary>The player's avatar, an entry of the avatar table.</summary>
    public AvatarSettings? avatarPlayer;

    /// <summary>The bots' avatar pool: indexes into the avatar table that no bot holds.</summary>
    public List<int> emptyIndexes = new();

    /// <summary>The configured avatars.</summary>
    public AvatarTable avatarsData;

    /// <summary>Makes a profile whose avatar pool starts full; the composition root makes the one of the run.</summary>
    public UserProfile(IKeyValueStore store, ProfileStore helper, IRandom random, ILog log, LevelTable levels, AvatarTable avatars,
        IStatsReporter stats)
    {
        _store = store;
        _helper = helper;
        _random = random;
        _log = log;
        GameLevelSettings = levels;
        avatarsData = avatars;
        Stats = stats;
        ResetAvatars();
    }

    /// <summary>Where the chip reports go: in the game, the backend client.</summary>
    public IStatsReporter Stats { get; }

    /// <summary>The hand engine of the open table, whose main player's stack <see cref="ReturnPlayerMoney"/> takes back; none without a table.</summary>
    public Func<PokerGame?> TableGame { get; set; } = () => null;

    /// <summary>The avatar table's avatars, offered by index to the name and profile popups.</summary>
    public AvatarSettings[] Avatars => avatarsData.avatars;

    // ---- Loading and saving ----

    /// <summary>Loads the stored profile (or makes a new one and stores it at once) and saves the store.</summary>
    public void LoadUserAsGuest()
    {
        var returning = _store.HasKey(StoreKeys.PlayerRecord);
        ParseUserInfo(_helper.GetOldUserInfo());
        KeepWithinBounds();
        SaveUserInfo();
        _store.Save();
        _log.Info($"Profile loaded: {(returning ? "returning" : "new")} player at level {level} with " +
                  ChipText.Whole(money) + " chips");
        Loaded?.Invoke();
    }

    /// <summary>Takes the fields of <paramref name="info"/>; an avatar index outside the avatar table gives the first avatar.</summary>
    public void ParseUserInfo(UserInfo info)
    {
        id = info.id;
        nickname = info.name;
        avatarPlayer = AvatarAt(info.avatarIndex);
        money = info.money;
        level = info.level;
        totalMatch = info.totalMatch;
    }

    /// <summary>The most chips a stored record may hold; far beyond any table, and far from where a long overflows.</summary>
    public const long MaxMoney = 1_000_000_000_000_000;

    /// <summary>The longest name a stored record may hold, in characters as the player sees them.</summary>
    public const int MaxNicknameLength = 24;

    /// <summary>
    /// A stored record is a file the player can edit. Negative chips, chips near the end of a long (which overflow at
    /// the first win), a name of thousands of characters or a level the table does not have are brought back within
    /// what the game can show and count, and the change is logged.
    /// </summary>
    private void KeepWithinBounds()
    {
        var fixes = new List<string>();
        if (money is < 0 or > MaxMoney)
        {
            fixes.Add($"chips {money}");
            money = Math.Clamp(money, 0, MaxMoney);
        }
        var lastLevel = Math.Max(0, GameLevelSettings.gameSettings.Length - 1);
        if (level < 0 || level > lastLevel)
        {
            fixes.Add($"level {level}");
            level = Math.Clamp(level, 0, lastLevel);
        }
        var letters = new System.Globalization.StringInfo(nickname ?? "");
        if (letters.LengthInTextElements > MaxNicknameLength)
        {
            fixes.Add($"a name of {letters.LengthInTextElements} characters");
            nickname = letters.SubstringByTextElements(0, MaxNicknameLength);
        }
        if (fixes.Count > 0) _log.Warning("The stored profile was out of bounds and was corrected: " + string.Join(", ", fixes));
    }

    /// <summary>Stores the profile record built from the fields and saves the store.</summary>
    public void SaveUserInfo()
    {
        var index = IndexOfAvatar(avatarPlayer);
        _helper.SaveUserInfo(new UserInfo(id, nickname, index < 0 ? 0 : index, money, level, totalMatch));
    }

    /// <summary>Saves the profile record; the app calls it when it quits.</summary>
    public void OnApplicationQuit() => SaveUserInfo();

    // ---- Money ----

    /// <summary>Sets the chips to <paramref name="m"/>.</summary>
    public void SetMoney(long m) => ChangeMoney(m);

    /// <summary>Adds <paramref name="m"/> chips, without any bound.</summary>
    public void AddMoney(long m) => ChangeMoney(money + m);

    /// <summary>
    /// Adds <paramref name="m"/> chips that the backend paid and removes <paramref name="settledKey"/>, the stored id of
    /// the request that paid them, in one save of the store: the disk then holds either the old chips with the id, which
    /// the game asks again, or the new chips without it; never the new chips with the id, which would pay them twice,
    /// nor the old chips without it, which would lose them. Here the record is written before anyone hears of the
    /// change, so no listener that saves the store can write the removal without the chips.
    /// </summary>
    public void AddMoney(long m, string settledKey)
    {
        var previous = money;
        money = previous + m;
        _store.DeleteKey(settledKey);
        SaveUserInfo();
        OnMoneyChange?.Invoke(money, previous);
        Stats.UpdateStatsRequest(money, 0);
    }

    /// <summary>
    /// Sets the chips to <paramref name="chips"/> and stores <paramref name="value"/> under <paramref name="key"/> (or
    /// removes the key when the value is none) in one save of the store, so that the disk never holds the one without
    /// the other: the table keeps a hand's chips and what settles the hand this way. The record is written before
    /// anyone hears of the change, as in <see cref="AddMoney(long, string)"/>.
    /// </summary>
    public void SetMoney(long chips, string key, string? value)
    {
        var previous = money;
        money = chips;
        if (value is null) _store.DeleteKey(key);
        else _store.SetString(key, value);
        SaveUserInfo();
        OnMoneyChange?.Invoke(money, previous);
        // A save of the hand alone is no news for the backend's statistics.
        if (money != previous) Stats.UpdateStatsRequest(money, 0);
    }

    /// <summary>Takes <paramref name="m"/> chips away, never below 0.</summary>
    public void ReduceMoney(long m) => ChangeMoney(Math.Max(0, money - m));

    /// <summary>Takes back the human player's stack from the open table as the chips.</summary>
    public void ReturnPlayerMoney()
    {
        var player = TableGame()?.GetMainPlayer();
        if (player is null)
        {
            _log.Warning("No player at the table to return chips from");
            return;
        }
        SetMoney(player.money);
    }

    /// <summary>The player's chips.</summary>
    public long GetMoney() => money;

    private void ChangeMoney(long next)
    {
        var previous = money;
        money = next;
        OnMoneyChange?.Invoke(next, previous);
        Stats.UpdateStatsRequest(next, 0);
        SaveUserInfo();
    }

    // ---- Name, id and avatar ----

    /// <summary>Sets the name, saves the record and raises <see cref="OnUserNameChanged"/>.</summary>
    public void SetNickname(string name)
    {
        nickname = name;
        SaveUserInfo();
        OnUserNameChanged?.Invoke(name);
    }

    /// <summary>The player's name.</summary>
    public string GetNickname() => nickname;

    /// <summary>The player id.</summary>
    public int GetId() => id;

    /// <summary>Sets the player id without saving.</summary>
    public void SetId(int value) => id = value;

    /// <summary>Gives the player the avatar at <paramref name="index"/> of the avatar table, saves and raises <see cref="OnAvatarUrlChanged"/>.</summary>
    public void SetPlayerAvatar(int index)
    {
        if ((uint)index >= (uint)Avatars.Length)
        {
            _log.Error("setavatar " + index + ": there is no such avatar");
            return;
        }
        avatarPlayer = Avatars[index];
        _log.Debug("setavatar" + index);
        SaveUserInfo();
        OnAvatarUrlChanged?.Invoke();
    }

    /// <summary>The player's avatar.</summary>
    public AvatarSettings? GetPlayerAvatar() => avatarPlayer;

    // ---- Avatar pool for bots ----

    /// <summary>Fills the pool with every avatar index in order.</summary>
    public void ResetAvatars()
    {
        emptyIndexes = Enumerable.Range(0, Avatars.Length).ToList();
    }

    /// <summary>Takes a random avatar out of the pool for a new bot; the first avatar, with an error logged, when the pool is empty.</summary>
    public AvatarSettings? GetRandomAvatar()
    {
        if (emptyIndexes.Count == 0)
        {
            _log.Error("avatars are over");
            return Avatars.Length > 0 ? Avatars[0] : null;
        }
        var position = _random.Range(0, emptyIndexes.Count);
        var index = emptyIndexes[position];
        emptyIndexes.RemoveAt(position);
        return Avatars[index];
    }

    /// <summary>
    /// Takes the avatar at <paramref name="index"/> out of the pool for a bot that had it before (a resumed
    /// tournament's); a random one from the pool when the index is not in the avatar table or is taken already.
    /// </summary>
    public AvatarSettings? TakeAvatar(int? index)
    {
        if (index is { } i && emptyIndexes.Remove(i)) return Avatars[i];
        return GetRandomAvatar();
    }

    /// <summary>The place of <paramref name="avatar"/> in the avatar table; -1 for none.</summary>
    public int AvatarIndex(AvatarSettings? avatar) => IndexOfAvatar(avatar);

    /// <summary>Puts a leaving bot's avatar back into the pool, once.</summary>
    public void ReturnAvatarToPool(AvatarSettings? avatar)
    {
        var index = IndexOfAvatar(avatar);
        if (index >= 0 && !emptyIndexes.Contains(index)) emptyIndexes.Add(index);
    }

    // ---- Flags and level questions ----

    /// <summary>True until the first-launch name entry has been offered.</summary>
    public bool FirstLaunch => !_store.HasKey(StoreKeys.FirstLaunch);

    /// <summary>Writes 1 under <see cref="StoreKeys.FirstLaunch"/> and saves the store at once: the first-run entry is offered once.</summary>
    public void MarkFirstLaunchOffered()
    {
        _store.SetInt(StoreKeys.FirstLaunch, 1);
        _store.Save();
    }

    /// <summary>True when reminders are on: the stored switch is absent or 1.</summary>
    public bool IsNotificationsEnabled =>
        !_store.HasKey(StoreKeys.RemindersEnabled) || _store.GetInt(StoreKeys.RemindersEnabled) == 1;

    /// <summary>Stores the reminders switch and saves the store.</summary>
    public void NotificationSetActive(int value)
    {
        _store.SetInt(StoreKeys.RemindersEnabled, value);
        _store.Save();
    }

    /// <summary>Which styles the bots are dealt; Mixed until the player chooses.</summary>
    public Opponents Opponents => OpponentStyles.Parse(_store.GetString(StoreKeys.Opponents), _log);

    /// <summary>Stores the opponents setting and saves the store; the next bots to sit down are dealt by it.</summary>
    public void SetOpponents(Opponents value)
    {
        _store.SetString(StoreKeys.Opponents, value.ToString());
        _store.Save();
    }

    /// <summary>True when the table shows the odds meter: the stored switch is absent or 1.</summary>
    public bool IsOddsMeterEnabled =>
        !_store.HasKey(StoreKeys.OddsMeterEnabled) || _store.GetInt(StoreKeys.OddsMeterEnabled) == 1;

    /// <summary>Stores the odds meter switch and saves the store.</summary>
    public void OddsMeterSetActive(bool value)
    {
        _store.SetInt(StoreKeys.OddsMeterEnabled, value ? 1 : 0);
        _store.Save();
    }

    /// <summary>Whether a level above the current one exists; a current level missing from the table counts as having one.</summary>
    public bool NextSceneButtonAvailable
    {
        get
        {
            var levels = GameLevelSettings.gameSettings;
            var i = Array.FindIndex(levels, l => ReferenceEquals(l, CurrentLevelGameSettings));
            return i < levels.Length - 1;
        }
    }

    private AvatarSettings? AvatarAt(int index)
    {
        if ((uint)index < (uint)Avatars.Length) return Avatars[index];
        _log.Warning("The stored avatar index " + index + " is not in the avatar table; the first avatar stands in");
        return Avatars.Length > 0 ? Avatars[0] : null;
    }

    private int IndexOfAvatar(AvatarSettings? avatar) =>
        avatar is null ? -1 : Array.FindIndex(Avatars, a => ReferenceEquals(a, avatar));
}
