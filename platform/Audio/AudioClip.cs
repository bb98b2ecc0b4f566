namespace AppCore.Platform.Audio;

/// <summary>A sound or a piece of music known by its name ("ButtonClick", "Music/Lobby"); the audio back end owns the samples.</summary>
public class AudioClip
{
    /// <summary>Makes a clip called <paramref name="name"/> lasting <paramref name="lengthSeconds"/>.</summary>
    public AudioClip(string name, double lengthSeconds = 0)
    {
        Name = name;
        LengthSeconds = lengthSeconds;
    }

    /// <summary>The clip's name.</summary>
    public string Name { get; }

    /// <summary>How long the clip plays, in seconds; 0 when unknown.</summary>
    public double LengthSeconds { get; }

    /// <summary>Audio back-end state kept with the clip; game code leaves it alone.</summary>
    public object? BackendData { get; set; }

    /// <inheritdoc />
    public override string ToString() => Name;
}
