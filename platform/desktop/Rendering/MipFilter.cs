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
    /// How many of a picture's pixels a screen pixel must span at least for its texture's finest level to go unread.
    /// OpenGL reads that level where the span is √2 or less; this leaves a few percent for the way a driver reckons
    /// it. The art is painted at two to three pixels a unit for windows larger than the design size, so at that size
    /// and below most textures never read their finest level, three quarters of their memory.
    /// </summary>
    public const float FinestLevelBelow = 1.45f;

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
