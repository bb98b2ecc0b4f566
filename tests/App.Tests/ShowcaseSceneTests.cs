/*
 * Loads the gallery scene on a stage with placeholder art and compares the sprite paths of its
 * images with the catalogue's card paths.
 */
using AppCore.App.Showcase;
using AppCore.Platform;
using AppCore.Platform.Logging;
using AppCore.Platform.Nodes;
using AppCore.Platform.Timing;
using AppCore.Profile;

namespace App.Tests;

/// <summary>The gallery runs without a window and shows every painted picture.</summary>
public class ShowcaseSceneTests
{
    [Fact]
    public void The_gallery_shows_every_card_face_and_the_back()
    {
        var scheduler = new Scheduler();
        var log = new MemoryLog();
        var stage = new Stage(scheduler, log);
        ArtCatalog.RegisterPlaceholders(stage.Resources);
        ShowcaseScenes.Register(stage);
        stage.Scenes.Load(ShowcaseScenes.Gallery);
        // One second of game time runs on the manual clock before the scene is inspected.
        new ManualClock(scheduler).Advance(1);

        var shown = stage.Scenes.ActiveScene!.Root.FindAll<Image>().Select(i => i.Sprite?.Path).ToHashSet();
        foreach (var card in AppCore.Constants.PokerGame.poolCards) Assert.Contains(ArtCatalog.Card(card), shown);
        Assert.Contains(ArtCatalog.CardBack, shown);
        // Any logged line fails the test, even when all the pictures are there.
        Assert.Empty(log.Messages);
    }
}
