using System.Text.Json;
using System.Text.Json.Serialization;

namespace AppCore.Engine.Headless;

/// <summary>
/// One hand fixed in advance: the seats, the button, the cards in the order they are drawn and the actions in the
/// order they are sent. Read from JSON for bug reports and for tests that need exact cards.
/// </summary>
public sealed class ReplayScript
{
    [JsonPropertyName("smallBlind")] public long SmallBlind { get; set; }
    [JsonPropertyName("bigBlind")] public long BigBlind { get; set; }

    /// <summary>The ante each seat put in before the blinds; none for a hand without one.</summary>
    [JsonPropertyName("ante")] public long? Ante { get; set; }
    [JsonPropertyName("seats")] public List<ReplaySeat> Seats { get; set; } = new();
    [JsonPropertyName("button")] public int Button { get; set; }
    [JsonPropertyName("deck")] public List<string> Deck { get; set; } = new();
    [JsonPropertyName("actions")] public List<ReplayAction> Actions { get; set; } = new();

    /// <summary>The rules the hand was played by; none for a hand recorded before the number was kept, which played by 1.</summary>
    [JsonPropertyName("rules")] public int? Rules { get; set; }

    /// <summary>The rules to replay the hand by.</summary>
    [JsonIgnore] public int RulesToPlay => Rules ?? 1;

    /// <summary>Reads a script; a text that is not a valid script gives a <see cref="ReplayScriptException"/> saying why.</summary>
    public static ReplayScript Parse(string json)
    {
        ReplayScript? script;
        try
        {
            script = JsonSerializer.Deserialize<ReplayScript>(json, new JsonSerializerOptions
            {
                ReadCommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
        }
        catch (JsonException e)
        {
            throw new ReplayScriptException($"The script is not valid JSON: {e.Message}");
        }
        if (script == null) throw new ReplayScriptException("The script is empty.");
        script.Validate();
        return script;
    }

    /// <summary>The most chips a seat or a blind may hold: the game's own limit, far from where a sum of stacks overflows.</summary>
    public const long MaxChips = 1_000_000_000_000_000;

    private void Validate()
    {
        // JSON may say null where a list belongs; the messages below would otherwise be a crash.
        if (Seats is null || Seats.Any(s => s is null)) throw new ReplayScriptException("\"seats\" must be a list of seats, each {\"id\", \"name\", \"stack\"}.");
        if (Deck is null || Deck.Any(c => c is null)) throw new ReplayScriptException("\"deck\" must be a list of cards such as \"As\" or \"10h\".");
        if (Actions is null || Actions.Any(a => a is null)) throw new ReplayScriptException("\"actions\" must be a list of actions, each {\"id\", \"bet\"}, {\"id\", \"timeout\": true} or {\"id\", \"bet\": -1, \"leave\": true}.");
        if (SmallBlind > MaxChips || BigBlind > MaxChips) throw new ReplayScriptException($"The blinds may be at most {MaxChips:N0} chips (got {SmallBlind}/{BigBlind}).");
        if (SmallBlind <= 0 || BigBlind < SmallBlind)
            throw new ReplayScriptException($"The blinds must be positive with the big blind at least the small blind (got {SmallBlind}/{BigBlind}).");
        if (Ante is < 0 or > MaxChips) throw new ReplayScriptException($"\"ante\" must be 0 to {MaxChips:N0} chips, not {Ante}.");
        if (Rules is { } rules && (rules < 1 || rules > PokerGame.CurrentRules))
            throw new ReplayScriptException($"\"rules\" must be 1 to {PokerGame.CurrentRules}, not {rules}.");
        if (Seats.Count is < 2 or > 7) throw new ReplayScriptException($"A hand needs 2 to 7 seats, not {Seats.Count}.");
        foreach (var seat in Seats)
        {
            if (seat.Id is < 0 or > 6) throw new ReplayScriptException($"Seat id {seat.Id} is not from 0 to 6.");
            if (string.IsNullOrWhiteSpace(seat.Name)) throw new ReplayScriptException($"Seat {seat.Id} has no name.");
            if (seat.Stack <= 0) throw new ReplayScriptException($"Seat {seat.Id} needs a positive stack, not {seat.Stack}.");
            if (seat.Stack > MaxChips) throw new ReplayScriptException($"Seat {seat.Id} has {seat.Stack} chips; a stack may be at most {MaxChips:N0}.");
        }
        if (Seats.Select(s => s.Id).Distinct().Count() != Seats.Count) throw new ReplayScriptException("Two seats share an id.");
        if (Seats.Select(s => s.Name).Distinct().Count() != Seats.Count) throw new ReplayScriptException("Two seats share a name; names decide the showdown, so they must differ.");
        if (Seats.All(s => s.Id != Button)) throw new ReplayScriptException($"The button {Button} is not one of the seats.");
        var known = new HashSet<string>(AppCore.Constants.PokerGame.poolCards);
        var seen = new HashSet<string>();
        // The deck reads the card texts "odds" reads ("Tc", "td", "AS"), and holds them in the engine's own spelling.
        for (var i = 0; i < Deck.Count; i++) Deck[i] = CardText(Deck[i]);
        foreach (var card in Deck)
        {
            if (!known.Contains(card)) throw new ReplayScriptException($"Unknown card '{card}' in the deck: a card is a rank 2-10, J, Q, K or A followed by c, d, h or s, as in \"10h\" or \"As\".");
            if (!seen.Add(card)) throw new ReplayScriptException($"The card '{card}' is in the deck twice.");
        }
        for (var i = 0; i < Actions.Count; i++)
        {
            var action = Actions[i];
            if (!action.HasId) throw new ReplayScriptException($"Action {i} has no \"id\": say which seat acts.");
            if (action.Bet == null && action.Timeout != true) throw new ReplayScriptException($"Action {i} has neither \"bet\" nor \"timeout\": true.");
            if (action.Bet < -1) throw new ReplayScriptException($"Action {i} bets {action.Bet}: a bet is -1 to fold, 0 to check, or the chips added.");
            if (action.Leave == true && (action.Bet != -1 || action.Timeout == true))
                throw new ReplayScriptException($"Action {i} leaves the table, which folds: write it {{\"id\": {action.Id}, \"bet\": -1, \"leave\": true}}.");
        }
    }

    // A card in any spelling "odds" takes, in the engine's: rank 2-9, T or 10, J, Q, K, A in either case, then the
    // suit in either case. Anything else is left as it is, for the check to name.
    private static string CardText(string card)
    {
        var rank = card.Length switch
        {
            2 => char.ToUpperInvariant(card[0]) switch
            {
                >= '2' and <= '9' and var digit => digit.ToString(),
                'T' => "10",
                'J' or 'Q' or 'K' or 'A' => char.ToUpperInvariant(card[0]).ToString(),
                _ => null,
            },
            3 when card.StartsWith("10", StringComparison.Ordinal) => "10",
            _ => null,
        };
        if (rank is null) return card;
        var suit = char.ToLowerInvariant(card[^1]);
        return suit is 'c' or 'd' or 'h' or 's' ? rank + suit : card;
    }
}

public sealed class ReplaySeat
{
    [JsonPropertyName("id")] public int Id { get; set; }
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("stack")] public long Stack { get; set; }
}

/// <summary>One action: chips added as the engine means them (-1 fold, 0 check), or a turn left to run out.</summary>
public sealed class ReplayAction
{
    private int? _id;

    [JsonPropertyName("id")] public int Id { get => _id ?? 0; set => _id = value; }

    /// <summary>Whether the script named the seat; an action without one must not pass for seat 0's.</summary>
    [JsonIgnore] public bool HasId => _id.HasValue;

    [JsonPropertyName("bet")] public long? Bet { get; set; }
    [JsonPropertyName("timeout")] public bool? Timeout { get; set; }

    /// <summary>The seat leaves the table here: its fold is taken at once, on its turn or out of it.</summary>
    [JsonPropertyName("leave")] public bool? Leave { get; set; }
}

/// <summary>A replay script that cannot be played; the message says what is wrong with it.</summary>
public sealed class ReplayScriptException(string message) : Exception(message);
