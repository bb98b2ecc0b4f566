using System.Text.Json;
using AppCore.Constants;
using AppCore.Engine;
using AppCore.Platform.Logging;
using AppCore.Platform.Storage;
using AppCore.Profile.Tournaments;

namespace AppCore.Profile.Statistics;

/// <summary>
/// Keeps the player's statistics and awards under their own key of the store. Each finished hand and each change of
/// the chips updates them; an award is won once, with its date, and <see cref="AwardsWon"/> tells the game so it can
/// tell the player. Every change is saved with the store at once, which writes its file atomically.
/// </summary>
public sealed class PlayerStatistics
{
    /// <summary>The layout this build writes and reads.</summary>
    public const int CurrentVersion = 1;

    private readonly IKeyValueStore _store;
    private readonly TimeProvider _time;
    private readonly ILog _log;

    /// <summary>Reads the stored record; a record that cannot be read starts afresh with a warning in the log.</summary>
    public PlayerStatistics(IKeyValueStore store, LevelTable levels, TimeProvider time, ILog log)
    {
        _store = store;
        _time = time;
        _log = log;
        Levels = levels;
        Awards = AwardCatalog.For(levels);
        Record = Read();
    }

    /// <summary>The figures as they stand.</summary>
    public StatisticsRecord Record { get; private set; }

    /// <summary>The level table the per-level figures and the level awards follow.</summary>
    public LevelTable Levels { get; }

    /// <summary>Every award, won or not, in the order they are shown.</summary>
    public IReadOnlyList<Award> Awards { get; }

    /// <summary>Raised with the awards one hand or one change of the chips has won, after the record holding them has been saved.</summary>
    public event Action<IReadOnlyList<Award>>? AwardsWon;

    /// <summary>When <paramref name="award"/> was won, or none while it is locked.</summary>
    public DateTimeOffset? WonAt(Award award) => Record.Awards.TryGetValue(award.Id, out var at) ? at : null;

    /// <summary>Adds one finished hand to the figures and hands out the awards it earns.</summary>
    public void RecordHand(HandSummary hand)
    {
        var record = Record;
        record.HandsPlayed++;
        if (hand.Won > 0)
        {
            record.HandsWon++;
            if (hand.AtShowdown) record.WonAtShowdown++;
            record.BiggestPot = Math.Max(record.BiggestPot, hand.Won);
        }
        if (hand.Vpip || hand.Pfr) record.VpipHands++;
        if (hand.Pfr) record.PfrHands++;
        if (hand.HandType >= 0 && hand.BestCards.Count > 0 && (record.BestHand is null || hand.HandType < record.BestHand.Type))
            record.BestHand = new BestHandRecord { Type = hand.HandType, Cards = hand.BestCards.ToList() };
        if (hand.Level >= 0)
        {
            var key = hand.Level.ToString();
            if (!record.Levels.TryGetValue(key, out var level)) record.Levels[key] = level = new LevelResult();
            level.Hands++;
            if (hand.Net > 0) level.Won += hand.Net;
            else level.Lost -= hand.Net;
        }

        var won = new List<Award>();
        foreach (var award in Awards)
        {
            var earned = award.Kind switch
            {
                AwardKind.HandsWon => record.HandsWon >= award.Goal,
                AwardKind.HandType => hand.HandType == award.Goal,
                AwardKind.Pot => hand.Won >= award.Goal,
                AwardKind.Level => hand.Level == award.Goal,
                _ => false,
            };
            if (earned) Unlock(award, won);
        }
        Save(won);
    }

    /// <summary>Hands out the chip awards <paramref name="chips"/> earns: call it whenever the chips change, and once at start.</summary>
    public void CheckChips(long chips)
    {
        var won = new List<Award>();
        foreach (var award in Awards)
            if (award.Kind == AwardKind.Chips && chips >= award.Goal) Unlock(award, won);
        if (won.Count > 0) Save(won);
    }

    /// <summary>
    /// Adds a finished sit-and-go to its own figures and hands out its awards, writing the record to the store without
    /// saving it: the caller saves it with the prize, so a kill can neither pay a result uncounted nor count it twice.
    /// Tell the awards returned with <see cref="Announce"/> once the save is done.
    /// </summary>
    public List<Award> StageTournament(TournamentResult result)
    {
        var totals = Record.Tournaments ??= new TournamentTotals();
        totals.Played++;
        if (result.Prize > 0) totals.Cashed++;
        if (result.Place == 1) totals.Won++;
        totals.Net += result.Net;
        var won = new List<Award>();
        foreach (var award in Awards)
            if (award.Kind == AwardKind.TournamentPlace && result.Place <= award.Goal) Unlock(award, won);
        _store.SetString(StoreKeys.PlayerStatistics, JsonSerializer.Serialize(Record, StatisticsJson.Default.StatisticsRecord));
        return won;
    }

    /// <summary>Tells of awards staged with a record that has since been saved.</summary>
    public void Announce(List<Award> won)
    {
        if (won.Count == 0) return;
        foreach (var award in won) _log.Info("Award won: " + award.Title);
        AwardsWon?.Invoke(won);
    }

    private void Unlock(Award award, List<Award> won)
    {
        if (Record.Awards.ContainsKey(award.Id)) return;
        Record.Awards[award.Id] = _time.GetUtcNow();
        won.Add(award);
    }

    private void Save(List<Award> won)
    {
        _store.SetString(StoreKeys.PlayerStatistics, JsonSerializer.Serialize(Record, StatisticsJson.Default.StatisticsRecord));
        _store.Save();
        if (won.Count == 0) return;
        foreach (var award in won) _log.Info("Award won: " + award.Title);
        AwardsWon?.Invoke(won);
    }

    /// <summary>
    /// Readies the reading of a stored record, whose first one otherwise takes a good part of the game's first frame in
    /// the JSON reader's first calls. Touches nothing but the reader; any thread, any time.
    /// </summary>
    public static void WarmUpReading()
    {
        var sample = new StatisticsRecord
        {
            BestHand = new BestHandRecord { Cards = ["As"] },
            Levels = { ["0"] = new LevelResult() },
            Awards = { ["award"] = DateTimeOffset.UnixEpoch },
        };
        JsonSerializer.Deserialize(JsonSerializer.Serialize(sample, StatisticsJson.Default.StatisticsRecord), StatisticsJson.Default.StatisticsRecord);
    }

    private StatisticsRecord Read()
    {
        if (!_store.HasKey(StoreKeys.PlayerStatistics)) return new StatisticsRecord();
        var text = _store.GetString(StoreKeys.PlayerStatistics);
        string problem;
        try
        {
            var record = JsonSerializer.Deserialize(text, StatisticsJson.Default.StatisticsRecord);
            if (record is null) problem = "it is empty";
            else if (record.Version != CurrentVersion) problem = $"it has version {record.Version}, this game reads version {CurrentVersion}";
            else if (record.HandsPlayed < 0 || record.HandsWon < 0 || record.HandsWon > record.HandsPlayed) problem = "its hand counts do not add up";
            else return Mend(record);
        }
        catch (JsonException e)
        {
            problem = "it is not valid JSON (" + e.Message + ")";
        }
        _log.Warning("The stored statistics could not be read and start afresh: " + problem);
        return new StatisticsRecord();
    }

    // A record edited by hand may hold nulls where the game never writes them; they read as nothing won.
    private static StatisticsRecord Mend(StatisticsRecord record)
    {
        record.Levels ??= new Dictionary<string, LevelResult>();
        record.Awards ??= new Dictionary<string, DateTimeOffset>();
        if (record.BestHand is { } best && (best.Cards is null || best.Type is < 0 or > 9)) record.BestHand = null;
        foreach (var key in record.Levels.Where(p => p.Value is null).Select(p => p.Key).ToList()) record.Levels.Remove(key);
        return record;
    }

    /// <summary>The name of a hand type as the statistics page shows it ("Full house").</summary>
    public static string HandName(int type) => PokerHands.CardToString(type);
}
