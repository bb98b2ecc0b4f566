using System.Text.Json;
using System.Text.Json.Serialization;
using AppCore.Engine;
using AppCore.Platform.Logging;
using AppCore.Constants;
using AppCore.Platform.Storage;
using AppCore.Platform.Work;
using AppCore.Shell;

namespace AppCore.Table.History;

/// <summary>
/// Keeps every finished hand: one JSON line per hand in "history/hands-YYYY-MM-DD.jsonl" of the data folder, in the
/// replay command's input format (blinds, button, seats with their stacks at the start, the cards as dealt, every
/// action, time-outs included) with the outcome beside it, and one readable line per hand in the log.
/// </summary>
public sealed class HandHistory
{
    private static readonly JsonSerializerOptions Json = new() { DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull };

    private readonly string? _folder;
    private readonly TimeProvider _time;
    private readonly ILog _log;
    private readonly Dictionary<TableContext, Follower> _followers = new();
    private bool _writeFailed;

    /// <param name="folder">The folder the history files go in; none keeps the records in memory only.</param>
    public HandHistory(string? folder, TimeProvider? time, ILog log)
    {
        _folder = folder;
        _time = time ?? TimeProvider.System;
        _log = log;
    }

    /// <summary>The folder the history files go in; none when the records are kept in memory only.</summary>
    public string? Folder => _folder;

    /// <summary>Hands recorded since the history was made.</summary>
    public int HandsRecorded { get; private set; }

    /// <summary>Raised with every hand's record, once it has been written.</summary>
    public event Action<HandRecord>? Recorded;

    /// <summary>The file today's hands go to, or none without a folder.</summary>
    public string? CurrentFile => _folder == null ? null : Path.Combine(_folder, "hands-" + _time.GetLocalNow().ToString("yyyy-MM-dd") + ".jsonl");

    /// <summary>Starts recording the hands of <paramref name="context"/>'s table.</summary>
    public void Follow(TableContext context)
    {
        if (_followers.ContainsKey(context)) return;
        _followers[context] = new Follower(this, context);
    }

    public void Unfollow(TableContext context)
    {
        if (_followers.Remove(context, out var follower)) follower.Dispose();
    }

    /// <summary>
    /// The next hand's number in the player's whole history, kept in the store; a store from before the numbering goes
    /// on from the hands its history folder already holds.
    /// </summary>
    private int NextHandNumber(IKeyValueStore store)
    {
        var number = TakeHandNumber(store);
        store.Save();
        return number;
    }

    /// <summary>
    /// Takes the next hand's number from the counter in <paramref name="store"/> without saving it, so that the caller
    /// saves it together with whatever the number belongs to.
    /// </summary>
    public int TakeHandNumber(IKeyValueStore store)
    {
        var last = store.HasKey(StoreKeys.LastHandNumber) ? store.GetInt(StoreKeys.LastHandNumber) : HandsInFolder();
        store.SetInt(StoreKeys.LastHandNumber, last + 1);
        return last + 1;
    }

    /// <summary>
    /// For a store from before the numbering, counts the hands the folder holds away from the loop, so that the first
    /// hand's number does not wait on a read of years of files. A hand that ends before the count is in counts them
    /// itself, and the late count is dropped.
    /// </summary>
    public void CountStoredHands(IKeyValueStore store, IBackgroundWork background)
    {
        if (_folder is null || store.HasKey(StoreKeys.LastHandNumber) || !Directory.Exists(_folder)) return;
        var folder = _folder;
        background.Run(() =>
        {
            var hands = CountHands(folder, out var problem);
            return (Hands: hands, Problem: problem);
        }, counted =>
        {
            if (store.HasKey(StoreKeys.LastHandNumber)) return;
            if (counted.Problem is { } problem) _log.Warning(problem);
            store.SetInt(StoreKeys.LastHandNumber, counted.Hands);
        });
    }

    /// <summary>
    /// True when the last line written to the history files is hand <paramref name="number"/>: a hand whose writing was
    /// cut short by a kill after the line went out. Hands are written in their numbers' order, so no other line can be
    /// the one.
    /// </summary>
    public bool EndsWith(int number)
    {
        if (_folder is null || !Directory.Exists(_folder)) return false;
        try
        {
            var newest = Directory.GetFiles(_folder, "hands-*.jsonl").Order(StringComparer.Ordinal).LastOrDefault();
            // Read with the history's own cap, so a damaged line of hundreds of megabytes is passed over here too.
            var last = newest is null ? null : HistoryReader.ReadLines(newest).LastOrDefault(l => !string.IsNullOrWhiteSpace(l));
            return last is not null && Parse(last).Hand == number;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            _log.Warning("Cannot read the last hand in " + _folder + ": " + e.Message);
            return false;
        }
    }

    private int HandsInFolder()
    {
        var hands = CountHands(_folder, out var problem);
        if (problem is not null) _log.Warning(problem);
        return hands;
    }

    // Touches nothing of the history itself, so that it may run off the loop.
    private static int CountHands(string? folder, out string? problem)
    {
        problem = null;
        if (folder is null || !Directory.Exists(folder)) return 0;
        try
        {
            return Directory.GetFiles(folder, "hands-*.jsonl").Sum(HistoryReader.CountLines);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "Cannot count the hands in " + folder + ": " + e.Message;
            return 0;
        }
    }

    /// <summary>One line of a history file for <paramref name="record"/>.</summary>
    public static string Serialize(HandRecord record) => JsonSerializer.Serialize(record, Json);

    /// <summary>The <c>replay</c> command's input for <paramref name="record"/>: the hand without its outcome.</summary>
    public static string ReplayJson(HandRecord record) => JsonSerializer.Serialize(new
    {
        smallBlind = record.SmallBlind,
        bigBlind = record.BigBlind,
        button = record.Button,
        seats = record.Seats,
        deck = record.Deck,
        actions = record.Actions,
        rules = record.Rules,
    }, Json);

    /// <summary>Reads a record back from one line of a history file.</summary>
    public static HandRecord Parse(string line) => JsonSerializer.Deserialize<HandRecord>(line, Json)
        ?? throw new JsonException("An empty hand record.");

    /// <summary>
    /// Writes a hand that was finished away from a table (the hand of a player who left it all in), numbered after the
    /// player's hands so far (the counter in <paramref name="store"/>), like any other.
    /// </summary>
    public void Add(HandRecord record, IKeyValueStore store)
    {
        record.Hand = NextHandNumber(store);
        record.Time ??= _time.GetLocalNow();
        Write(record);
    }

    /// <summary>
    /// Writes a hand finished away from a table under the number it was given by <see cref="TakeHandNumber"/>, unless
    /// the history already ends with it.
    /// </summary>
    public void AddOnce(HandRecord record)
    {
        if (EndsWith(record.Hand)) return;
        record.Time ??= _time.GetLocalNow();
        Write(record);
    }

    private void Write(HandRecord record)
    {
        HandsRecorded++;
        _log.Info(Describe(record));
        if (CurrentFile is { } file)
        {
            try
            {
                PrivateFiles.CreateFolder(Path.GetDirectoryName(file)!);
                PrivateFiles.AppendAllText(file, Serialize(record) + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The game goes on without its history; one warning says why.
                if (!_writeFailed) _log.Warning("Cannot write the hand history in " + _folder + ": " + e.Message);
                _writeFailed = true;
            }
        }
        Recorded?.Invoke(record);
    }

    /// <summary>"Hand 12: board As Kh 10d 7c 2s; Mona wins 1.5K with Two Pair, Aces and Sevens".</summary>
    public static string Describe(HandRecord record)
    {
        var board = record.Deck.Skip(record.Seats.Count * 2).Take(record.Outcome.Board.Count);
        var names = record.Seats.ToDictionary(s => s.Id, s => s.Name);
        var wins = new List<string>();
        foreach (var pot in record.Outcome.Pots)
        {
            for (var i = 0; i < pot.Winners.Count; i++)
            {
                var id = pot.Winners[i];
                var hand = record.Outcome.HandTypes.ContainsKey(id.ToString()) ? " with " + NameOfHand(record, id, board) : "";
                wins.Add(names.GetValueOrDefault(id, "#" + id) + " wins " + MoneyText.ParseMoney(pot.Shares[i]) + hand);
            }
        }
        var text = "Hand " + record.Hand + ": board " + (record.Outcome.Board.Count == 0 ? "none" : string.Join(' ', record.Outcome.Board)) + "; ";
        return text + (wins.Count > 0 ? string.Join(", ", wins) : "no winner");
    }

    // The seats were dealt their two cards in seat order, at the head of the deck.
    private static string NameOfHand(HandRecord record, int id, IEnumerable<string> board)
    {
        var seat = record.Seats.FindIndex(s => s.Id == id);
        return MaskRank.Hand.Describe(record.Deck.Skip(seat * 2).Take(2).Concat(board));
    }

    /// <summary>Follows one table: the seats at the deal, the actions, and the outcome at the settlement.</summary>
    private sealed class Follower : IDisposable
    {
        private readonly HandHistory _history;
        private readonly TableContext _context;
        private HandRecord? _current;

        public Follower(HandHistory history, TableContext context)
        {
            _history = history;
            _context = context;
            context.Table.HandPreparing += OnPreparing;
            context.Table.HandPrepared += OnPrepared;
            context.Game.ActionTaken += OnAction;
            context.Manager.HandSettled += OnSettled;
        }

        public void Dispose()
        {
            _context.Table.HandPreparing -= OnPreparing;
            _context.Table.HandPrepared -= OnPrepared;
            _context.Game.ActionTaken -= OnAction;
            _context.Manager.HandSettled -= OnSettled;
        }

        private void OnPreparing()
        {
            var game = _context.Game;
            // The history is the player's hands: one he sits out is not his.
            if (_context.Manager.SittingOut)
            {
                _current = null;
                return;
            }
            _current = new HandRecord
            {
                Rules = game.Hand.Rules,
                SmallBlind = game.Hand.SmallBlind,
                BigBlind = game.Hand.BigBlind,
                Ante = game.Hand.Ante > 0 ? game.Hand.Ante : null,
                Tournament = _context.Tournament?.Name,
                Seats = game.Hand.Players.Select(p => new HandSeat { Id = p.id, Name = p.nickname, Stack = p.money }).ToList(),
            };
        }

        private void OnPrepared()
        {
            if (_current == null) return;
            var game = _context.Game;
            _current.Button = game.Hand.DealerPosition;
            _current.Deck = game.Hand.Players.SelectMany(p => p.hand).ToList();
        }

        private void OnAction(HandPlayer player, BetType action)
        {
            if (_current == null) return;
            var game = _context.Game;
            // The engine's own clock acts with the countdown spent; that is a time-out, not a choice.
            if (game.Hand.TimeRemaining == -1 && game.Hand.IsCounting) _current.Actions.Add(new HandAction { Id = player.id, Timeout = true });
            else _current.Actions.Add(new HandAction { Id = player.id, Bet = action == BetType.FOLD ? -1 : action == BetType.CHECK ? 0 : game.Hand.LastAdded });
        }

        private void OnSettled(HandRecordEventArgs settled)
        {
            var record = _current;
            _current = null;
            if (record == null) return;
            var game = _context.Game;
            record.Hand = _history.NextHandNumber(_context.Store);
            record.Time = _history._time.GetLocalNow();
            record.Deck.AddRange(game.Hand.Board);
            var outcome = record.Outcome;
            outcome.Board = game.Hand.Board.ToList();
            outcome.FoldWinner = settled.FoldWinner?.id;
            for (var i = 0; i < settled.Pots.Count; i++)
            {
                var pot = settled.Pots[i];
                var shares = settled.Paid[i];
                if (shares.Count == 0 && settled.FoldWinner != null)
                    outcome.Pots.Add(new HandPot { Money = pot.money, Winners = [settled.FoldWinner.id], Shares = [pot.money] });
                else
                    outcome.Pots.Add(new HandPot { Money = pot.money, Winners = shares.Select(s => s.Player.id).ToList(), Shares = shares.Select(s => s.Amount).ToList() });
            }
            foreach (var player in game.Hand.Players)
            {
                outcome.Stacks[player.id.ToString()] = player.money;
                if (!player.IsFolded && player.resultCombination >= 0) outcome.HandTypes[player.id.ToString()] = PokerHands.TypeName(player.resultCombination);
            }
            _history.Write(record);
        }
    }
}

/// <summary>One finished hand: a replay script plus what came of it.</summary>
public sealed class HandRecord
{
    [JsonPropertyName("hand")] public int Hand { get; set; }
    /// <summary>The rules the hand was played by; lines written before the number was kept have none and played by 1.</summary>
    [JsonPropertyName("rules")] public int? Rules { get; set; }
    /// <summary>When the hand ended, in the player's local time; lines written before it was kept have none.</summary>
    [JsonPropertyName("time")] public DateTimeOffset? Time { get; set; }
    [JsonPropertyName("smallBlind")] public long SmallBlind { get; set; }
    [JsonPropertyName("bigBlind")] public long BigBlind { get; set; }
    /// <summary>The ante each seat put in before the blinds; none for a hand without one.</summary>
    [JsonPropertyName("ante")] public long? Ante { get; set; }
    /// <summary>The sit-and-go the hand was played in, by name; none for a hand at a level's table.</summary>
    [JsonPropertyName("tournament")] public string? Tournament { get; set; }
    [JsonPropertyName("button")] public int Button { get; set; }
    [JsonPropertyName("seats")] public List<HandSeat> Seats { get; set; } = new();
    [JsonPropertyName("deck")] public List<string> Deck { get; set; } = new();
    [JsonPropertyName("actions")] public List<HandAction> Actions { get; set; } = new();
    [JsonPropertyName("outcome")] public HandOutcomeRecord Outcome { get; set; } = new();
}

public sealed class HandSeat
{
    [JsonPropertyName("id")] public int Id { get; set; }
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("stack")] public long Stack { get; set; }
}

public sealed class HandAction
{
    [JsonPropertyName("id")] public int Id { get; set; }
    [JsonPropertyName("bet")] public long? Bet { get; set; }
    [JsonPropertyName("timeout")] public bool? Timeout { get; set; }
    /// <summary>The seat left the table here, folding at once, on its turn or out of it.</summary>
    [JsonPropertyName("leave")] public bool? Leave { get; set; }
}

public sealed class HandOutcomeRecord
{
    [JsonPropertyName("board")] public List<string> Board { get; set; } = new();
    [JsonPropertyName("pots")] public List<HandPot> Pots { get; set; } = new();
    [JsonPropertyName("stacks")] public Dictionary<string, long> Stacks { get; set; } = new();
    [JsonPropertyName("handTypes")] public Dictionary<string, string> HandTypes { get; set; } = new();
    [JsonPropertyName("foldWinner")] public int? FoldWinner { get; set; }
}

public sealed class HandPot
{
    [JsonPropertyName("money")] public long Money { get; set; }
    [JsonPropertyName("winners")] public List<int> Winners { get; set; } = new();
    [JsonPropertyName("shares")] public List<long> Shares { get; set; } = new();
}
