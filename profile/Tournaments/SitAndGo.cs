namespace AppCore.Profile.Tournaments;

/// <summary>
/// One sit-and-go the lobby offers: six seats, the player and five bots, each with the same tournament chips, for a
/// buy-in of the player's chips. The id is what the stored tournament and the statistics know it by.
/// </summary>
public sealed record SitAndGo(string Id, string Name, long BuyIn, int LevelArt)
{
    /// <summary>The seats of every sit-and-go: the player's and five bots'.</summary>
    public const int Seats = 6;

    /// <summary>The tournament chips every seat starts with.</summary>
    public const long StartingStack = 1_500;

    /// <summary>The prize pool: every seat's buy-in, the bots' paid by the house.</summary>
    public long Pool => BuyIn * Seats;

    /// <summary>The three the lobby offers, cheapest first; each is played on the art of a level of its rank.</summary>
    public static readonly IReadOnlyList<SitAndGo> All =
    [
        new("sng-10k", "Sit & Go 10K", 10_000, 0),
        new("sng-100k", "Sit & Go 100K", 100_000, 2),
        new("sng-1m", "Sit & Go 1M", 1_000_000, 4),
    ];

    /// <summary>The sit-and-go with <paramref name="id"/>; none for an id no build offers.</summary>
    public static SitAndGo? Find(string? id) => All.FirstOrDefault(s => s.Id == id);
}
