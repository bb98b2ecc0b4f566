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
    private int[] _looks = new int[256];
    private int[] _freshLooks = new int[256];
    private float[] _fills = new float[256];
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
    /// on any change). Nodes drawn in another order than before ask for the whole frame. With boxes, a filled image's
    /// fill counts as changed once its edge has moved by about a pixel of its box, and where only the fill changed,
    /// <paramref name="fills"/> (if given) may name a smaller box than the node's.
    /// </summary>
    public bool Changed(DrawList list, ReadOnlySpan<Box> boxes, DirtyRegions dirty, IFillRegions? fills = null)
    {
        var withBoxes = boxes.Length >= list.Count;
        if (_fresh.Length < list.Count)
        {
            var size = Math.Max(list.Count, _fresh.Length * 2);
            Array.Resize(ref _fresh, size);
            Array.Resize(ref _freshLooks, size);
        }
        for (var i = 0; i < list.Count; i++)
        {
            var side = withBoxes ? MathF.Max(boxes[i].X1 - boxes[i].X0, boxes[i].Y1 - boxes[i].Y0) : 0;
            _freshLooks[i] = Look(list[i]);
            _fresh[i] = HashCode.Combine(_freshLooks[i], FillStep(list[i], side));
        }
        if (_count < 0) dirty.MarkWhole();
        else if (SameNodes(list)) CompareInPlace(list, boxes, withBoxes, dirty, fills);
        else CompareMatched(list, boxes, withBoxes, dirty, fills);
        Keep(list, boxes, withBoxes);
        return dirty.Any;
    }

    // The usual frame: the same nodes as before, some of them drawn differently.
    private void CompareInPlace(DrawList list, ReadOnlySpan<Box> boxes, bool withBoxes, DirtyRegions dirty, IFillRegions? fills)
    {
        for (var i = 0; i < list.Count && !dirty.Whole; i++)
        {
            if (_prints[i] == _fresh[i]) continue;
            if (!withBoxes)
            {
                dirty.MarkWhole();
                return;
            }
            AddChange(list, boxes, dirty, fills, i, i);
        }
    }

    // The boxes of a node drawn at index was before and index now: only where its fill moved, if that is all that
    // changed and the renderer can tell, else its whole box before and after.
    private void AddChange(DrawList list, ReadOnlySpan<Box> boxes, DirtyRegions dirty, IFillRegions? fills, int was, int now)
    {
        if (fills != null && _looks[was] == _freshLooks[now] && list[now].Node is Image image)
        {
            // What is on screen may show any fill of the step last drawn, a step either side of the one kept.
            var step = FillStepSize(image, MathF.Max(boxes[now].X1 - boxes[now].X0, boxes[now].Y1 - boxes[now].Y0));
            var fill = Math.Clamp(image.FillAmount, 0f, 1f);
            var from = Math.Max(0f, MathF.Min(_fills[was], fill) - step);
            var to = MathF.Max(_fills[was], fill) + step;
            if (to < 1f && fills.TryBetween(now, from, to, out var moved))
            {
                dirty.Add(moved);
                return;
            }
        }
        dirty.Add(_boxes[was]);
        dirty.Add(boxes[now]);
    }

    // Nodes came or went: each is matched with itself in the last picture, if it was there.
    private void CompareMatched(DrawList list, ReadOnlySpan<Box> boxes, bool withBoxes, DirtyRegions dirty, IFillRegions? fills)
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
            AddChange(list, boxes, dirty, fills, was, i);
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
            Array.Resize(ref _looks, size);
            Array.Resize(ref _fills, size);
        }
        for (var i = 0; i < list.Count; i++)
        {
            _nodes[i] = list[i].Node;
            _prints[i] = _fresh[i];
            _looks[i] = _freshLooks[i];
            _fills[i] = list[i].Node is Image image ? Math.Clamp(image.FillAmount, 0f, 1f) : 0;
            _boxes[i] = withBoxes ? boxes[i] : default;
        }
        if (_count > list.Count) Array.Clear(_nodes, list.Count, _count - list.Count);
        _count = list.Count;
    }

    /// <summary>Forgets the picture kept, so that the next list counts as changed (a window resized, a lost picture).</summary>
    public void Forget() => _count = -1;

    /// <summary>A digest of what the renderer reads of one drawn node; two frames that draw a node alike give the same.</summary>
    public static int Print(in DrawItem item) => HashCode.Combine(Look(item), FillStep(item, 0));

    // Everything but an image's fill amount. Colours count as the bytes the renderer draws with (premultiplied by the
    // node's opacity), so a colour or a fade that moves by less than a level between frames is no change.
    private static int Look(in DrawItem item)
    {
        var hash = new HashCode();
        Add(ref hash, item.World);
        hash.Add(item.Layer);
        switch (item.Node)
        {
            case Image image:
                AddInk(ref hash, image.DrawColor, item.Alpha);
                AddImage(ref hash, image);
                break;
            case Label label:
                AddInk(ref hash, label.Color, item.Alpha);
                AddInk(ref hash, label.ShadowColor, item.Alpha);
                AddLabel(ref hash, label);
                break;
            default:
                hash.Add(item.Alpha);
                break;
        }
        return hash.ToHashCode();
    }

    // The fill as far as it shows: exactly without a size to judge it by, else in steps of about a pixel of the edge
    // that moves (the box's side across, the circle's length around); empty and full stand apart from every step.
    private static int FillStep(in DrawItem item, float side)
    {
        if (item.Node is not Image image || image.FillMethod == FillMethod.None) return 0;
        var fill = image.FillAmount;
        if (side <= 0) return BitConverter.SingleToInt32Bits(fill);
        if (fill <= 0) return -1;
        if (fill >= 1) return int.MaxValue;
        return (int)(fill / FillStepSize(image, side));
    }

    private static float FillStepSize(Image image, float side) =>
        1f / MathF.Max(1f, image.FillMethod == FillMethod.Radial360 ? MathF.PI * side : side);

    // A colour as the renderer hands it over: premultiplied by the opacity, in bytes, and whether it is drawn at all.
    private static void AddInk(ref HashCode hash, Color colour, float alpha)
    {
        static int B(float v) => Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
        var a = colour.A * alpha;
        hash.Add(a > 0.002f);
        hash.Add(B(colour.R * a) | B(colour.G * a) << 8 | B(colour.B * a) << 16 | B(a) << 24);
    }

    private static void AddImage(ref HashCode hash, Image image)
    {
        hash.Add(image.Sprite);
        // A picture whose texture is not up yet draws nothing; the frame it arrives in differs.
        hash.Add(image.Sprite?.RendererData is not null);
        hash.Add(image.DrawGrayscale);
        hash.Add(image.Type);
        hash.Add(image.FillMethod);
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

/// <summary>
/// Where a drawn image's fill shows between two amounts, for an image whose fill alone changed: a box smaller than the
/// image's where the renderer can tell.
/// </summary>
public interface IFillRegions
{
    /// <summary>
    /// The box, in the units of the frame's boxes, of every pixel that node <paramref name="index"/> of the list drawn
    /// with any fill from <paramref name="from"/> to <paramref name="to"/> may draw differently; false where the node's
    /// whole box must be drawn again.
    /// </summary>
    bool TryBetween(int index, float from, float to, out Box box);
}
