using System.Numerics;
using System.Runtime.InteropServices;
using AppCore.Platform.Nodes;
using AppCore.Platform.Rendering;
using Raylib_cs;

namespace AppCore.Desktop.Rendering;

/// <summary>
/// The picture on screen, kept in a texture of the window's size, and what of it a frame must draw again. A frame that
/// changes nothing draws nothing; one where a label's text or a timer's ring changes redraws the boxes around them
/// alone, each through a scissor, and shows the kept picture. On a software renderer the rasterisers' work goes with
/// the pixels drawn, so a countdown costs the pixels of its label rather than those of the window.
/// </summary>
internal sealed partial class KeptFrame(NodeRenderer renderer) : IDisposable
{
    private const int Framebuffer = 0x8D40;
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int ColourBuffer = 0x4000;

    private readonly PictureWatch _watch = new();
    private readonly DirtyRegions _dirty = new();
    private RenderTexture2D _target;
    private bool _failed;

    /// <summary>Pixels drawn again by the last <see cref="Draw"/>, and those of the whole frame.</summary>
    public (long Drawn, long Whole) LastPixels { get; private set; }

    /// <summary>Makes the next frame draw everything: the window's picture was lost or moved.</summary>
    public void Forget() => _watch.Forget();

    /// <summary>
    /// Collects the tree under <paramref name="root"/> and finds what differs from the kept picture, for a window of
    /// <paramref name="width"/> by <paramref name="height"/> pixels with the design area at <paramref name="offset"/>
    /// scaled by <paramref name="zoom"/> (pixels); true when a frame must be drawn.
    /// </summary>
    public bool Update(Node root, Vector2 offset, float zoom, int width, int height)
    {
        renderer.Collect(root, LayerMask.All);
        _dirty.Clear();
        _dirty.Frame = new Box(0, 0, width, height);
        var boxes = renderer.Boxes(offset, zoom);
        return _watch.Changed(renderer.DrawnList, boxes, _dirty);
    }

    /// <summary>
    /// Draws what <see cref="Update"/> found into the kept picture and the kept picture onto the window, between raylib's
    /// BeginDrawing and EndDrawing. <paramref name="screenWidth"/> and <paramref name="screenHeight"/> are the window's
    /// size in raylib's screen units.
    /// </summary>
    public void Draw(Vector2 offset, float zoom, int width, int height, int screenWidth, int screenHeight)
    {
        if (!Ready(width, height))
        {
            // Without a texture to keep the picture in, every frame is drawn whole, as it always was.
            Raylib.ClearBackground(GameWindow.Background);
            renderer.DrawCollected(offset * ((float)screenWidth / width), zoom * ((float)screenWidth / width), (float)width / screenWidth);
            LastPixels = ((long)width * height, (long)width * height);
            return;
        }
        Raylib.BeginTextureMode(_target);
        if (_dirty.Whole)
        {
            Raylib.ClearBackground(GameWindow.Background);
            renderer.DrawCollected(offset, zoom, 1f);
            LastPixels = ((long)width * height, (long)width * height);
        }
        else
        {
            long drawn = 0;
            foreach (var box in _dirty.Boxes)
            {
                var (x, y, w, h) = ((int)box.X0, (int)box.Y0, (int)(box.X1 - box.X0), (int)(box.Y1 - box.Y0));
                // The texture's rows run bottom-up for OpenGL; the boxes are counted from the top.
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(x, height - y - h, w, h);
                Raylib.ClearBackground(GameWindow.Background);
                renderer.DrawCollected(offset, zoom, 1f, box);
                Rlgl.DisableScissorTest();
                drawn += (long)w * h;
            }
            LastPixels = (drawn, (long)width * height);
        }
        Raylib.EndTextureMode();
        // The kept picture covers the window, bars and all: nothing under it needs clearing. Copied pixel for pixel
        // into the window's own (which has the size of the window in pixels at any display density), rather than drawn
        // as a picture, it costs a software renderer a copy of memory instead of a shaded quad.
        Rlgl.BindFramebuffer(ReadFramebuffer, _target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColourBuffer);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    // A texture of the window's size, made again when the size changes; the frame is then drawn whole.
    private bool Ready(int width, int height)
    {
        if (_failed) return false;
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height) return true;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(width, height);
        if (_target.Id == 0 || _target.Texture.Id == 0)
        {
            _failed = true;
            return false;
        }
        _dirty.MarkWhole();
        return true;
    }

    // Raylib-cs declares rlgl's copy between framebuffers without its arguments; this is the function as raylib has it.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
    }
}
