using AppCore.Platform.Nodes;

namespace AppCore.Platform.Resources;

/// <summary>A UI template: a builder registered under a resource path ("Prefabs/AlertPopup") that makes a fresh subtree each time.</summary>
public sealed class Template
{
    private readonly Func<Node> _build;

    /// <summary>Makes a template at <paramref name="path"/> built by <paramref name="build"/>.</summary>
    public Template(string path, Func<Node> build)
    {
        Path = path;
        _build = build;
    }

    /// <summary>The resource path.</summary>
    public string Path { get; }

    /// <summary>Builds a new copy and adds it under <paramref name="parent"/> (or leaves it detached with none).</summary>
    public Node Instantiate(Node? parent = null)
    {
        var node = _build();
        parent?.AddChild(node);
        return node;
    }
}
