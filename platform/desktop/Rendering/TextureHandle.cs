using Raylib_cs;

namespace AppCore.Desktop.Rendering;

/// <summary>
/// The texture behind a sprite, kept in the sprite's renderer slot: a whole texture, or a rectangle of a shared atlas
/// given in texture coordinates. The texture may still be waiting in a <see cref="TextureSlot"/>, to go up the first
/// time it is asked for.
/// </summary>
internal sealed class TextureHandle
{
    private readonly Texture2D _texture;
    private readonly TextureSlot? _slot;

    public TextureHandle(Texture2D texture, float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1)
    {
        _texture = texture;
        (U0, V0, U1, V1) = (u0, v0, u1, v1);
    }

    public TextureHandle(TextureSlot slot, float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1)
    {
        _slot = slot;
        (U0, V0, U1, V1) = (u0, v0, u1, v1);
    }

    /// <summary>The texture, uploaded now if it was still waiting (so asked for on the loop's thread only).</summary>
    public Texture2D Texture => _slot?.Texture ?? _texture;

    /// <summary>Whether the texture is up without its finest level (see <see cref="TextureSlot.Coarse"/>).</summary>
    public bool Coarse => _slot is { Coarse: true };

    /// <summary>Puts the texture's finest level up too, as a picture of it is about to be drawn large enough to read it.</summary>
    public void Refine() => _slot?.Refine();

    public float U0 { get; }
    public float V0 { get; }
    public float U1 { get; }
    public float V1 { get; }

    /// <summary>
    /// How many times the texture's own height the coordinates span, where that is not one: an atlas addressed with
    /// the fonts' sheet below it (see PackedTextures.FontSheet).
    /// </summary>
    public float AddressedScale { get; init; } = 1;
}

/// <summary>
/// A texture that goes up to OpenGL the first time it is asked for, or when its turn comes (see <see cref="Upload"/>).
/// One made with <paramref name="unload"/> keeps what it uploads from, so that it can be taken down when no screen
/// draws it and go up again when one does.
/// </summary>
internal sealed class TextureSlot(Func<Texture2D> upload, Action<Texture2D>? unload = null)
{
    private Texture2D? _texture;
    private Func<Texture2D>? _upload = upload;

    /// <summary>Whether the texture is up.</summary>
    public bool IsUp => _texture != null;

    /// <summary>
    /// Whether the texture is up without its finest level, which the window's size does not read (see
    /// TextureInstaller); <see cref="Refine"/> puts it up whole.
    /// </summary>
    public bool Coarse { get; set; }

    /// <summary>Fills the texture afresh with every level, keeping its name; given by the uploader of a coarse texture.</summary>
    public Func<Texture2D, Texture2D>? Refiner { get; set; }

    /// <summary>Puts a coarse texture up again with every level; nothing otherwise.</summary>
    public void Refine()
    {
        if (!Coarse || _texture is not { } up || Refiner == null) return;
        Coarse = false;
        _texture = Refiner(up);
    }

    /// <summary>Whether the texture was asked for since <see cref="Unmark"/>.</summary>
    public bool Asked { get; private set; }

    /// <summary>The texture, uploaded now if it was still waiting.</summary>
    public Texture2D Texture
    {
        get
        {
            Asked = true;
            return _texture ?? Upload();
        }
    }

    /// <summary>Uploads the texture unless it is up already; its pixels are let go of then, unless it can be taken down.</summary>
    public Texture2D Upload()
    {
        if (_texture is { } up) return up;
        _texture = _upload!();
        if (unload == null) _upload = null;
        return _texture.Value;
    }

    /// <summary>Forgets that the texture was asked for.</summary>
    public void Unmark() => Asked = false;

    /// <summary>Takes the texture down if it is up and can be; the next ask uploads it again.</summary>
    public void TakeDown()
    {
        if (unload == null || _texture is not { } up) return;
        _texture = null;
        Coarse = false;
        unload(up);
    }
}

/// <summary>A label's measured lines, rebuilt only when the label's text, size or box changes.</summary>
internal sealed class LabelLayout
{
    public int Version = -1;
    public float BoxWidth = -1;
    public int[][] Lines = [];
    public float[] Widths = [];
    public float BlockWidth;
}
