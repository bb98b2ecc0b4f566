using AppCore.Platform.Audio;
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
    /// The game's levels, with their art and music taken from <paramref name="resources"/> when given (otherwise
    /// references by resource path that a renderer resolves). A new player's 5,000,000 chips open the first four; the
    /// last two are goals. Every minimum buy-in is twenty big blinds, enough for a few hands of play.
    /// </summary>
    public static LevelTable CreateDefault(ResourceLibrary? resources = null) => new(
    [
        Level(resources, 0, "Rookie Table", 250, 500, 10_000, 100_000),
        Level(resources, 1, "Back Alley", 1_000, 2_000, 40_000, 400_000),
        Level(resources, 2, "Riverboat", 5_000, 10_000, 200_000, 2_000_000),
        Level(resources, 3, "Golden Felt", 25_000, 50_000, 1_000_000, 10_000_000),
        Level(resources, 4, "High Roller", 250_000, 500_000, 10_000_000, 100_000_000),
        Level(resources, 5, "Kestrel Crown", 1_000_000, 2_000_000, 40_000_000, 400_000_000),
    ]);

    private static GameSettings Level(ResourceLibrary? resources, int index, string name, long smallBlind, long bigBlind, long minBuyIn, long maxBuyIn) => new()
    {
        name = name,
        smallBlind = smallBlind,
        bigBlind = bigBlind,
        minBuyIn = minBuyIn,
        maxBuyIn = maxBuyIn,
        sprite = Picture(resources, ArtCatalog.LevelTile(index)),
        tableSprite = Picture(resources, ArtCatalog.Table(index)),
        floorSprite = Picture(resources, ArtCatalog.Floor(index)),
        backgroundMusic = resources?.GetClip(SoundNames.LevelMusic(index)) ?? new AudioClip(SoundNames.LevelMusic(index)),
    };

    internal static Sprite Picture(ResourceLibrary? resources, string path) => resources?.GetSprite(path) ?? new Sprite(path);
}
