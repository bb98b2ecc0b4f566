using AppCore.Platform.Nodes;

namespace AppCore.Shell;

/// <summary>The root component of a scene that takes data when it opens and hears when it is left or cleared.</summary>
public class BaseScene : Node
{
    /// <summary>Whatever the scene was opened with.</summary>
    public object? data;

    /// <summary>Makes a scene component called <paramref name="name"/>.</summary>
    public BaseScene(string name = "") : base(name) { }

    /// <summary>Called when the scene opens with <paramref name="sceneData"/>. Does nothing unless overridden.</summary>
    public virtual void OnLoadScene(object? sceneData) { }

    /// <summary>Called when the player goes back from the scene. Does nothing unless overridden.</summary>
    public virtual void OnBackScene() { }

    /// <summary>Called when the scene is cleared. Does nothing unless overridden.</summary>
    public virtual void OnClear() { }
}
