using System.Numerics;
using System.Runtime.InteropServices;
using AppCore.Desktop.Native;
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
    private SubBufferCopy? _parts;
    private bool _partsAsked;
    private int _partsHeight;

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
        return _watch.Changed(renderer.DrawnList, boxes, _dirty, renderer);
    }

    /// <summary>
    /// Draws what <see cref="Update"/> found into the kept picture and the kept picture onto the window, between raylib's
    /// BeginDrawing and EndDrawing. <paramref name="screenWidth"/> and <paramref name="screenHeight"/> are the window's
    /// size in raylib's screen units. True when only the changed boxes went to the back buffer, so that the frame must
    /// not swap buffers (EndDrawing) but show them with <see cref="ShowParts"/>; <paramref name="whole"/> asks for the
    /// whole picture in the back buffer (a screenshot reads it from there).
    /// </summary>
    public bool Draw(Vector2 offset, float zoom, int width, int height, int screenWidth, int screenHeight, bool whole = false)
    {
        if (!Ready(width, height))
        {
            // Without a texture to keep the picture in, every frame is drawn whole, as it always was.
            Raylib.ClearBackground(GameWindow.Background);
            renderer.DrawCollected(offset * ((float)screenWidth / width), zoom * ((float)screenWidth / width), (float)width / screenWidth);
            LastPixels = ((long)width * height, (long)width * height);
            return false;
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
                var (x, y, w, h) = Pixels(box);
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
        if (_dirty.Whole || whole || !CanShowParts())
        {
            BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColourBuffer);
            Rlgl.BindFramebuffer(Framebuffer, 0);
            return false;
        }
        // Only the boxes that changed go to the back buffer and on to the window: the rest of the window already shows
        // the kept picture, whatever the back buffer holds after the last swap.
        foreach (var box in _dirty.Boxes)
        {
            var (x, y, w, h) = Pixels(box);
            BlitFramebuffer(x, height - y - h, x + w, height - y, x, height - y - h, x + w, height - y, ColourBuffer);
        }
        Rlgl.BindFramebuffer(Framebuffer, 0);
        _partsHeight = height;
        return true;
    }

    /// <summary>
    /// Shows the boxes the last <see cref="Draw"/> left in the back buffer, in place of the buffer swap, when it returned
    /// true; like a swap it waits for OpenGL to finish the frame.
    /// </summary>
    public void ShowParts()
    {
        if (_parts == null || _partsHeight == 0) return;
        foreach (var box in _dirty.Boxes)
        {
            var (x, y, w, h) = Pixels(box);
            _parts.Show(x, y, w, h, _partsHeight);
        }
        _partsHeight = 0;
    }

    private static (int X, int Y, int Width, int Height) Pixels(Box box) =>
        ((int)box.X0, (int)box.Y0, (int)(box.X1 - box.X0), (int)(box.Y1 - box.Y0));

    // Whether the window can be shown a part at a time; asked once, with the window's context current.
    private bool CanShowParts()
    {
        if (!_partsAsked)
        {
            _partsAsked = true;
            _parts = SubBufferCopy.ForCurrentWindow();
        }
        return _parts != null;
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
