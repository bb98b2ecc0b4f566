namespace AppCore.Desktop.Sound;

/// <summary>How to make one sound, opaque to the caller: a short effect, or a music loop that streams.</summary>
public sealed class Synthesis
{
    internal Synthesis(bool isMusic, int sampleRate, Func<short[]> make)
    {
        IsMusic = isMusic;
        SampleRate = sampleRate;
        Make = make;
    }

    internal bool IsMusic { get; }

    internal int SampleRate { get; }

    internal Func<short[]> Make { get; }
}

/// <summary>The synthesisers the window has: the game pairs each of its sound names with one of these.</summary>
public static class Syntheses
{
    /// <summary>The effect known as <paramref name="name"/> ("ButtonClick", "CALL" ...).</summary>
    public static Synthesis Effect(string name) => new(false, SoundBank.SampleRate, () => SoundBank.Effect(name));

    /// <summary>The lobby's music loop.</summary>
    public static Synthesis LobbyMusic { get; } = new(true, MusicComposer.SampleRate, MusicComposer.LobbyLoop);

    /// <summary>The music loop of table level <paramref name="level"/> (0 for the lowest).</summary>
    public static Synthesis LevelMusic(int level) => new(true, MusicComposer.SampleRate, () => MusicComposer.LevelLoop(level));
}
