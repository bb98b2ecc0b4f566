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

    public float U0 { get; }
    public float V0 { get; }
    public float U1 { get; }
    public float V1 { get; }

    /// <summary>The rows the coordinates are fractions of, where that is not the texture's own height (see PackedTextures.FontSheet).</summary>
    public int AddressedHeight { get; init; }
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
