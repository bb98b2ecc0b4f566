/*
 * Checks the default levels and avatars and the art catalogue as data: sensible amounts, distinct
 * entries, and a picture or clip behind each name. Where resources matter, the test registers the
 * placeholders in a ResourceLibrary first and then looks things up. The library's MemoryLog must
 * stay empty, which shows that no lookup caused a complaint.
 */
using System.Numerics;
using AppCore.Platform.Logging;
using AppCore.Platform.Resources;
using AppCore.Profile;

namespace Profile.Tests;

public sealed class ConfiguredTablesTests
{
    [Fact]
    public void The_levels_ascend_by_distinct_buy_ins_with_sound_blinds()
    {
        var levels = LevelTable.CreateDefault().gameSettings;

        Assert.True(levels.Length >= 6);
        // Pairs each level with the next one. The strict comparison rules out equal buy-ins as
        // well as a wrong order.
        Assert.All(levels.Zip(levels.Skip(1)), pair => Assert.True(pair.First.minBuyIn < pair.Second.minBuyIn, pair.Second.name));
        Assert.All(levels, level =>
        {
            Assert.False(string.IsNullOrWhiteSpace(level.name));
            // InRange includes both ends, so bigBlind - 1 keeps the small blind strictly below the
            // big one, and the lower end of 1 rules out free blinds.
            Assert.InRange(level.smallBlind, 1, level.bigBlind - 1);
            Assert.InRange(level.bigBlind, 1, level.minBuyIn);
            Assert.True(level.minBuyIn <= level.maxBuyIn, level.name);
        });
        Assert.Equal(levels.Length, levels.Select(l => l.name).Distinct().Count());
        // A new player must be able to sit somewhere, and not everywhere.
        Assert.Contains(levels, l => l.minBuyIn <= ProfileStore.NewUserMoney);
        // Together with the line above this ties the table to NewUserMoney: changing either the
        // buy-ins or the starting money can break it.
        Assert.Contains(levels, l => l.minBuyIn > ProfileStore.NewUserMoney);
    }

    [Fact]
    public void There_are_at_least_twelve_distinct_avatars()
    {
        var avatars = AvatarTable.CreateDefault().avatars;
        Assert.True(avatars.Length >= 12);
        // The sprites have a path even though no library is passed, so duplicates can be found
        // without loading a picture.
        Assert.Equal(avatars.Length, avatars.Select(a => a.sprite!.Path).Distinct().Count());
    }

    [Fact]
    public void Every_level_and_avatar_finds_its_art_and_music_among_the_game_resources()
    {
        var log = new MemoryLog();
        var resources = new ResourceLibrary(log);
        ArtCatalog.RegisterPlaceholders(resources);

        var levels = LevelTable.CreateDefault(resources).gameSettings;
        var avatars = AvatarTable.CreateDefault(resources).avatars;

        // Read before the lookups below, so an entry here could only come from registering the
        // placeholders or building the two tables.
        Assert.Empty(log.Entries);
        for (var i = 0; i < levels.Length; i++)
        {
            // Art and music are matched by position: level i uses tile, table, floor and clip i.
            // Reordering the levels therefore changes which art each one must carry.
            Assert.Same(resources.GetSprite(ArtCatalog.LevelTile(i)), levels[i].sprite);
            Assert.Same(resources.GetSprite(ArtCatalog.Table(i)), levels[i].tableSprite);
            Assert.Same(resources.GetSprite(ArtCatalog.Floor(i)), levels[i].floorSprite);
            Assert.Same(resources.GetClip(SoundNames.LevelMusic(i)), levels[i].backgroundMusic);
        }
        Assert.All(avatars.Select((a, i) => (a, i)), x => Assert.Same(resources.GetSprite(ArtCatalog.Avatar(x.i)), x.a.sprite));
    }

    [Fact]
    public void Every_card_and_avatar_has_a_picture_of_the_right_size_without_a_window()
    {
        var log = new MemoryLog();
        var library = new ResourceLibrary(log);
        ArtCatalog.RegisterPlaceholders(library);

        // Runs through the game's own pool of cards, so a card without a registered picture fails
        // here.
        foreach (var card in AppCore.Constants.PokerGame.poolCards)
            Assert.Equal(new Vector2(80, 112), library.GetSprite(ArtCatalog.Card(card))!.Size);
        Assert.NotNull(library.GetSprite(ArtCatalog.CardBack));
        for (var i = 0; i < ArtCatalog.AvatarCount; i++) Assert.NotNull(library.GetSprite(ArtCatalog.Avatar(i)));
        Assert.Equal(12, ArtCatalog.AvatarCount);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The standard faces lie directly under Cards and have no look of their own, and neither has
    /// the back. Only a face in a subfolder gives a look, which is the path up to its last slash.
    /// </summary>
    [Theory]
    [InlineData("Cards/As", null)]
    [InlineData("Cards/back", null)]
    [InlineData("Cards/four/As", "Cards/four")]
    [InlineData("Cards/large/10h", "Cards/large")]
    [InlineData("Cards/large-four/2c", "Cards/large-four")]
    [InlineData("Avatars/3", null)]
    public void Only_the_faces_of_the_other_looks_of_the_deck_are_kept_apart_by_look(string path, string? look)
    {
        Assert.Equal(look, ArtCatalog.DeckLookOf(path));
        // A look must come with a full deck of 52 catalogue entries. For a null look the filter
        // lets nothing through, so the expected count is 0.
        Assert.Equal(look == null ? 0 : 52, ArtCatalog.Entries().Count(e => look != null && ArtCatalog.DeckLookOf(e.Path) == look));
    }
}
