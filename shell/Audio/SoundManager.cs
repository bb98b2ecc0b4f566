using AppCore.Platform.Audio;
using AppCore.Platform.Nodes;
using AppCore.Platform.Storage;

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

    /// <summary>True when the music switch is on: the key is missing or holds 1.</summary>
    public bool IsMusicEnabled => IsOn(AppCore.Constants.StoreKeys.MusicEnabled);

    /// <summary>True when the effects switch is on: the key is missing or holds 1.</summary>
    public bool IsFXEnabled => IsOn(AppCore.Constants.StoreKeys.EffectsEnabled);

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
    public void MusicSetActive(bool value)
    {
        if (musicSource is not null) musicSource.Mute = !value;
        _store.SetInt(AppCore.Constants.StoreKeys.MusicEnabled, value ? 1 : 0);
        _store.Save();
    }

    /// <summary>Mutes or unmutes the effects at once and stores the switch.</summary>
    public void FXSetActive(bool value)
    {
        if (soundFXSource is not null) soundFXSource.Mute = !value;
        _store.SetInt(AppCore.Constants.StoreKeys.EffectsEnabled, value ? 1 : 0);
        _store.Save();
    }

    /// <inheritdoc />
    protected override void OnAwake()
    {
        var stage = Stage!;
        soundFXSource ??= stage.Audio.Effects;
        musicSource ??= stage.Audio.Music;
        musicSource.Loop = true;
        stage.Scenes.DontDestroyOnLoad(this);
        // The switches apply as soon as the manager exists, so a switched-off channel never makes a sound.
        if (!IsMusicEnabled) musicSource.Mute = true;
        if (!IsFXEnabled) soundFXSource.Mute = true;
    }

    private bool IsOn(string key) => !_store.HasKey(key) || _store.GetInt(key) == 1;
}
