using System.Text.Json;
using System.Text.Json.Serialization;
using AppCore.Bots;
using AppCore.Engine;
using AppCore.Engine.Headless;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Storage;
using AppCore.Profile;
using AppCore.Table.History;
using StoreKeys = AppCore.Constants.StoreKeys;

namespace AppCore.Table;

/// <summary>
/// The hand the player has chips in, as the table stores it with his chips at each of his actions: the hand's start
/// in the replay format (blinds, button, seats, the cards as dealt, every action so far), the chips his profile was
/// left with, and what it takes to finish the hand without him. Either way the hand is played to its end by the
/// engine, on the same cards, and written to the history like any other. A player who folded, left or was killed
/// before he was all in has lost what a fold loses, which his profile already holds: he leaves the hand where it was
/// stored, folding at once. One who is all in has no decision left, so his share of the hand is credited.
/// </summary>
/// <remarks>
/// The bots that finish the hand play their seats' styles, each drawing from a seed made of the hand's cards and the
/// seat, and stored with the hand: the same hand settles the same way whenever and however often it is settled, at a
/// leave or at the next start. They do not carry the live bots' memories of earlier hands, nor their random draws.
/// </remarks>
public sealed class UnfinishedHand
{
    private static readonly JsonSerializerOptions Json = new() { DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull };

    /// <summary>The rules the hand was dealt under; none for a hand kept by a build from before the number, which played by 1.</summary>
    [JsonPropertyName("rules")] public int? Rules { get; set; }

    [JsonPropertyName("smallBlind")] public long SmallBlind { get; set; }
    [JsonPropertyName("bigBlind")] public long BigBlind { get; set; }
    [JsonPropertyName("button")] public int Button { get; set; }

    /// <summary>The ante each seat put in before the blinds; none for a hand without one.</summary>
    [JsonPropertyName("ante")] public long? Ante { get; set; }

    /// <summary>The sit-and-go the hand is played in, by name; none at a level's table.</summary>
    [JsonPropertyName("tournament")] public string? Tournament { get; set; }

    /// <summary>The seats with their stacks before the blinds; the player's counts chips he bought during the hand.</summary>
    [JsonPropertyName("seats")] public List<HandSeat> Seats { get; set; } = new();

    /// <summary>The hole cards in the order they were dealt, then the board: dealt, or drawn in advance once the player is all in.</summary>
    [JsonPropertyName("deck")] public List<string> Deck { get; set; } = new();

    /// <summary>Every action so far, as the engine took it: -1 folds, 0 checks, otherwise the chips added.</summary>
    [JsonPropertyName("actions")] public List<HandAction> Actions { get; set; } = new();

    /// <summary>The player's seat.</summary>
    [JsonPropertyName("player")] public int Player { get; set; }

    /// <summary>The player's chips behind when this was stored: what his profile holds without the hand.</summary>
    [JsonPropertyName("stack")] public long Stack { get; set; }

    /// <summary>True once the player is all in: the hand is his to finish, and the board is in <see cref="Deck"/>.</summary>
    [JsonPropertyName("allIn")] public bool AllIn { get; set; }

    /// <summary>The style of each bot by seat id; a seat missing here plays the classic bot.</summary>
    [JsonPropertyName("styles")] public Dictionary<string, string> Styles { get; set; } = new();

    /// <summary>Where the draws of the bots that finish the hand come from.</summary>
    [JsonPropertyName("seed")] public ulong Seed { get; set; }

    /// <summary>The number the hand was given in the history once its settlement began; none before.</summary>
    [JsonPropertyName("hand")] public int? Hand { get; set; }

    /// <summary>True while the player has a decision left in the hand: he is neither all in nor out of it.</summary>
    [JsonIgnore] public bool PlayerStillIn => !AllIn && !Actions.Any(a => a.Id == Player && a.Bet == -1);

    /// <summary>The player leaves the hand here, if he is still in it: a fold taken at once, whoever is to act.</summary>
    public void Leave()
    {
        if (PlayerStillIn) Actions.Add(new HandAction { Id = Player, Bet = -1, Leave = true });
    }

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>Reads a stored hand; none for a text that is not one.</summary>
    public static UnfinishedHand? Parse(string json)
    {
        try
        {
            var hand = JsonSerializer.Deserialize<UnfinishedHand>(json, Json);
            return hand is { Seats.Count: >= 2 } && hand.Seats.Any(s => s.Id == hand.Player) ? hand : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>A seed made of <paramref name="cards"/>: the same cards, the same seed, on every machine.</summary>
    public static ulong SeedOf(IEnumerable<string> cards)
    {
        // FNV-1a: string.GetHashCode differs from run to run.
        var hash = 14695981039346656037UL;
        foreach (var card in cards)
        {
            foreach (var c in card) hash = (hash ^ c) * 1099511628211UL;
            hash = (hash ^ ' ') * 1099511628211UL;
        }
        return hash;
    }

    /// <summary>
    /// Settles the hand stored in <paramref name="store"/>, if any, and forgets it: the player leaves it if he is still
    /// in it, it is played to its end and written to <paramref name="history"/>, and a player who was all in is
    /// credited his share with the removal of the hand in one save. Returns the chips credited.
    /// </summary>
    /// <remarks>
    /// Every step can be cut short by a kill and the next start settles what is left, once: the hand's number in the
    /// history is saved with the hand before its line is written, a line already written under that number is not
    /// written again, and the chips come with the hand's removal.
    /// </remarks>
    public static long SettleStored(IKeyValueStore store, UserProfile profile, HandHistory? history, ILog log)
    {
        if (!store.HasKey(StoreKeys.UnfinishedHand)) return 0;
        var hand = Parse(store.GetString(StoreKeys.UnfinishedHand));
        if (hand is null)
        {
            log.Warning("The stored unfinished hand cannot be read; it is settled as a fold");
            Forget(store);
            return 0;
        }
        var allIn = hand.AllIn;
        hand.Leave();
        var played = hand.PlayOut();
        if (played is null)
        {
            log.Error(allIn
                ? "The hand left all in could not be played to its end; it is settled as a fold"
                : "The hand left could not be played to its end; it is settled as a fold, without its history line");
            Forget(store);
            return 0;
        }
        var (stack, record) = played.Value;
        if (history is not null)
        {
            if (hand.Hand is null)
            {
                hand.Hand = history.TakeHandNumber(store);
                store.SetString(StoreKeys.UnfinishedHand, hand.ToJson());
                store.Save();
            }
            record.Hand = hand.Hand.Value;
            history.AddOnce(record);
        }
        if (!allIn)
        {
            // His chips behind are all he kept; the rest of the hand was the bots'.
            if (stack != hand.Stack) log.Warning("The hand left played out to " + ChipText.Whole(stack) + " chips for the player, not the " + ChipText.Whole(hand.Stack) + " he kept; nothing is credited");
            log.Info("The hand left before the player was all in was settled as a fold and played to its end");
            Forget(store);
            return 0;
        }
        var owed = Math.Max(0, stack - hand.Stack);
        profile.AddMoney(owed, StoreKeys.UnfinishedHand);
        log.Info("The hand left all in was played to its end: " + ChipText.Whole(owed) + " chips credited");
        return owed;
    }

    private static void Forget(IKeyValueStore store)
    {
        store.DeleteKey(StoreKeys.UnfinishedHand);
        store.Save();
    }

    /// <summary>
    /// Plays the hand from its start through its actions and on to its end, the player's seat without turns (he is
    /// all in, or out of the hand) and the bots by their styles; gives the player's stack after it and the hand's
    /// history record. None when the hand does not end.
    /// </summary>
    public (long Stack, HandRecord Record)? PlayOut()
    {
        var script = new ReplayScript
        {
            Rules = Rules,
            SmallBlind = SmallBlind,
            BigBlind = BigBlind,
            Ante = Ante,
            Button = Button,
            Seats = Seats.Select(s => new ReplaySeat { Id = s.Id, Name = s.Name, Stack = s.Stack }).ToList(),
            Deck = Deck,
            Actions = Actions.Select(a => new ReplayAction { Id = a.Id, Bet = a.Bet, Timeout = a.Timeout, Leave = a.Leave }).ToList(),
        };
        var result = Replay.Run(script, null, BotFor);
        if (!result.Finished) return null;
        var player = result.Players.FirstOrDefault(p => p.id == Player);
        if (player is null) return null;
        return (player.money, RecordOf(result));
    }

    private ISeatPolicy? BotFor(int seat, AppCore.Platform.Timing.Scheduler scheduler)
    {
        if (seat == Player) return null;
        var style = Styles.TryGetValue(seat.ToString(), out var name) && BotStyle.TryFind(name, out var named) ? named : BotStyle.Classic;
        var draws = new SeededRandom(Seed ^ (0x9E3779B97F4A7C15UL * (ulong)(seat + 1)));
        return new BotPolicy(new SeatContext(seat, draws, scheduler, Log.Null), style, false);
    }

    private HandRecord RecordOf(ReplayResult result)
    {
        var record = new HandRecord
        {
            Rules = Rules,
            SmallBlind = SmallBlind,
            BigBlind = BigBlind,
            Ante = Ante,
            Tournament = Tournament,
            Button = Button,
            Seats = Seats.Select(s => new HandSeat { Id = s.Id, Name = s.Name, Stack = s.Stack }).ToList(),
            Deck = Deck.Take(Seats.Count * 2).Concat(result.Board).ToList(),
            Actions = result.Steps.Select(s => new HandAction { Id = s.PlayerId, Bet = s.Type == BetType.FOLD ? -1 : s.Type == BetType.CHECK ? 0 : s.Added, Leave = s.Left ? true : null }).ToList(),
        };
        var outcome = record.Outcome;
        outcome.Board = result.Board.ToList();
        outcome.FoldWinner = result.FoldWinner?.id;
        foreach (var pot in result.Pots)
        {
            if (pot.winPlayers.Count == 0 && result.FoldWinner is { } winner)
            {
                outcome.Pots.Add(new HandPot { Money = pot.money, Winners = [winner.id], Shares = [pot.money] });
                continue;
            }
            var shares = Payout.Shares(pot, Button);
            outcome.Pots.Add(new HandPot { Money = pot.money, Winners = shares.Select(s => s.Player.id).ToList(), Shares = shares.Select(s => s.Amount).ToList() });
        }
        foreach (var player in result.Players)
        {
            outcome.Stacks[player.id.ToString()] = player.money;
            if (!player.IsFolded && player.resultCombination >= 0) outcome.HandTypes[player.id.ToString()] = PokerHands.TypeName(player.resultCombination);
        }
        return record;
    }
}
