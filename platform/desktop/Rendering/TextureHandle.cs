using Raylib_cs;

namespace AppCore.Desktop.Rendering;

/// <summary>The texture behind a sprite, kept in the sprite's renderer slot.</summary>
internal sealed class TextureHandle(Texture2D texture)
{
    public Texture2D Texture { get; } = texture;
}

/// <summary>A label's measured lines, rebuilt only when the label's text, size or box changes.</summary>
internal sealed class LabelLayout
{
    public int Version = -1;
    public float BoxWidth = -1;
    public byte[][] Lines = [];
    public float[] Widths = [];
    public float BlockWidth;
}
