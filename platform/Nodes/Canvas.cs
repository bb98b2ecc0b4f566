namespace AppCore.Platform.Nodes;

/// <summary>A node that puts its subtree on a draw-order layer: a layered canvas with a numeric draw order.</summary>
public class Canvas : Node
{
    /// <summary>Makes a canvas drawing on <paramref name="layer"/>.</summary>
    public Canvas(int layer, string name = "") : base(name) => Layer = layer;
}
