using AppCore.Platform.Resources;

namespace AppCore.Profile;

/// <summary>
/// The configured table levels, lowest first: the lobby's order and the order of level progression. Levels are looked
/// up again by <see cref="GameSettings.minBuyIn"/>, so the buy-ins ascend and no two are equal.
/// </summary>
public sealed class LevelTable
{
    /// <summary>The levels, lowest first.</summary>
    public GameSettings[] gameSettings;

    /// <summary>Makes a level table from the given levels, lowest first.</summary>
    public LevelTable(GameSettings[] gameSettings) => this.gameSettings = gameSettings;

    /// <summary>
    /// The game's levels. A new player's 5,000,000 chips open the first five; the last two are goals. The blinds grow
    /// about fourfold a level, and every minimum buy-in is twenty big blinds, enough for a few hands of play.
    /// </summary>
    public static LevelTable CreateDefault() => new(
    [
        Level(0, "Rookie Table", 250, 500, 10_000, 100_000),
        Level(1, "Back Alley", 1_000, 2_000, 40_000, 400_000),
        Level(2, "Riverboat", 5_000, 10_000, 200_000, 2_000_000),
        Level(3, "Golden Felt", 25_000, 50_000, 1_000_000, 10_000_000),
        Level(4, "High Roller", 100_000, 200_000, 4_000_000, 40_000_000),
        Level(5, "Diamond Lounge", 500_000, 1_000_000, 20_000_000, 200_000_000),
        Level(6, "Kestrel Crown", 2_500_000, 5_000_000, 100_000_000, 1_000_000_000),
    ]);

    private static GameSettings Level(int index, string name, long smallBlind, long bigBlind, long minBuyIn, long maxBuyIn) => new()
    {
        name = name,
        smallBlind = smallBlind,
        bigBlind = bigBlind,
        minBuyIn = minBuyIn,
        maxBuyIn = maxBuyIn,
        sprite = new Sprite($"Levels/{index}"),
        tableSprite = new Sprite($"Tables/{index}"),
        floorSprite = new Sprite($"Floors/{index}"),
        backgroundMusic = $"Music/Level{index}",
    };
}
