/*
 * Checks the sound manager, the settings popup and the values they keep in the key-value store.
 * Each test gets one store and a shell built on it; a test that needs a "next run" disposes the
 * shell and builds another on the same store, so only stored values carry over. Settings are
 * changed through the popup's controls or written straight to the store, then read back from the
 * audio channels, the labels and the keys. Sounds are judged by the names that the recording audio
 * has collected.
 */
using AppCore.Platform.Audio;
using AppCore.Platform.Storage;
using AppCore.Shell;

namespace Shell.Tests;

public sealed class SoundAndSettingsTests : IDisposable
{
    /// <summary>
    /// The Music and Effects switch keys also serve as the channel argument in the volume theory
    /// below.
    /// </summary>
    private const string Music = "MusicEnabledKey";
    private const string Effects = "FXEnabledKey";
    private const string Reminders = "NotificationsEnabledKey";
    private const string MusicVolume = "MusicVolumeKey";
    private const string EffectsVolume = "FXVolumeKey";

    private readonly KeyValueStore _store = new();
    /// <summary>
    /// Not readonly, because tests replace it to simulate a restart; Dispose then releases
    /// whichever shell is current.
    /// </summary>
    private ShellStage _shell;

    public SoundAndSettingsTests() => _shell = new ShellStage(_store);

    public void Dispose() => _shell.Dispose();

    [Fact]
    public void On_a_first_run_both_volumes_show_full_and_both_channels_play()
    {
        var settings = _shell.Popups.CreateSettingsPopup()!;
        Assert.Equal(100, settings.soundSlider.Value);
        Assert.Equal(100, settings.musicSlider.Value);
        Assert.Equal("100 %", settings.musicVolumeLabel.Text);
        Assert.True(settings.notificationsToggle.IsOn);
        Assert.False(settings.fourColourToggle.IsOn);
        Assert.False(settings.largeCardsToggle.IsOn);
        Assert.Equal("Normal", settings.speedButton.Label!.Text);
        Assert.False(_shell.Audio.Music.Mute);
        Assert.False(_shell.Audio.Effects.Mute);
    }

    [Fact]
    public void The_settings_name_the_version_and_commit_of_the_build()
    {
        var settings = _shell.Popups.CreateSettingsPopup()!;

        Assert.Equal("Version 1.2.3 (commit 0123456789ab)", settings.versionLabel.Text);
    }

    [Fact]
    public void Opening_and_closing_the_settings_plays_two_sounds_and_stores_nothing()
    {
        var settings = _shell.Popups.CreateSettingsPopup()!;
        _shell.Wait(0.5);
        _shell.Tap(settings.closeBtn);
        _shell.Wait(0.5);

        Assert.True(settings.IsDestroyed);
        Assert.Equal(["Popup", "PopupClose"], _shell.Effects);
        // Filling the sliders and toggles on opening must not count as a user change, or one of
        // these five keys would appear.
        Assert.Equal([], new[] { Music, Effects, Reminders, MusicVolume, EffectsVolume }.Where(_store.HasKey).ToArray());
    }

    [Fact]
    public void The_reminders_switch_stores_only_its_own_key()
    {
        var settings = _shell.Popups.CreateSettingsPopup()!;
        _shell.Wait(0.5);
        _shell.ClearSounds();

        _shell.Tap(settings.notificationsToggle);

        // The fallback of -1 tells a missing key apart from a stored 0, which is what switching
        // off writes.
        Assert.Equal(0, _store.GetInt(Reminders, -1));
        Assert.Equal([Reminders], new[] { Music, Effects, Reminders, MusicVolume, EffectsVolume }.Where(_store.HasKey));
        Assert.Equal(["Toggle"], _shell.Effects);
    }

    /// <summary>
    /// Sliding to 40 stores 40 under the volume key and 1 under the switch key, and sets the
    /// channel to 0.4 unmuted. Sliding to 0 stores 0 in both and mutes. The other channel stays at
    /// full volume.
    /// </summary>
    [Theory]
    [InlineData(Effects, 40, 1)]
    [InlineData(Music, 40, 1)]
    [InlineData(Effects, 0, 0)]
    [InlineData(Music, 0, 0)]
    public void A_volume_slid_sets_its_channel_and_stores_the_per_cent_with_the_switch_an_older_build_reads(string channel, int percent, int oldSwitch)
    {
        var settings = _shell.Popups.CreateSettingsPopup()!;
        _shell.Wait(0.5);
        var slider = channel == Music ? settings.musicSlider : settings.soundSlider;
        var audio = channel == Music ? _shell.Audio.Music : _shell.Audio.Effects;
        var other = channel == Music ? _shell.Audio.Effects : _shell.Audio.Music;

        slider.Value = percent;

        Assert.Equal(percent, _store.GetInt(channel == Music ? MusicVolume : EffectsVolume, -1));
        Assert.Equal(oldSwitch, _store.GetInt(channel, -1));
        // The 3 is the number of decimal places compared, which absorbs float rounding.
        Assert.Equal(percent / 100f, audio.Volume, 3);
        Assert.Equal(percent == 0, audio.Mute);
        Assert.False(other.Mute);
        Assert.Equal(1f, other.Volume);
        Assert.Equal(percent + " %", (channel == Music ? settings.musicVolumeLabel : settings.soundVolumeLabel).Text);
        Assert.False(_store.HasKey(Reminders));
    }

    /// <summary>
    /// A stored volume beats the switch and is clamped to 0 to 100, so 250 reads as 100 and -5 as
    /// 0. With no volume, a missing switch or 1 means 100, and another number such as 2 means 0.
    /// </summary>
    [Theory]
    [InlineData(null, null, 100)]
    [InlineData(1, null, 100)]
    [InlineData(0, null, 0)]
    [InlineData(2, null, 0)]
    [InlineData(0, 35, 35)]
    [InlineData(1, 0, 0)]
    [InlineData(null, 250, 100)]
    [InlineData(null, -5, 0)]
    public void A_stored_volume_wins_and_without_it_an_old_switch_reads_as_full_or_silent(int? oldSwitch, int? volume, int expected)
    {
        if (oldSwitch is { } on) _store.SetInt(Effects, on);
        if (volume is { } v) _store.SetInt(EffectsVolume, v);
        // The values are written before a new shell is built, so this covers what the sound
        // manager applies to its channel at startup.
        _shell.Dispose();
        _shell = new ShellStage(_store);

        Assert.Equal(expected, _shell.Sound.EffectsVolume);
        Assert.Equal(expected / 100f, _shell.Audio.Effects.Volume, 3);
        Assert.Equal(expected == 0, _shell.Audio.Effects.Mute);
        Assert.Equal(expected, _shell.Popups.CreateSettingsPopup()!.soundSlider.Value);
    }

    [Fact]
    public void The_opponents_button_steps_from_mixed_through_sharp_and_classic_and_stores_each_choice()
    {
        var settings = _shell.Popups.CreateSettingsPopup()!;
        _shell.Wait(0.5);
        Assert.Equal("Mixed", settings.opponentsButton.Label!.Text);
        Assert.False(_store.HasKey("OpponentsKey"));

        var shown = new List<string>();
        // Three taps go once round the cycle and end on Mixed, which is now stored explicitly
        // where before the key was absent.
        for (var i = 0; i < 3; i++)
        {
            _shell.Tap(settings.opponentsButton);
            shown.Add($"{settings.opponentsButton.Label.Text}={_store.GetString("OpponentsKey")}");
        }
        Assert.Equal(["Sharp=Sharp", "Classic=Classic", "Mixed=Mixed"], shown);
        // Only the last three are compared because opening the popup has already played a sound.
        Assert.Equal(["Toggle", "Toggle", "Toggle"], _shell.Effects.TakeLast(3));
    }

    /// <summary>
    /// Names match whatever their case, so "classic" is accepted. "7" must be refused although .NET
    /// enum parsing accepts bare numbers, and it falls back to Mixed with a warning that quotes the
    /// stored text.
    /// </summary>
    [Theory]
    [InlineData(null, AppCore.Profile.Opponents.Mixed, false)]
    [InlineData("Sharp", AppCore.Profile.Opponents.Sharp, false)]
    [InlineData("classic", AppCore.Profile.Opponents.Classic, false)]
    [InlineData("7", AppCore.Profile.Opponents.Mixed, true)]
    [InlineData("Sharks", AppCore.Profile.Opponents.Mixed, true)]
    public void A_stored_opponents_setting_that_is_none_reads_as_mixed_with_a_warning(string? stored, AppCore.Profile.Opponents expected, bool warned)
    {
        if (stored != null) _store.SetString("OpponentsKey", stored);
        // The shell was built before the key was written, so the profile has to read the setting
        // when asked and not only at startup.
        Assert.Equal(expected, _shell.Profile.Opponents);
        Assert.Equal(warned, _shell.Log.Entries.Any(e => e.Level == AppCore.Platform.Logging.LogLevel.Warning && e.Message.Contains($"\"{stored}\"")));
    }

    [Fact]
    public void Music_switched_off_mutes_at_once_keeps_effects_and_starts_muted_on_the_next_run()
    {
        var clip = new AudioClip("Music/Lobby");
        _shell.Sound.SetMusic(clip);
        var settings = _shell.Popups.CreateSettingsPopup()!;
        _shell.Wait(0.5);

        settings.musicSlider.Value = 0;
        Assert.True(_shell.Audio.Music.Mute);
        _shell.Sound.PlaySound("ButtonClick");
        // The last entry is checked, since the popup's opening sound comes before it.
        Assert.Equal("ButtonClick", _shell.Effects[^1]);

        _shell.Dispose();
        _shell = new ShellStage(_store);
        // Only the store links the two shells, so the mute must come from what the slider wrote.
        Assert.True(_shell.Audio.Music.Mute);
        Assert.False(_shell.Audio.Effects.Mute);
        Assert.False(_shell.Sound.IsMusicEnabled);
        Assert.Equal(0, _shell.Popups.CreateSettingsPopup()!.musicSlider.Value);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void A_stored_switch_is_on_only_when_missing_or_one(int stored, bool on)
    {
        _store.SetInt(Effects, stored);
        // Read on a shell that was already running, so the switch is looked up in the store at the
        // time of the call.
        Assert.Equal(on, _shell.Sound.IsFXEnabled);
    }

    [Fact]
    public void A_sound_plays_by_its_exact_name_and_the_first_entry_of_a_name_wins()
    {
        _shell.Sound.pool = new SoundsPool(
            new AudioClipWrapper("Chime", new AudioClip("first")),
            new AudioClipWrapper("Chime", new AudioClip("second")));
        _shell.Sound.PlaySound("Chime");
        _shell.Sound.PlaySound("chime");
        _shell.Sound.PlaySound("Missing");
        // Effects holds clip names, not entry names. The second "Chime" entry is never reached,
        // and the wrong case and the unknown name play nothing and throw nothing.
        Assert.Equal(["first"], _shell.Effects);
    }

    [Fact]
    public void Setting_the_music_already_playing_does_not_restart_it()
    {
        var lobby = new AudioClip("Music/Lobby");
        _shell.Sound.SetMusic(lobby);
        _shell.Sound.SetMusic(lobby);
        _shell.Sound.SetMusic(new AudioClip("Music/Level0"));
        // Three calls give two starts: the repeated clip is skipped and a different clip replaces
        // it.
        Assert.Equal(["Music/Lobby", "Music/Level0"], _shell.Audio.Played.Where(p => p.Channel == "Music").Select(p => p.Clip));
        Assert.True(_shell.Audio.Music.Loop);
    }

    [Fact]
    public void A_delayed_sound_plays_after_its_delay()
    {
        _shell.Sound.PlaySound("Shuffle", 0.5f);
        // At 0.4 s the sound is still pending; the next wait brings the clock to 0.6 s, past the
        // 0.5 s delay.
        _shell.Wait(0.4);
        Assert.Empty(_shell.Effects);
        _shell.Wait(0.2);
        Assert.Equal(["Shuffle"], _shell.Effects);
    }

    [Fact]
    public void Background_music_plays_everywhere_but_at_the_table()
    {
        var channel = _shell.Audio.CreateChannel("Background");
        channel.Clip = new AudioClip("Music/Lobby");
        // Added once, to the first scene's root, and no scene builder adds another, yet playback
        // must stop on entering "PK" and resume on leaving it.
        _shell.Stage.Scenes.Root().AddChild(new BackgroundMusic { source = channel });
        _shell.Stage.Scenes.Register("PK", _ => { });
        _shell.Wait(0.1);
        Assert.True(channel.IsPlaying);

        _shell.Stage.Scenes.Load("PK");
        Assert.False(channel.IsPlaying);
        _shell.Stage.Scenes.Load(ShellStage.TestScene);
        Assert.True(channel.IsPlaying);
    }
}

/// <summary>
/// Needs an active scene, which ShellStage loads in its constructor; without one the call throws.
/// </summary>
internal static class SceneRoots
{
    public static AppCore.Platform.Nodes.Node Root(this AppCore.Platform.Scenes.SceneManager scenes) => scenes.ActiveScene!.Root;
}
