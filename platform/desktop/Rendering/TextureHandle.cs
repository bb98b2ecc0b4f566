using Raylib_cs;

namespace AppCore.Desktop.Rendering;

/// <summary>
/// The texture behind a sprite, kept in the sprite's renderer slot: a whole texture, or a rectangle of a shared atlas
/// given in texture coordinates.
/// </summary>
internal sealed class TextureHandle(Texture2D texture, float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1)
{
    public Texture2D Texture { get; } = texture;
    public float U0 { get; } = u0;
    public float V0 { get; } = v0;
    public float U1 { get; } = u1;
    public float V1 { get; } = v1;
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
