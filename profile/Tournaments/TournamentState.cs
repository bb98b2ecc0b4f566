using System.Text.Json;
using System.Text.Json.Serialization;

namespace AppCore.Profile.Tournaments;

/// <summary>
/// A sit-and-go in play as it is stored after every hand: who sits where with how many tournament chips, the hands
/// played (which decide the blind level), the button, who is out in which place, and the hand in play if the player
/// has one, in the table's replay form, for the table's kill rule to settle at the next start.
/// </summary>
public sealed class TournamentState
{
    private static readonly JsonSerializerOptions Json = new() { DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull };

    /// <summary>The layout this build writes and reads.</summary>
    public const int CurrentVersion = 1;

    /// <summary>The layout of the record; one of another version is not read.</summary>
    [JsonPropertyName("version")] public int Version { get; set; } = CurrentVersion;

    /// <summary>The sit-and-go, by <see cref="SitAndGo.Id"/>.</summary>
    [JsonPropertyName("id")] public string Id { get; set; } = "";

    /// <summary>This entry's own id, so a result is paid for the entry it belongs to and no other.</summary>
    [JsonPropertyName("entry")] public string Entry { get; set; } = "";

    /// <summary>The buy-in paid, as it was when the tournament was entered.</summary>
    [JsonPropertyName("buyIn")] public long BuyIn { get; set; }

    /// <summary>Hands played to their end so far.</summary>
    [JsonPropertyName("hands")] public int Hands { get; set; }

    /// <summary>The seat of the last hand's button; -1 before the first hand.</summary>
    [JsonPropertyName("button")] public int Button { get; set; } = -1;

    /// <summary>Every seat still in, with its tournament chips between hands.</summary>
    [JsonPropertyName("seats")] public List<TournamentSeat> Seats { get; set; } = new();

    /// <summary>The seats knocked out, with their places, worst first.</summary>
    [JsonPropertyName("out")] public List<TournamentSeat> Out { get; set; } = new();

    /// <summary>The hand the player is in, as the table keeps it; none between hands.</summary>
    [JsonPropertyName("hand")] public string? Hand { get; set; }

    /// <summary>The sit-and-go this is; none for an id this build does not offer.</summary>
    [JsonIgnore] public SitAndGo? Kind => SitAndGo.Find(Id);

    /// <summary>The tournament chips in play: a starting stack for every seat, always.</summary>
    [JsonIgnore] public long ChipsInPlay => Seats.Sum(s => s.Stack);

    /// <summary>The seat with <paramref name="id"/> that is still in; none once it is out.</summary>
    public TournamentSeat? Seat(int id) => Seats.FirstOrDefault(s => s.Id == id);

    /// <summary>
    /// Takes out every seat left with no chips, in places from the number still in downwards: of two knocked out in
    /// the same hand, the one who started it with more chips finishes higher, and a tie goes by seat.
    /// </summary>
    /// <param name="stacksBefore">Each seat's chips at the start of the hand that knocked them out.</param>
    /// <returns>The seats taken out, best place first.</returns>
    public List<TournamentSeat> TakeOutBroke(IReadOnlyDictionary<int, long> stacksBefore)
    {
        var broke = Seats.Where(s => s.Stack <= 0)
            .OrderByDescending(s => stacksBefore.GetValueOrDefault(s.Id))
            .ThenBy(s => s.Id)
            .ToList();
        var place = Seats.Count - broke.Count + 1;
        foreach (var seat in broke)
        {
            seat.Place = place++;
            Seats.Remove(seat);
        }
        Out.AddRange(Enumerable.Reverse(broke));
        return broke;
    }

    /// <summary>The state as it is stored.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>Reads a stored tournament; none, with <paramref name="problem"/> saying why, for a text that is not one.</summary>
    public static TournamentState? Parse(string json, out string problem)
    {
        TournamentState? state;
        try
        {
            state = JsonSerializer.Deserialize<TournamentState>(json, Json);
        }
        catch (JsonException e)
        {
            problem = "it is not valid JSON (" + e.Message + ")";
            return null;
        }
        problem = state switch
        {
            null => "it is empty",
            { Version: not CurrentVersion } => $"it has version {state.Version}, this game reads version {CurrentVersion}",
            { Kind: null } => $"no sit-and-go is called \"{state.Id}\"",
            { Seats: null or { Count: 0 } } or { Out: null } => "it has no seats",
            _ when state.Seats.Any(s => s is null || s.Stack < 0) || state.Hands < 0 => "a seat or the hand count is out of range",
            _ when state.Seats.Select(s => s.Id).Concat(state.Out.Select(s => s.Id)).Distinct().Count() != state.Seats.Count + state.Out.Count => "two seats share an id",
            _ => "",
        };
        return problem.Length == 0 ? state : null;
    }
}

/// <summary>One seat of a sit-and-go: who sits there, how the bot plays, its chips, and its place once it is out.</summary>
public sealed class TournamentSeat
{
    /// <summary>The seat, as the table numbers it.</summary>
    [JsonPropertyName("id")] public int Id { get; set; }
    /// <summary>The name shown at the seat.</summary>
    [JsonPropertyName("name")] public string Name { get; set; } = "";

    /// <summary>The bot's style by name; none for the player.</summary>
    [JsonPropertyName("style")] public string? Style { get; set; }

    /// <summary>The bot's avatar, by its place in the avatar table, so a restart shows the same faces; none for the player, and in files from before it was kept.</summary>
    [JsonPropertyName("avatar")] public int? Avatar { get; set; }

    /// <summary>The tournament chips between hands; 0 once out.</summary>
    [JsonPropertyName("stack")] public long Stack { get; set; }

    /// <summary>The place the seat finished in once it is out; none while it is in.</summary>
    [JsonPropertyName("place")] public int? Place { get; set; }
}

/// <summary>What a finished sit-and-go came to for the player: his place, the chips it paid him, the hands he played.</summary>
public sealed record TournamentResult(SitAndGo Kind, long BuyIn, int Place, long Prize, int Hands)
{
    /// <summary>The prize less the buy-in.</summary>
    public long Net => Prize - BuyIn;
}
