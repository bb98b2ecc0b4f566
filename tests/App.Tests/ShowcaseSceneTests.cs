using AppCore.App.Showcase;
using AppCore.Platform;
using AppCore.Platform.Audio;
using AppCore.Platform.Logging;
using AppCore.Platform.Nodes;
using AppCore.Platform.Rendering;
using AppCore.Platform.Resources;
using AppCore.Platform.Timing;
using AppCore.Profile;

namespace App.Tests;

/// <summary>The placeholder table runs without a window: tap its buttons on the manual clock and read what it shows.</summary>
public class ShowcaseSceneTests
{
    private readonly Scheduler _scheduler = new();
    private readonly ManualClock _clock;
    private readonly MemoryAudio _audio = new();
    private readonly MemoryLog _log = new();
    private readonly Stage _stage;

    public ShowcaseSceneTests()
    {
        _clock = new ManualClock(_scheduler);
        _stage = new Stage(_scheduler, _log, _audio);
        ArtCatalog.RegisterPlaceholders(_stage.Resources);
        ShowcaseScenes.Register(_stage);
        _stage.Scenes.Load(ShowcaseScenes.Table);
    }

    private Node Scene => _stage.Scenes.ActiveScene!.Root;

    private T Part<T>(string path) where T : Node => (T)Scene.Find(path)!;

    [Fact]
    public void The_deal_flies_cards_to_the_seats_and_turns_the_board_and_the_players_cards_face_up()
    {
        Assert.Equal(ArtCatalog.CardBack, Part<Image>("Board0").Sprite!.Path);
        _clock.Advance(3.5);

        Assert.Equal(["Cards/As", "Cards/Kh", "Cards/10d", "Cards/7c", "Cards/2s"],
            Enumerable.Range(0, 5).Select(i => Part<Image>("Board" + i).Sprite!.Path));
        Assert.Equal("Cards/Ah", Part<Image>("Seat6/Card0").Sprite!.Path);
        Assert.True(Part<Image>("Seat0/Card1").Active);
        Assert.Null(Scene.Find("Flying"));
        Assert.Equal("Shuffle", _audio.EffectNames.First());
        Assert.Equal(7, _audio.EffectNames.Count(n => n == "FlipCard"));
        Assert.Empty(_log.Messages);

        // The deal ends with a capture of the table without the interface, shown as the last hand.
        var capture = (NullScreenCapture)_stage.Capture;
        Assert.Equal([LayerMask.Range(0, 9)], capture.Captures);
        Assert.Equal("Capture/1", Part<Image>("UI/LastHandFrame/Picture").Sprite!.Path);
    }

    [Fact]
    public void Folding_greys_the_avatar_over_a_second_and_sends_the_cards_back()
    {
        _clock.Advance(3);
        Assert.True(_stage.Input.Click(Part<Button>("UI/ActionBar/FOLD")));
        _clock.Advance(0.5);
        var avatar = Part<Image>("Seat6/Avatar");
        Assert.InRange(avatar.GrayscaleAmount, 0.2f, 0.95f);
        _clock.Advance(0.6);

        Assert.Equal(1f, avatar.GrayscaleAmount, 3);
        Assert.False(Part<Image>("Seat6/Card0").Active);
        Assert.Equal(ArtCatalog.Badge("FOLD"), Part<Image>("Seat6/Badge").Sprite!.Path);
        Assert.Contains("FOLD", _audio.EffectNames);
    }

    [Fact]
    public void Calling_counts_the_bet_up_and_a_raise_adds_what_the_slider_says()
    {
        var bet = Part<Label>("Seat6/Bet/Amount");
        _stage.Input.Click(Part<Button>("UI/ActionBar/CALL"));
        _clock.Advance(0.1);
        Assert.Equal("2,000", bet.Text);
        _clock.Advance(0.7);
        Assert.Equal("4,000", bet.Text);

        Part<Slider>("UI/ActionBar/RaisePanel/Amount").Value = 20;
        Assert.Equal("20,000", Part<Label>("UI/ActionBar/RaisePanel/Value").Text);
        _stage.Input.Click(Part<Button>("UI/ActionBar/RAISE"));
        _clock.Advance(0.8);
        Assert.Equal("24,000", bet.Text);
        Assert.Equal(["CALL", "RAISE"], _audio.EffectNames.Where(n => n is "CALL" or "RAISE"));
    }

    [Fact]
    public void The_check_button_is_disabled_and_the_gallery_button_changes_scene()
    {
        Assert.False(Part<Button>("UI/ActionBar/CHECK").Click());
        _stage.Input.Click(Part<Button>("UI/GALLERY"));
        _clock.Frame();

        Assert.Equal(ShowcaseScenes.Gallery, _stage.Scenes.ActiveScene!.Name);
        Assert.NotNull(_stage.FindFirst<InputField>());
    }
}
