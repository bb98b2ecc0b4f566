namespace AppCore.Platform.Audio;

/// <summary>One audio channel: a current clip that plays, loops and can be muted, plus one-shot sounds over it.</summary>
public interface IAudioChannel
{
    /// <summary>The channel's name ("Effects", "Music").</summary>
    string Name { get; }

    /// <summary>The clip that <see cref="Play"/> plays; changing it does not start it.</summary>
    AudioClip? Clip { get; set; }

    /// <summary>Whether the current clip starts again when it ends.</summary>
    bool Loop { get; set; }

    /// <summary>Silences the channel without stopping it.</summary>
    bool Mute { get; set; }

    /// <summary>Loudness from 0 to 1.</summary>
    float Volume { get; set; }

    /// <summary>True while the current clip plays.</summary>
    bool IsPlaying { get; }

    /// <summary>Plays the current clip from its start.</summary>
    void Play();

    /// <summary>Stops the current clip.</summary>
    void Stop();

    /// <summary>Plays <paramref name="clip"/> once over whatever the channel plays, at <paramref name="volumeScale"/> of its volume.</summary>
    void PlayOneShot(AudioClip clip, float volumeScale = 1f);
}

/// <summary>The audio service: an effects channel, a music channel, and more channels for players of their own.</summary>
public interface IAudio
{
    /// <summary>The channel for sound effects.</summary>
    IAudioChannel Effects { get; }

    /// <summary>The channel for background music.</summary>
    IAudioChannel Music { get; }

    /// <summary>True when sound reaches a device; without one everything plays silently.</summary>
    bool HasDevice { get; }

    /// <summary>Makes another channel, for a player with an audio source of its own.</summary>
    IAudioChannel CreateChannel(string name);
}
