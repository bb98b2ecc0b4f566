using AppCore.Platform.Audio;

namespace AppCore.Shell;

/// <summary>A clip of the sound pool with the name the game plays it by.</summary>
public sealed class AudioClipWrapper
{
    /// <summary>The sound.</summary>
    public AudioClip? clip;

    /// <summary>The name the game plays it by ("ButtonClick").</summary>
    public string tagName = "";

    /// <summary>Makes an entry of <paramref name="clip"/> under <paramref name="tagName"/>.</summary>
    public AudioClipWrapper(string tagName, AudioClip? clip)
    {
        this.tagName = tagName;
        this.clip = clip;
    }
}
