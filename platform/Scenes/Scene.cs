using AppCore.Platform.Nodes;

namespace AppCore.Platform.Scenes;

/// <summary>A loaded scene: its name and the root its content hangs under. Everything under the root goes when another scene loads.</summary>
public sealed class Scene
{
    internal Scene(string name, Node root)
    {
        Name = name;
        Root = root;
    }

    /// <summary>The scene's name ("Splash", "Lobby", "PK").</summary>
    public string Name { get; }

    /// <summary>The node the scene's content hangs under.</summary>
    public Node Root { get; }

    /// <summary>True once another scene replaced this one.</summary>
    public bool IsUnloaded => Root.IsDestroyed;
}
