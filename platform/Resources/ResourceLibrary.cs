using AppCore.Platform.Audio;
using AppCore.Platform.Logging;
using AppCore.Platform.Nodes;

namespace AppCore.Platform.Resources;

/// <summary>
/// Everything loaded by resource path: UI templates ("Prefabs/..."), pictures ("Cards/As") and sound clips by name.
/// A missing path gives none and logs a warning once per path; it never throws.
/// </summary>
public sealed class ResourceLibrary
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly ILog _log;

    /// <summary>Makes an empty library that reports missing paths to <paramref name="log"/>.</summary>
    public ResourceLibrary(ILog log) => _log = log;

    /// <summary>Every picture path, in no particular order.</summary>
    public IEnumerable<string> SpritePaths => _sprites.Keys;

    /// <summary>Every clip name, in no particular order.</summary>
    public IEnumerable<string> ClipNames => _clips.Keys;

    /// <summary>Registers a template builder under <paramref name="path"/>, replacing an earlier one.</summary>
    public Template RegisterTemplate(string path, Func<Node> build) => _templates[path] = new Template(path, build);

    /// <summary>The template at <paramref name="path"/>, or none.</summary>
    public Template? LoadTemplate(string path)
    {
        if (_templates.TryGetValue(path, out var template)) return template;
        ReportMissing("template", path);
        return null;
    }

    /// <summary>True when a template is registered at <paramref name="path"/>; asking never logs.</summary>
    public bool HasTemplate(string path) => _templates.ContainsKey(path);

    /// <summary>Builds the template at <paramref name="path"/> under <paramref name="parent"/>; none when it is missing.</summary>
    public Node? Instantiate(string path, Node? parent = null) => LoadTemplate(path)?.Instantiate(parent);

    /// <summary>Builds the template at <paramref name="path"/> and returns it as <typeparamref name="T"/>; none when missing or of another type.</summary>
    public T? Instantiate<T>(string path, Node? parent = null) where T : Node
    {
        var node = Instantiate(path, parent);
        if (node is T typed) return typed;
        if (node != null) _log.Warning("Template " + path + " is not a " + typeof(T).Name);
        return null;
    }

    /// <summary>Adds (or replaces) a picture under its path.</summary>
    public void AddSprite(Sprite sprite) => _sprites[sprite.Path] = sprite;

    /// <summary>The picture at <paramref name="path"/>, or none.</summary>
    public Sprite? GetSprite(string path)
    {
        if (_sprites.TryGetValue(path, out var sprite)) return sprite;
        ReportMissing("picture", path);
        return null;
    }

    /// <summary>True when a picture is registered at <paramref name="path"/>.</summary>
    public bool HasSprite(string path) => _sprites.ContainsKey(path);

    /// <summary>Adds (or replaces) a clip under its name.</summary>
    public void AddClip(AudioClip clip) => _clips[clip.Name] = clip;

    /// <summary>The clip called <paramref name="name"/>, or none.</summary>
    public AudioClip? GetClip(string name)
    {
        if (_clips.TryGetValue(name, out var clip)) return clip;
        ReportMissing("sound", name);
        return null;
    }

    private void ReportMissing(string kind, string path)
    {
        if (_reported.Add(kind + ":" + path)) _log.Warning("No " + kind + " at " + path);
    }
}
