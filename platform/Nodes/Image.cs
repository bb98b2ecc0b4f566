using AppCore.Platform.Resources;

namespace AppCore.Platform.Nodes;

/// <summary>How an image shows only part of itself.</summary>
public enum FillMethod
{
    /// <summary>The whole picture.</summary>
    None,
    /// <summary>From the left edge to the right, or from the right when <see cref="Image.FillFromEnd"/>.</summary>
    Horizontal,
    /// <summary>From the bottom edge to the top, or from the top when <see cref="Image.FillFromEnd"/>.</summary>
    Vertical,
    /// <summary>A wedge around the centre starting at the top, clockwise (counter-clockwise when <see cref="Image.FillFromEnd"/>).</summary>
    Radial360,
}

/// <summary>How an image stretches its picture over its rectangle.</summary>
public enum ImageType
{
    /// <summary>The picture stretched over the rectangle.</summary>
    Simple,
    /// <summary>Corners kept at their size and edges stretched, using the sprite's border.</summary>
    Sliced,
}

/// <summary>
/// A picture drawn over the node's rectangle, tinted, partly filled and optionally grey. Without a sprite the
/// rectangle is filled with the tint. Images catch the pointer by default, so a backdrop blocks what lies behind it.
/// </summary>
public class Image : Node
{
    private Material? _material;

    /// <summary>Makes an image showing <paramref name="sprite"/>, sized to the sprite's size when it has one.</summary>
    public Image(Sprite? sprite = null, string name = "") : base(name)
    {
        Sprite = sprite;
        RaycastTarget = true;
        if (sprite != null) SetNativeSize();
    }

    /// <summary>The picture, or none for a plain tinted rectangle.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>The tint multiplied into the picture; its alpha multiplies the node's.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>How the picture stretches over the rectangle.</summary>
    public ImageType Type { get; set; }

    /// <summary>How the image shows only part of itself.</summary>
    public FillMethod FillMethod { get; set; }

    /// <summary>The part shown, from 0 (nothing) to 1 (everything), when a fill method is set.</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>Fills from the other end (right, top, or counter-clockwise).</summary>
    public bool FillFromEnd { get; set; }

    /// <summary>Keeps the picture's proportions inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The image's material: its own unless one was assigned, so greying one image never greys another.</summary>
    public Material Material
    {
        get => _material ??= new Material();
        set => _material = value;
    }

    /// <summary>How grey the image is drawn (the material's "_GrayscaleAmount").</summary>
    public float GrayscaleAmount
    {
        get => _material?.GrayscaleAmount ?? 0f;
        set => Material.GrayscaleAmount = value;
    }

    /// <summary>Renderer state kept with the image; game code leaves it alone.</summary>
    public object? RendererData { get; set; }

    /// <summary>The tint the renderer uses: <see cref="Color"/>, changed by widgets that show a state.</summary>
    public virtual Color DrawColor => Color;

    /// <summary>The grey amount the renderer uses: the material's, raised by widgets that show a disabled state.</summary>
    public virtual float DrawGrayscale => GrayscaleAmount;

    /// <summary>Sizes the rectangle to the sprite's size in design units.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) Size = Sprite.Size;
    }
}
