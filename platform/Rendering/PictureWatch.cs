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
    private int _count = -1;

    /// <summary>
    /// Compares <paramref name="list"/> with the picture last kept and keeps it in its place; true when it differs (always
    /// for the first list, and after <see cref="Forget"/>).
    /// </summary>
    public bool Changed(DrawList list)
    {
        var changed = list.Count != _count;
        if (_nodes.Length < list.Count)
        {
            Array.Resize(ref _nodes, Math.Max(list.Count, _nodes.Length * 2));
            Array.Resize(ref _prints, _nodes.Length);
        }
        for (var i = 0; i < list.Count; i++)
        {
            ref readonly var item = ref list[i];
            var print = Print(item);
            if (!changed && (!ReferenceEquals(_nodes[i], item.Node) || _prints[i] != print)) changed = true;
            _nodes[i] = item.Node;
            _prints[i] = print;
        }
        if (_count > list.Count) Array.Clear(_nodes, list.Count, _count - list.Count);
        _count = list.Count;
        return changed;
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
