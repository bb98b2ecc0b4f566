using AppCore.Platform.Audio;
using AppCore.Platform.Nodes;
using AppCore.Platform.Storage;
using AppCore.Profile;

namespace AppCore.Shell;

/// <summary>
/// Plays the game's named sound effects and its music, and keeps the player's two sound switches. Lives from the
/// start-up scene to the end of the app.
/// </summary>
public sealed class SoundManager : Node
{
    /// <summary>The channel for effects; the stage's effects channel unless set before the manager wakes.</summary>
    public IAudioChannel? soundFXSource;

    /// <summary>The channel for music, looping; the stage's music channel unless set before the manager wakes.</summary>
    public IAudioChannel? musicSource;

    /// <summary>The named effects.</summary>
    public SoundsPool pool;

    // Where the switches are kept: the game's store.
    private readonly IKeyValueStore _store;

    /// <summary>Makes a sound manager that keeps its switches in <paramref name="store"/> and plays the effects of <paramref name="pool"/>.</summary>
    public SoundManager(IKeyValueStore store, SoundsPool pool) : base(nameof(SoundManager))
    {
        _store = store;
        this.pool = pool;
    }

    /// <summary>True when the music is heard at all: its volume is above nothing.</summary>
    public bool IsMusicEnabled => MusicVolume > 0;

    /// <summary>True when the effects are heard at all: their volume is above nothing.</summary>
    public bool IsFXEnabled => EffectsVolume > 0;

    /// <summary>The music's volume in per cent, 0 to 100.</summary>
    public int MusicVolume => StoredVolume.Read(_store, AppCore.Constants.StoreKeys.MusicVolume, AppCore.Constants.StoreKeys.MusicEnabled);

    /// <summary>The effects' volume in per cent, 0 to 100.</summary>
    public int EffectsVolume => StoredVolume.Read(_store, AppCore.Constants.StoreKeys.EffectsVolume, AppCore.Constants.StoreKeys.EffectsEnabled);

    /// <summary>Plays the first clip of the pool named <paramref name="key"/> once on the effects channel; an unknown name plays nothing.</summary>
    public void PlaySound(string key)
    {
        var clip = pool.Find(key);
        if (clip is null || soundFXSource is null) return;
        soundFXSource.PlayOneShot(clip);
    }

    /// <summary>Plays the sound <paramref name="key"/> after <paramref name="delaySeconds"/>, unless the manager is gone by then.</summary>
    public void PlaySound(string key, float delaySeconds) => After(delaySeconds, () => PlaySound(key));

    /// <summary>Switches the music to <paramref name="clip"/> and plays it; the clip already on the channel is left playing.</summary>
    public void SetMusic(AudioClip? clip)
    {
        if (musicSource is null || ReferenceEquals(musicSource.Clip, clip)) return;
        musicSource.Stop();
        musicSource.Clip = clip;
        musicSource.Play();
    }

    /// <summary>Mutes or unmutes the music at once and stores the switch.</summary>
    public void MusicSetActive(bool value) => SetMusicVolume(value ? StoredVolume.Full : 0);

    /// <summary>Mutes or unmutes the effects at once and stores the switch.</summary>
    public void FXSetActive(bool value) => SetEffectsVolume(value ? StoredVolume.Full : 0);

    /// <summary>Sets the music's volume in per cent at once and stores it.</summary>
    public void SetMusicVolume(int percent)
    {
        StoredVolume.Write(_store, AppCore.Constants.StoreKeys.MusicVolume, AppCore.Constants.StoreKeys.MusicEnabled, percent);
        if (musicSource is not null) Apply(musicSource, MusicVolume);
    }

    /// <summary>Sets the effects' volume in per cent at once and stores it.</summary>
    public void SetEffectsVolume(int percent)
    {
        StoredVolume.Write(_store, AppCore.Constants.StoreKeys.EffectsVolume, AppCore.Constants.StoreKeys.EffectsEnabled, percent);
        if (soundFXSource is not null) Apply(soundFXSource, EffectsVolume);
    }

    /// <inheritdoc />
    protected override void OnAwake()
    {
        var stage = Stage!;
        soundFXSource ??= stage.Audio.Effects;
        musicSource ??= stage.Audio.Music;
        musicSource.Loop = true;
        stage.Scenes.DontDestroyOnLoad(this);
        // The volumes apply as soon as the manager exists, so a silenced channel never makes a sound.
        Apply(musicSource, MusicVolume);
        Apply(soundFXSource, EffectsVolume);
    }

    // Nothing is muted by a volume above zero: a channel at zero is muted rather than played at nothing, so the
    // renderer's audio does no work for it.
    private static void Apply(IAudioChannel channel, int percent)
    {
        channel.Volume = percent / (float)StoredVolume.Full;
        channel.Mute = percent == 0;
    }
}
