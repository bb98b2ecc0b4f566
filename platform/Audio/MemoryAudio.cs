namespace AppCore.Platform.Audio;

/// <summary>
/// Audio without a device that remembers what was played, in order, so tests can assert which sounds a view made.
/// Muted channels record nothing: a player would hear nothing.
/// </summary>
public sealed class MemoryAudio : IAudio
{
    private readonly List<(string Channel, string Clip)> _played = new();

    /// <summary>Makes silent audio with an effects and a music channel.</summary>
    public MemoryAudio()
    {
        Effects = new Channel(this, "Effects");
        Music = new Channel(this, "Music");
    }

    /// <inheritdoc />
    public IAudioChannel Effects { get; }

    /// <inheritdoc />
    public IAudioChannel Music { get; }

    /// <inheritdoc />
    public bool HasDevice => false;

    /// <summary>Every clip heard so far with its channel, in order.</summary>
    public IReadOnlyList<(string Channel, string Clip)> Played => _played;

    /// <summary>The names of the clips heard on the effects channel, in order.</summary>
    public IEnumerable<string> EffectNames => _played.Where(p => p.Channel == "Effects").Select(p => p.Clip);

    /// <summary>Forgets what was played.</summary>
    public void ClearHistory() => _played.Clear();

    /// <inheritdoc />
    public IAudioChannel CreateChannel(string name) => new Channel(this, name);

    private sealed class Channel(MemoryAudio audio, string name) : IAudioChannel
    {
        public string Name { get; } = name;
        public AudioClip? Clip { get; set; }
        public bool Loop { get; set; }
        public bool Mute { get; set; }
        public float Volume { get; set; } = 1f;
        public bool IsPlaying { get; private set; }

        public void Play()
        {
            if (Clip == null) return;
            IsPlaying = true;
            if (!Mute) audio._played.Add((Name, Clip.Name));
        }

        public void Stop() => IsPlaying = false;

        public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
        {
            if (!Mute) audio._played.Add((Name, clip.Name));
        }
    }
}
