using AppCore.Constants;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Storage;

namespace AppCore.Profile;

/// <summary>
/// Gives the bots their names and bankrolls, and keeps the player's profile record in the key-value store: writes it,
/// reads it back and makes the record of a new player. One instance lives for the whole run.
/// </summary>
public sealed class ProfileStore
{
    /// <summary>The chips of a new player.</summary>
    public const long NewUserMoney = 5_000_000;

    private const string NamePrefix = "FeltBadger";

    private readonly IKeyValueStore _store;
    private readonly IRandom _random;
    private readonly ILog _log;
    private readonly Func<GameSettings?> _currentLevel;
    // Bots dealt so far: a mixed table hands the styles out in turn.
    private int _botsDealt;

    /// <summary>The men's first names the bots are named from.</summary>
    public readonly string[] menArray;

    /// <summary>The women's first names the bots are named from.</summary>
    public readonly string[] womenArray;

    /// <summary>
    /// Makes the helper. <paramref name="currentLevel"/> gives the level being played, whose minimum buy-in sets the
    /// bots' bankrolls: in the game, the profile's current level.
    /// </summary>
    public ProfileStore(IKeyValueStore store, IRandom random, ILog log, Func<GameSettings?> currentLevel)
    {
        _store = store;
        _random = random;
        _log = log;
        _currentLevel = currentLevel;
        menArray = BuildMenNames();
        womenArray = BuildWomenNames();
    }

    /// <summary>Makes <paramref name="count"/> bot identities, each from <see cref="GetAIInfo"/>; none for 0 or less.</summary>
    public List<AIInfo> GetAIList(int count)
    {
        var list = new List<AIInfo>(Math.Max(0, count));
        for (var i = 0; i < count; i++) list.Add(GetAIInfo());
        return list;
    }

    /// <summary>
    /// Makes one bot identity: a name (a "FeltBadger" name, a first name in lower case or a first name as written,
    /// one chance in three each; men's names five times in seven) and a bankroll of one to three times the current
    /// level's minimum buy-in.
    /// </summary>
    public AIInfo GetAIInfo()
    {
        var level = _currentLevel();
        if (level is null) _log.Error("No current level: bots bring no chips");
        var m = level?.minBuyIn ?? 0;

        var a = _random.Range(0, 7);
        var b = _random.Range(0, 3);
        var name = b switch
        {
            0 => GetRandomName(),
            1 => FirstName(a).ToLowerInvariant(),
            _ => FirstName(a),
        };
        var setting = OpponentStyles.Parse(_store.GetString(StoreKeys.Opponents), _log);
        return new AIInfo(name, Bankroll(m), 0) { style = OpponentStyles.StyleFor(setting, _botsDealt++) };
    }

    /// <summary>"FeltBadger" followed by a number from 10000 to 99998.</summary>
    public string GetRandomName() => NamePrefix + _random.Range(10000, 99999);

    /// <summary>A name drawn from <see cref="menArray"/>.</summary>
    public string GetRandomManName() => menArray[_random.Range(0, menArray.Length)];

    /// <summary>A name drawn from <see cref="womenArray"/>.</summary>
    public string GetRandomWomanName() => womenArray[_random.Range(0, womenArray.Length)];

    /// <summary>Writes the record's JSON form under <see cref="StoreKeys.PlayerRecord"/> and saves the store.</summary>
    public void SaveUserInfo(UserInfo info)
    {
        _store.SetString(StoreKeys.PlayerRecord, info.ToJson());
        _store.Save();
    }

    /// <summary>
    /// Raised when the stored record had to be mended as it was read: which members, what they hold now, and the
    /// store key the record as it was is kept under. The game tells the player.
    /// </summary>
    public event Action<RecordMended>? RecordMended;

    /// <summary>
    /// Reads the stored profile record, or makes a new one when none is stored; stores nothing itself unless the
    /// stored record was damaged. From a damaged record every member that can be read is kept, and only the others
    /// are mended: chips out of range are brought within it, anything else unreadable takes a new record's value; a
    /// text that is no record at all gives a new player. Either way the damaged text is kept under
    /// <see cref="StoreKeys.DamagedPlayerRecord"/>, a warning is logged and <see cref="RecordMended"/> is raised.
    /// </summary>
    public UserInfo GetOldUserInfo()
    {
        if (!_store.HasKey(StoreKeys.PlayerRecord))
        {
            _log.Debug("getNewUser");
            return GetNewUserInfo();
        }

        var stored = _store.GetString(StoreKeys.PlayerRecord);
        var fresh = GetNewUserInfo();
        var (record, mended) = UserInfoReader.Read(stored, fresh);
        if (record is null)
        {
            var backup = KeepDamagedRecord(stored);
            _log.Warning($"The stored profile record cannot be read; it was kept under \"{backup}\" and a new record was made");
            RecordMended?.Invoke(new RecordMended([], backup));
            return fresh;
        }

        if (mended.Count > 0)
        {
            var backup = KeepDamagedRecord(stored);
            var lines = mended.Select(m => $"{m.Name}: {m.Now}").ToList();
            _log.Warning($"The stored profile record was corrected ({string.Join("; ", lines)}); the rest was read as stored, and the record as it was kept under \"{backup}\"");
            RecordMended?.Invoke(new RecordMended(lines, backup));
        }
        _log.Debug("get old user");
        return record;
    }

    /// <summary>The record of a new player: "FeltBadger" and a number from 0 to 10000, 5,000,000 chips, level 1.</summary>
    public UserInfo GetNewUserInfo() => new(0, NamePrefix + _random.Range(0, 10001), 0, NewUserMoney, 1, 0);

    private string KeepDamagedRecord(string stored)
    {
        var key = StoreKeys.DamagedPlayerRecord;
        for (var n = 1; _store.HasKey(key); n++) key = $"{StoreKeys.DamagedPlayerRecord}.{n}";
        _store.SetString(key, stored);
        _store.Save();
        return key;
    }

    private string FirstName(int a) => a <= 4 ? GetRandomManName() : GetRandomWomanName();

    private long Bankroll(long m)
    {
        var max = m > long.MaxValue / 3 ? long.MaxValue : 3 * m;
        var drawn = (long)_random.Range((float)m, (float)max);
        // Single precision rounds large buy-ins by up to a few chips either way; the bankroll still stays in range.
        return Math.Clamp(drawn, Math.Min(m, max), max);
    }

    private static string[] BuildMenNames() =>
    [
        "Liam", "Noah", "Oliver", "Elijah", "Lucas", "Mason", "Ethan", "Logan", "James", "Aiden",
        "Jackson", "Sebastian", "Benjamin", "Carter", "Mateo", "Alexander", "Grayson", "Leo", "Michael", "Levi",
        "Daniel", "Jack", "Wyatt", "Jacob", "Jayden", "Owen", "Luke", "Julian", "William", "Gabriel",
        "Henry", "Jaxon", "Muhammad", "David", "Josiah", "Matthew", "Asher", "Ezra", "Lincoln", "Isaiah",
        "John", "Eli", "Adam", "Samuel", "Anthony", "Isaac", "Joseph", "Nathan", "Ryan", "Massaih",
        "Caleb", "Hudson", "Maverick", "Adrian", "Colton", "Elias", "Joshua", "Greyson", "Dylan", "Christian",
        "Hunter", "Landon", "Kai", "Christopher", "Thomas", "Jeremiah", "Nolan", "Roman", "Andrew", "Connor",
        "Easton", "Xavier", "Jaxson", "Luca", "Cameron", "Aaron", "Carson", "Ezekiel", "Jace", "Theodore",
        "Jameson", "Kayden", "Max", "Dominic", "Austin", "Jordan", "Bryson", "Santiago", "Cooper", "Ayden",
        "Miles", "Theo", "Charlie", "Declan", "Nicholas", "Parker", "Jonathan", "Ian", "Brayden", "Micah",
    ];

    private static string[] BuildWomenNames() =>
    [
        "Olivia", "Emma", "Ava", "Sophia", "Isabella", "Amelia", "Mia", "Charlotte", "Harper", "Luna",
        "Aria", "Mila", "Evelyn", "Ella", "Avery", "Ellie", "Abigail", "Scarlett", "Layla", "Camila",
        "Emily", "Sofia", "Chloe", "Lily", "Zoey", "Riley", "Madison", "Penelope", "Grace", "Nora",
        "Aurora", "Elizabeth", "Victoria", "Bella", "Stella", "Violet", "Hazel", "Hannah", "Nova", "Everly",
        "Aubrey", "Elena", "Eleanor", "Paisley", "Skylar", "Maya", "Emilia", "Eliana", "Addison", "Zoe",
        "Leah", "Willow", "Alana-Rose", "Brooklyn", "Aaliyah", "Savannah", "Audrey", "Kinsley", "Arya", "Natalie",
        "Lucy", "Ariana", "Lillian", "Eva", "Ivy", "Naomi", "Isla", "Gabriella", "Hailey", "Serenity",
        "Athena", "Gianna", "Alice", "Delilah", "Sophie", "Anna", "Sarah", "Kennedy", "Maria", "Valentina",
        "Cora", "Nevaeh", "Claire", "Emery", "Autumn", "Madelyn", "Brielle", "Peyton", "Rylee", "Ruby",
        "Piper", "Caroline", "Quinn", "Julia", "Everleigh", "Melody", "Leilani", "Charlie", "Sadie", "Adeline",
    ];
}

/// <summary>What the reading of a damaged profile record mended.</summary>
/// <param name="Mended">A line a mended member, "money: 5,000,000, a new game's chips"; empty when nothing could be read
/// and a new player was made.</param>
/// <param name="KeptUnder">The store key the record as it was is kept under.</param>
public sealed record RecordMended(IReadOnlyList<string> Mended, string KeptUnder);
