using AppCore.Platform.Audio;
using AppCore.Platform.Resources;
using AppCore.Profile;

namespace AppCore.Shell;

/// <summary>The game's named sound effects. Names need not be unique: the first entry of a name is the one heard.</summary>
public sealed class SoundsPool
{
    /// <summary>The entries, searched in order.</summary>
    public AudioClipWrapper[] clips;

    /// <summary>Makes a pool of the given entries.</summary>
    public SoundsPool(params AudioClipWrapper[] clips) => this.clips = clips;

    /// <summary>The clip of the first entry called <paramref name="tagName"/> (exact, case-sensitive), or none.</summary>
    public AudioClip? Find(string tagName)
    {
        foreach (var wrapper in clips)
            if (string.Equals(wrapper.tagName, tagName, StringComparison.Ordinal)) return wrapper.clip;
        return null;
    }

    /// <summary>The pool of every effect the audio back end makes, each under its own name.</summary>
    public static SoundsPool FromResources(ResourceLibrary resources) =>
        new(SoundNames.Effects.Select(name => new AudioClipWrapper(name, resources.GetClip(name))).ToArray());
}
