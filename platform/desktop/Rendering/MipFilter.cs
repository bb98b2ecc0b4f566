using Raylib_cs;

namespace AppCore.Desktop.Rendering;

/// <summary>How the game's mipmapped textures are sampled.</summary>
internal static class MipFilter
{
    private const int MinFilter = 0x2801;
    private const int MagFilter = 0x2800;
    private const int Linear = 0x2601;
    private const int LinearMipmapNearest = 0x2701;

    /// <summary>
    /// Bilinear within the nearest mipmap level. The art is painted at twice the design size, so the window's usual
    /// sizes land on a level or close to one, where blending two levels (trilinear) looks the same; on a software
    /// renderer that second level's reads cost about a fifth of all the drawing.
    /// </summary>
    public static void Apply(Texture2D texture)
    {
        Rlgl.TextureParameters(texture.Id, MagFilter, Linear);
        Rlgl.TextureParameters(texture.Id, MinFilter, LinearMipmapNearest);
    }
}
