using System.Numerics;
using AppCore.Platform.Nodes;

namespace AppCore.Platform.Rendering;

/// <summary>One node as it is drawn this frame: its stage-space transform, its opacity and its layer.</summary>
public struct DrawItem
{
    /// <summary>The node.</summary>
    public Node Node;

    /// <summary>The transform from the node's space to stage space, press feedback included.</summary>
    public Matrix3x2 World;

    /// <summary>The node's alpha times every ancestor's.</summary>
    public float Alpha;

    /// <summary>The draw-order layer in force for the node.</summary>
    public int Layer;
}

/// <summary>
/// The shown nodes of a tree in the order they are drawn: by layer, then in tree order (parents before children,
/// earlier siblings before later ones). Hidden nodes and fully transparent subtrees are left out. The list keeps its
/// storage between builds, so building it every frame allocates nothing once it has grown.
/// </summary>
public sealed class DrawList
{
    private DrawItem[] _items = new DrawItem[256];
    private long[] _keys = new long[256];
    private int _count;
    private int _sequence;

    /// <summary>The number of nodes in the list.</summary>
    public int Count => _count;

    /// <summary>The node drawn at <paramref name="index"/>; 0 is drawn first, at the back.</summary>
    public ref readonly DrawItem this[int index] => ref _items[index];

    /// <summary>Collects the shown nodes under <paramref name="root"/>, keeping only layers in <paramref name="mask"/>.</summary>
    public void Build(Node root, LayerMask mask)
    {
        Build(root);
        if (mask == LayerMask.All) return;
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            if (!mask.Includes(_items[i].Layer)) continue;
            _items[kept] = _items[i];
            _keys[kept] = _keys[i];
            kept++;
        }
        Array.Clear(_items, kept, _count - kept);
        _count = kept;
    }

    /// <summary>Collects the shown nodes under <paramref name="root"/>, the root included.</summary>
    public void Build(Node root)
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _sequence = 0;
        Visit(root, Matrix3x2.Identity, 1f, 0, 0);
        Array.Sort(_keys, _items, 0, _count);
    }

    /// <summary>
    /// The front-most node under the stage-space point that catches the pointer, or none. Nodes catch it when they
    /// are raycast targets or handle pointer events, and have a size.
    /// </summary>
    public Node? HitTest(Vector2 point)
    {
        for (var i = _count - 1; i >= 0; i--)
        {
            ref readonly var item = ref _items[i];
            var node = item.Node;
            if (node.IsDestroyed || (!node.RaycastTarget && !node.CatchesPointer) || node.Size.X <= 0 || node.Size.Y <= 0) continue;
            if (!Matrix3x2.Invert(item.World, out var inverse)) continue;
            if (node.ContainsLocalPoint(Vector2.Transform(point, inverse))) return node;
        }
        return null;
    }

    private void Visit(Node node, in Matrix3x2 parent, float parentAlpha, int parentLayer, int parentLift)
    {
        if (!node.Active || node.IsDestroyed) return;
        var alpha = parentAlpha * node.Alpha;
        if (alpha <= 0.002f) return;
        var lift = parentLift + node.LayerBase;
        var layer = node.Layer is { } own ? own + lift : parentLayer;
        var scale = node.Scale * node.VisualScale;
        var local = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(node.Rotation * (MathF.PI / 180f)) *
                    Matrix3x2.CreateTranslation(node.PositionInParent);
        var world = local * parent;
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _keys, _count * 2);
        }
        _items[_count] = new DrawItem { Node = node, World = world, Alpha = alpha, Layer = layer };
        _keys[_count] = ((long)layer << 32) | (uint)_sequence++;
        _count++;
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], world, alpha, layer, lift);
    }
}
