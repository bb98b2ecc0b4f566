using System.Numerics;
using AppCore.Platform.Nodes;

namespace AppCore.Platform.Rendering;

/// <summary>
/// Tells whether a frame's draw list would paint anything other than the picture last shown: the same nodes in the same
/// order, each with the same placement, opacity and everything the renderer reads of it (picture, tint, fill, text,
/// scratched mask, whether its texture is up). A frame that paints the same picture need not be drawn at all.
/// </summary>
/// <remarks>
/// Comparing what is drawn, rather than having every setter report itself, cannot miss a change that some widget makes
/// behind its properties (a button's hover tint, a pressed scale, a texture that arrives a frame later): whatever the
/// renderer would read differently shows here. Building and comparing the list costs a few microseconds a frame.
/// </remarks>
public sealed class PictureWatch
{
    private Node?[] _nodes = new Node?[256];
    private int[] _prints = new int[256];
    private Box[] _boxes = new Box[256];
    private int[] _fresh = new int[256];
    private int _count = -1;
    private readonly Dictionary<Node, int> _before = new(ReferenceEqualityComparer.Instance);
    private readonly DirtyRegions _scratch = new();

    /// <summary>
    /// Compares <paramref name="list"/> with the picture last kept and keeps it in its place; true when it differs (always
    /// for the first list, and after <see cref="Forget"/>).
    /// </summary>
    public bool Changed(DrawList list)
    {
        _scratch.Clear();
        _scratch.Frame = new Box(0, 0, 1, 1);
        return Changed(list, default, _scratch);
    }

    /// <summary>
    /// Compares <paramref name="list"/> with the picture last kept, as <see cref="Changed(DrawList)"/> does, and adds to
    /// <paramref name="dirty"/> where the frame differs: for each node that changed, appeared or went, its box in the
    /// last picture and in this one (<paramref name="boxes"/>, one a node of the list; empty to ask for the whole frame
    /// on any change). Nodes drawn in another order than before ask for the whole frame.
    /// </summary>
    public bool Changed(DrawList list, ReadOnlySpan<Box> boxes, DirtyRegions dirty)
    {
        var withBoxes = boxes.Length >= list.Count;
        if (_fresh.Length < list.Count) Array.Resize(ref _fresh, Math.Max(list.Count, _fresh.Length * 2));
        for (var i = 0; i < list.Count; i++) _fresh[i] = Print(list[i]);
        if (_count < 0) dirty.MarkWhole();
        else if (SameNodes(list)) CompareInPlace(list, boxes, withBoxes, dirty);
        else CompareMatched(list, boxes, withBoxes, dirty);
        Keep(list, boxes, withBoxes);
        return dirty.Any;
    }

    // The usual frame: the same nodes as before, some of them drawn differently.
    private void CompareInPlace(DrawList list, ReadOnlySpan<Box> boxes, bool withBoxes, DirtyRegions dirty)
    {
        for (var i = 0; i < list.Count && !dirty.Whole; i++)
        {
            if (_prints[i] == _fresh[i]) continue;
            if (!withBoxes)
            {
                dirty.MarkWhole();
                return;
            }
            dirty.Add(_boxes[i]);
            dirty.Add(boxes[i]);
        }
    }

    // Nodes came or went: each is matched with itself in the last picture, if it was there.
    private void CompareMatched(DrawList list, ReadOnlySpan<Box> boxes, bool withBoxes, DirtyRegions dirty)
    {
        if (!withBoxes)
        {
            dirty.MarkWhole();
            return;
        }
        _before.Clear();
        for (var i = 0; i < _count; i++) _before[_nodes[i]!] = i;
        var last = -1;
        for (var i = 0; i < list.Count && !dirty.Whole; i++)
        {
            ref readonly var item = ref list[i];
            if (!_before.Remove(item.Node, out var was))
            {
                dirty.Add(boxes[i]);
                continue;
            }
            // A node drawn now before one it was drawn after: what overlaps them is stacked anew.
            if (was < last)
            {
                dirty.MarkWhole();
                return;
            }
            last = was;
            if (_prints[was] == _fresh[i]) continue;
            dirty.Add(_boxes[was]);
            dirty.Add(boxes[i]);
        }
        foreach (var gone in _before.Values) dirty.Add(_boxes[gone]);
        _before.Clear();
    }

    private bool SameNodes(DrawList list)
    {
        if (list.Count != _count) return false;
        for (var i = 0; i < list.Count; i++)
            if (!ReferenceEquals(_nodes[i], list[i].Node)) return false;
        return true;
    }

    private void Keep(DrawList list, ReadOnlySpan<Box> boxes, bool withBoxes)
    {
        if (_nodes.Length < list.Count)
        {
            var size = Math.Max(list.Count, _nodes.Length * 2);
            Array.Resize(ref _nodes, size);
            Array.Resize(ref _prints, size);
            Array.Resize(ref _boxes, size);
        }
        for (var i = 0; i < list.Count; i++)
        {
            _nodes[i] = list[i].Node;
            _prints[i] = _fresh[i];
            _boxes[i] = withBoxes ? boxes[i] : default;
        }
        if (_count > list.Count) Array.Clear(_nodes, list.Count, _count - list.Count);
        _count = list.Count;
    }

    /// <summary>Forgets the picture kept, so that the next list counts as changed (a window resized, a lost picture).</summary>
    public void Forget() => _count = -1;

    /// <summary>A digest of what the renderer reads of one drawn node; two frames that draw a node alike give the same.</summary>
    public static int Print(in DrawItem item)
    {
        var hash = new HashCode();
        Add(ref hash, item.World);
        hash.Add(item.Alpha);
        hash.Add(item.Layer);
        switch (item.Node)
        {
            case Image image:
                AddImage(ref hash, image);
                break;
            case Label label:
                AddLabel(ref hash, label);
                break;
        }
        return hash.ToHashCode();
    }

    private static void AddImage(ref HashCode hash, Image image)
    {
        hash.Add(image.Sprite);
        // A picture whose texture is not up yet draws nothing; the frame it arrives in differs.
        hash.Add(image.Sprite?.RendererData is not null);
        hash.Add(image.DrawColor);
        hash.Add(image.DrawGrayscale);
        hash.Add(image.Type);
        hash.Add(image.FillMethod);
        hash.Add(image.FillAmount);
        hash.Add(image.FillFromEnd);
        hash.Add(image.PreserveAspect);
        hash.Add(image.Size);
        hash.Add(image.Pivot);
        if (image is ScratchCover cover) hash.Add(cover.Surface.Version);
    }

    private static void AddLabel(ref HashCode hash, Label label)
    {
        hash.Add(label.Version);
        hash.Add(label.Text.Length);
        hash.Add(label.Color);
        hash.Add(label.ShadowColor);
        hash.Add(label.ShadowOffset);
        hash.Add(label.Alignment);
        hash.Add(label.VerticalAlignment);
        hash.Add(label.Size);
        hash.Add(label.Pivot);
    }

    private static void Add(ref HashCode hash, in Matrix3x2 m)
    {
        hash.Add(m.M11);
        hash.Add(m.M12);
        hash.Add(m.M21);
        hash.Add(m.M22);
        hash.Add(m.M31);
        hash.Add(m.M32);
    }
}
