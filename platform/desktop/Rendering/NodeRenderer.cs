using System.Numerics;
using System.Text;
using AppCore.Desktop.Rendering.Fonts;
using AppCore.Platform;
using AppCore.Platform.Nodes;
using AppCore.Platform.Rendering;
using AppCore.Platform.Resources;
using Raylib_cs;
using Color = AppCore.Platform.Nodes.Color;
using Image = AppCore.Platform.Nodes.Image;
using RColor = Raylib_cs.Color;

namespace AppCore.Desktop.Rendering;

/// <summary>
/// Draws the node tree: the shown nodes in layer order, each image as textured quads (sliced, filled or greyed as it
/// asks) and each label from the font atlas nearest its size on screen. Everything is drawn with premultiplied alpha.
/// A frame allocates nothing: the draw list keeps its storage and labels keep their measured lines.
/// </summary>
internal sealed unsafe partial class NodeRenderer : IScreenCapture, IFillRegions, IDisposable
{
    // One shader draws everything. How grey a picture is rides in the normal, which the batch sets once for each run of
    // quads of the same texture and grey amount. The atlas and the fonts' sheet are addressed as one texture, the
    // sheet's rows below the atlas's (fontSheet: where the sheet starts, then how much taller than each the two are);
    // every corner of a quad lies on the one or the other, so a flat choice per quad picks the texture and the
    // fragments of a quad take the same branch. Other textures get a start of 2, below every coordinate.
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 fontSheet;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragGrey;
        flat out int fragFromSheet;
        void main()
        {
            bool sheet = vertexTexCoord.y >= fontSheet.x;
            fragFromSheet = sheet ? 1 : 0;
            fragTexCoord = sheet ? vec2(vertexTexCoord.x, (vertexTexCoord.y - fontSheet.x) * fontSheet.z)
                                 : vec2(vertexTexCoord.x, vertexTexCoord.y * fontSheet.y);
            fragColor = vertexColor;
            fragGrey = clamp(vertexNormal.x, 0.0, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragGrey;
        flat in int fragFromSheet;
        uniform sampler2D texture0;
        uniform sampler2D fontPages;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 t;
            if (fragFromSheet == 1) t = vec4(texture(fontPages, fragTexCoord).r);
            else t = texture(texture0, fragTexCoord);
            vec4 c = t * colDiffuse * fragColor;
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(mix(c.rgb, vec3(g) * 0.92, fragGrey), c.a);
        }
        """;

    private readonly DrawList _drawList = new();
    private Box[] _boxes = new Box[256];
    private Matrix3x2 _boxesTransform = Matrix3x2.Identity;
    private readonly QuadBatch _quads = new();
    private readonly FontMeasurer _text;
    private readonly TextDrawer _textDrawer;
    private readonly Vector2 _design;
    private readonly Shader _shader;
    private readonly uint _white;
    private Stage? _stage;
    private float _pixelsPerUnit = 1f;
    private uint _whiteTexture;
    private float _whiteU, _whiteV;
    private int _captures;

    public NodeRenderer(FontMeasurer text, TextDrawer textDrawer, Vector2 designSize)
    {
        _text = text;
        _textDrawer = textDrawer;
        _design = designSize;
        var vertex = Encoding.UTF8.GetBytes(VertexShader + "\0");
        var fragment = Encoding.UTF8.GetBytes(FragmentShader + "\0");
        fixed (byte* vs = vertex)
        fixed (byte* fs = fragment)
            _shader = Raylib.LoadShaderFromMemory((sbyte*)vs, (sbyte*)fs);
        _white = Rlgl.GetTextureIdDefault();
        // Every quad of the tree, text included, goes through the game's own batch; rlgl's is left empty.
        _textDrawer.Quads = _quads;
    }

    /// <summary>
    /// Reads the rows of texture <paramref name="host"/> below its <paramref name="hostHeight"/> from the one-channel
    /// <paramref name="sheet"/> of <paramref name="sheetHeight"/> rows, where the font pages are.
    /// </summary>
    public void UseFontSheet(uint host, uint sheet, int hostHeight, int sheetHeight) => _quads.UseFontSheet(host, sheet, hostHeight, sheetHeight);

    /// <summary>Draws untextured rectangles from a white spot of <paramref name="texture"/>, so they batch with the pictures.</summary>
    public void UseWhiteSpot(Texture2D texture, float u, float v)
    {
        _whiteTexture = texture.Id;
        _whiteU = u;
        _whiteV = v;
    }

    /// <summary>Stopwatch ticks spent handing batches to OpenGL, summed since the renderer was made.</summary>
    public long SubmitTicks { get; private set; }

    /// <summary>The draw calls and vertices of the last frame, as they were handed to OpenGL.</summary>
    public (int DrawCalls, int Vertices) LastBatch { get; private set; }

    /// <summary>The shown nodes the last <see cref="Draw"/> drew, in drawing order; the next draw or capture collects it afresh.</summary>
    public DrawList DrawnList => _drawList;

    /// <summary>The stage whose tree a capture draws.</summary>
    public void Attach(Stage stage) => _stage = stage;

    /// <summary>Where the design area sits in the window, in raylib's screen units.</summary>
    public (Vector2 Offset, float Zoom) Letterbox(int screenWidth, int screenHeight) => Fit(_design, screenWidth, screenHeight);

    /// <summary>
    /// The largest scale at which the design area fits the window with its aspect kept, and where its top-left
    /// corner then sits; the bars left over are shared equally on both sides.
    /// </summary>
    public static (Vector2 Offset, float Zoom) Fit(Vector2 design, int screenWidth, int screenHeight)
    {
        var zoom = MathF.Max(0f, MathF.Min(screenWidth / design.X, screenHeight / design.Y));
        var offset = new Vector2((screenWidth - design.X * zoom) / 2, (screenHeight - design.Y * zoom) / 2);
        return (offset, zoom);
    }

    /// <summary>Turns a point of the window (y down, in screen units) into stage space (origin at the centre, y up).</summary>
    public static Vector2 ScreenToStage(Vector2 design, Vector2 offset, float zoom, Vector2 screenPoint)
    {
        if (zoom <= 0) return new Vector2(float.NaN);
        var point = (screenPoint - offset) / zoom;
        return new Vector2(point.X - design.X / 2, design.Y / 2 - point.Y);
    }

    /// <summary>Draws the tree into the current target with the design area at <paramref name="offset"/> scaled by <paramref name="zoom"/>.</summary>
    public void Draw(Node root, Vector2 offset, float zoom, float pixelRatio, LayerMask mask)
    {
        Collect(root, mask);
        DrawCollected(offset, zoom, pixelRatio);
    }

    /// <summary>Collects what the next <see cref="DrawCollected"/> draws, into <see cref="DrawnList"/>, without drawing it.</summary>
    public void Collect(Node root, LayerMask mask) => _drawList.Build(root, mask);

    /// <summary>
    /// Draws the list the last <see cref="Collect"/> made into the current target, as <see cref="Draw"/> does; with
    /// <paramref name="only"/>, just the nodes whose <see cref="Boxes"/> meet it (the target's scissor keeps the rest
    /// of their pixels out).
    /// </summary>
    public void DrawCollected(Vector2 offset, float zoom, float pixelRatio, Box? only = null)
    {
        _pixelsPerUnit = zoom * pixelRatio;
        BeginQuads(offset, zoom);
        var toScreen = Matrix3x2.CreateScale(1, -1) * Matrix3x2.CreateTranslation(_design.X / 2, _design.Y / 2);
        for (var i = 0; i < _drawList.Count; i++)
        {
            if (only is { } box && !_boxes[i].Intersects(box)) continue;
            ref readonly var item = ref _drawList[i];
            var m = item.World * toScreen;
            switch (item.Node)
            {
                case ScratchCover cover:
                    DrawScratchCover(cover, m, item.Alpha);
                    break;
                case Image image:
                    DrawImage(image, m, item.Alpha);
                    break;
                case Label label:
                    DrawLabel(label, m, item.Alpha);
                    break;
            }
        }
        // Handing the frame's quads to OpenGL; a software renderer without a driver thread spends most of the frame here.
        var submit = System.Diagnostics.Stopwatch.GetTimestamp();
        _quads.Submit();
        SubmitTicks += System.Diagnostics.Stopwatch.GetTimestamp() - submit;
        LastBatch = _quads.Last;
        EndQuads();
    }

    /// <summary>
    /// Where each node of the collected list draws, in the units of a target whose design area sits at
    /// <paramref name="offset"/> scaled by <paramref name="zoom"/>: the box of its rectangle, a label's box widened to
    /// its text and shadow, a little wider still for the filtering at the edges; nothing for nodes that draw nothing.
    /// </summary>
    public ReadOnlySpan<Box> Boxes(Vector2 offset, float zoom)
    {
        if (_boxes.Length < _drawList.Count) Array.Resize(ref _boxes, Math.Max(_drawList.Count, _boxes.Length * 2));
        var toTarget = Matrix3x2.CreateScale(1, -1) * Matrix3x2.CreateTranslation(_design.X / 2, _design.Y / 2) *
                       Matrix3x2.CreateScale(zoom) * Matrix3x2.CreateTranslation(offset);
        _boxesTransform = toTarget;
        for (var i = 0; i < _drawList.Count; i++)
        {
            ref readonly var item = ref _drawList[i];
            _boxes[i] = item.Node switch
            {
                Image image => Around(image.LocalRect, item.World * toTarget),
                Label label => Around(TextRect(label), item.World * toTarget),
                _ => default,
            };
        }
        return _boxes.AsSpan(0, _drawList.Count);
    }

    // The label's rectangle and whatever of its text (the widest line, every line, the shadow) spills out of it, with
    // room for the glyphs that reach above and below their line.
    private (float X, float Y, float Width, float Height) TextRect(Label label)
    {
        var (x0, y0, w, h) = label.LocalRect;
        if (label.Text.Length == 0) return (x0, y0, 0, 0);
        var layout = Layout(label);
        var size = label.FontSize;
        var textWidth = layout.BlockWidth;
        var textHeight = size * FontMeasurer.LineHeight * layout.Lines.Length;
        var spillX = MathF.Max(0, textWidth - w) + size * 0.5f + MathF.Abs(label.ShadowOffset.X);
        var spillY = MathF.Max(0, textHeight - h) + size * 0.5f + MathF.Abs(label.ShadowOffset.Y);
        return (x0 - spillX, y0 - spillY, w + 2 * spillX, h + 2 * spillY);
    }

    private static Box Around((float X, float Y, float Width, float Height) rect, in Matrix3x2 m)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return default;
        var a = Vector2.Transform(new Vector2(rect.X, rect.Y), m);
        var b = Vector2.Transform(new Vector2(rect.X + rect.Width, rect.Y), m);
        var c = Vector2.Transform(new Vector2(rect.X, rect.Y + rect.Height), m);
        var d = Vector2.Transform(new Vector2(rect.X + rect.Width, rect.Y + rect.Height), m);
        const float edge = 2;
        return new Box(MathF.Floor(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)) - edge),
                       MathF.Floor(MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)) - edge),
                       MathF.Ceiling(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)) + edge),
                       MathF.Ceiling(MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)) + edge));
    }

    /// <summary>
    /// Draws one quad of nothing, transparent and from the white spot, the way every frame draws. A driver that readies
    /// that way of drawing on its first use (Mesa's software renderer compiles its shader for it then, for tens of
    /// milliseconds) does so now, while the game still waits for its backend, instead of in the first frame that shows
    /// something.
    /// </summary>
    public void Prime(Vector2 offset, float zoom)
    {
        BeginQuads(offset, zoom);
        var texture = _whiteTexture != 0 ? _whiteTexture : _white;
        _quads.SetTexture(texture);
        var window = _whiteTexture != 0 ? new TextureWindow(_whiteU, _whiteV, 0, 0) : default;
        Quad(Matrix3x2.Identity, 0, 0, 1, 1, 0, 0, 1, 1, new Ink(window, new RColor(0, 0, 0, 0), 0));
        _quads.Submit();
        EndQuads();
    }

    private void BeginQuads(Vector2 offset, float zoom)
    {
        Raylib.BeginMode2D(new Camera2D(offset, Vector2.Zero, 0, zoom));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.BeginShaderMode(_shader);
        Rlgl.DisableBackfaceCulling();
        _quads.Begin(_shader);
    }

    private static void EndQuads()
    {
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Raylib.EndMode2D();
        Rlgl.EnableBackfaceCulling();
    }

    /// <inheritdoc />
    public Sprite Capture(LayerMask layers)
    {
        var width = (int)MathF.Round(_design.X * MathF.Max(1f, _pixelsPerUnit));
        var height = (int)MathF.Round(_design.Y * MathF.Max(1f, _pixelsPerUnit));
        // Each picture keeps the target it was drawn into. Reading it back to make a texture of it made the loop wait
        // for Mesa to finish every frame queued before it, 30 to 70 ms at the end of every hand.
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        if (_stage != null) Draw(_stage.Root, Vector2.Zero, width / _design.X, 1f, layers);
        Raylib.EndTextureMode();
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        var sprite = new Sprite("Capture/" + ++_captures, width, height) { PixelsPerUnit = width / _design.X };
        // OpenGL keeps a target's rows bottom first: the picture is read with its texture coordinates turned over.
        sprite.RendererData = new TextureHandle(target.Texture, 0, 1, 1, 0);
        sprite.Released += s =>
        {
            Raylib.UnloadRenderTexture(target);
            s.RendererData = null;
        };
        return sprite;
    }

    public void Dispose()
    {
        _quads.Dispose();
        Raylib.UnloadShader(_shader);
    }

    /// <summary>Where a picture sits in its texture: quads map their 0-1 coordinates into this window.</summary>
    private readonly record struct TextureWindow(float U0, float V0, float UWidth, float VHeight)
    {
        public float U(float u) => U0 + u * UWidth;

        public float V(float v) => V0 + v * VHeight;
    }

    /// <summary>
    /// How one image's quads are drawn: its texture window, its premultiplied colour and how grey it is. Made per
    /// image on the stack and passed down by reference, so drawing allocates nothing.
    /// </summary>
    private readonly record struct Ink(TextureWindow Window, RColor Colour, float Grey);

    private void DrawImage(Image image, in Matrix3x2 m, float alpha)
    {
        var tint = image.DrawColor;
        var a = tint.A * alpha;
        if (a <= 0.002f || image.Size.X <= 0 || image.Size.Y <= 0) return;
        var sprite = image.Sprite;
        if (!TryTexture(sprite, out var texture, out var window)) return;
        var ink = new Ink(window, Premultiplied(tint, a), Math.Clamp(image.DrawGrayscale, 0f, 1f));
        var (x0, y0, x1, y1) = DrawnRect(image, sprite);
        var sliced = image.Type == ImageType.Sliced && sprite != null && sprite.Border != Vector4.Zero && image.FillMethod == FillMethod.None;
        // Drawn large enough to read the finest level its texture was put up without, the picture has it put up now,
        // before this frame's quads go to OpenGL.
        if (sprite?.RendererData is TextureHandle { Coarse: true } handle &&
            TexelsPerPixel(sprite, sliced, m, x1 - x0, y1 - y0, _pixelsPerUnit) < MipFilter.FinestLevelBelow)
            handle.Refine();

        _quads.SetTexture(texture);
        if (sliced)
            DrawSliced(sprite!, m, x0, y0, x1, y1, ink);
        else
            DrawFilled(image, m, x0, y0, x1, y1, ink);
    }

    /// <summary>
    /// How many of the picture's pixels one screen pixel of its image spans, along the axis where that is most, as
    /// OpenGL reckons it to choose a mipmap level: at √2 or less the finest level is read. A sliced picture's corners
    /// keep its own density; the rest of any picture spans its drawn rectangle.
    /// </summary>
    internal static float TexelsPerPixel(Sprite sprite, bool sliced, in Matrix3x2 m, float width, float height, float pixelsPerUnit)
    {
        var across = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12) * pixelsPerUnit;
        var up = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22) * pixelsPerUnit;
        if (sliced) return sprite.PixelsPerUnit / MathF.Max(0.0001f, MathF.Min(across, up));
        return MathF.Max(sprite.Width / MathF.Max(0.0001f, width * across), sprite.Height / MathF.Max(0.0001f, height * up));
    }

    // A picture's texture and its window in it; an image without a picture draws from a single white texel, so every
    // quad of it gets the same colour. A picture not uploaded (yet) draws nothing.
    private bool TryTexture(Sprite? sprite, out uint texture, out TextureWindow window)
    {
        if (sprite == null)
        {
            texture = _whiteTexture != 0 ? _whiteTexture : _white;
            window = _whiteTexture != 0 ? new TextureWindow(_whiteU, _whiteV, 0, 0) : default;
            return true;
        }
        if (sprite.RendererData is not TextureHandle handle && !(sprite is PngSprite png && TryUpload(png, out handle)))
        {
            texture = 0;
            window = default;
            return false;
        }
        texture = handle.Texture.Id;
        window = new TextureWindow(handle.U0, handle.V0, handle.U1 - handle.U0, handle.V1 - handle.V0);
        return true;
    }

    // A picture that came over the network is uploaded the first time it is drawn, once: a file that does not
    // decode is marked so the screen paints its placeholder, and is not tried again every frame.
    private static bool TryUpload(PngSprite sprite, out TextureHandle handle)
    {
        handle = null!;
        if (sprite.DecodeFailed || sprite.IsReleased) return false;
        var image = Raylib.LoadImageFromMemory(".png", sprite.Png);
        if (image.Data == null || image.Width != sprite.Width || image.Height != sprite.Height)
        {
            if (image.Data != null) Raylib.UnloadImage(image);
            sprite.DecodeFailed = true;
            return false;
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        handle = new TextureHandle(texture);
        sprite.RendererData = handle;
        sprite.Released += s =>
        {
            if (s.RendererData is TextureHandle h) Raylib.UnloadTexture(h.Texture);
            s.RendererData = null;
        };
        return true;
    }

    // The image's rectangle, narrowed to the picture's own aspect when the image keeps it.
    private static (float X0, float Y0, float X1, float Y1) DrawnRect(Image image, Sprite? sprite)
    {
        var (x0, y0, w, h) = image.LocalRect;
        var x1 = x0 + w;
        var y1 = y0 + h;
        if (!image.PreserveAspect || sprite is not { Width: > 0, Height: > 0 }) return (x0, y0, x1, y1);
        var aspect = sprite.Width / (float)sprite.Height;
        if (w / h > aspect)
        {
            var nw = h * aspect;
            x0 += (w - nw) / 2;
            x1 = x0 + nw;
        }
        else
        {
            var nh = w / aspect;
            y0 += (h - nh) / 2;
            y1 = y0 + nh;
        }
        return (x0, y0, x1, y1);
    }

    // The whole picture, or the part of it a fill amount shows.
    private void DrawFilled(Image image, in Matrix3x2 m, float x0, float y0, float x1, float y1, in Ink ink)
    {
        var fill = Math.Clamp(image.FillAmount, 0f, 1f);
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal when fill < 1f:
                if (fill <= 0) return;
                if (image.FillFromEnd) Quad(m, x1 - (x1 - x0) * fill, y0, x1, y1, 1 - fill, 0, 1, 1, ink);
                else Quad(m, x0, y0, x0 + (x1 - x0) * fill, y1, 0, 0, fill, 1, ink);
                return;
            case FillMethod.Vertical when fill < 1f:
                if (fill <= 0) return;
                if (image.FillFromEnd) Quad(m, x0, y1 - (y1 - y0) * fill, x1, y1, 0, 0, 1, fill, ink);
                else Quad(m, x0, y0, x1, y0 + (y1 - y0) * fill, 0, 1 - fill, 1, 1, ink);
                return;
            case FillMethod.Radial360 when fill < 1f:
                if (fill <= 0) return;
                DrawRadial(m, x0, y0, x1, y1, fill, image.FillFromEnd, ink);
                return;
            default:
                Quad(m, x0, y0, x1, y1, 0, 0, 1, 1, ink);
                return;
        }
    }

    private static RColor Premultiplied(Color tint, float alpha)
    {
        static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
        return new RColor(B(tint.R * alpha), B(tint.G * alpha), B(tint.B * alpha), B(alpha));
    }

    // One quad of the local rectangle (x0, y0)-(x1, y1), y up, with texture coordinates u across and v down from the top.
    private void Quad(in Matrix3x2 m, float x0, float y0, float x1, float y1, float u0, float vTop, float u1, float vBottom, in Ink ink)
    {
        var tl = Vector2.Transform(new Vector2(x0, y1), m);
        var bl = Vector2.Transform(new Vector2(x0, y0), m);
        var br = Vector2.Transform(new Vector2(x1, y0), m);
        var tr = Vector2.Transform(new Vector2(x1, y1), m);
        _quads.Reserve(4);
        _quads.Ink(ink.Colour, ink.Grey);
        u0 = ink.Window.U(u0);
        u1 = ink.Window.U(u1);
        vTop = ink.Window.V(vTop);
        vBottom = ink.Window.V(vBottom);
        _quads.Vertex(u0, vTop, tl.X, tl.Y);
        _quads.Vertex(u0, vBottom, bl.X, bl.Y);
        _quads.Vertex(u1, vBottom, br.X, br.Y);
        _quads.Vertex(u1, vTop, tr.X, tr.Y);
    }

    private void DrawSliced(Sprite sprite, in Matrix3x2 m, float x0, float y0, float x1, float y1, in Ink ink)
    {
        Span<float> xs = stackalloc float[4], ys = stackalloc float[4], us = stackalloc float[6], vs = stackalloc float[6];
        NineSlice.Lay(sprite.Width, sprite.Height, sprite.PixelsPerUnit, sprite.Border, x0, y0, x1, y1, xs, ys, us, vs);
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                if (xs[col + 1] - xs[col] <= 0.0001f || ys[row + 1] - ys[row] <= 0.0001f) continue;
                Quad(m, xs[col], ys[row], xs[col + 1], ys[row + 1], us[2 * col], vs[2 * row], us[2 * col + 1], vs[2 * row + 1], ink);
            }
    }

    // A fan of wedges with fixed edges (RadialFill), so that a fill that moves redraws its last wedge alone.
    private void DrawRadial(in Matrix3x2 m, float x0, float y0, float x1, float y1, float fill, bool counterClockwise, in Ink ink)
    {
        var centre = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
        var half = new Vector2((x1 - x0) / 2, (y1 - y0) / 2);
        var segments = RadialFill.WedgesOf(fill);
        var centreScreen = Vector2.Transform(centre, m);
        var previous = RadialFill.Edge(centre, half, fill, 0, counterClockwise);
        // The batch draws quads only, so each wedge is a quad whose last corner repeats its third.
        _quads.Reserve(segments * 4);
        _quads.Ink(ink.Colour, ink.Grey);
        for (var i = 1; i <= segments; i++)
        {
            var next = RadialFill.Edge(centre, half, fill, i, counterClockwise);
            var nextScreen = Vector2.Transform(next, m);
            RadialVertex(centre, centreScreen, x0, y0, x1, y1, ink);
            RadialVertex(previous, Vector2.Transform(previous, m), x0, y0, x1, y1, ink);
            RadialVertex(next, nextScreen, x0, y0, x1, y1, ink);
            RadialVertex(next, nextScreen, x0, y0, x1, y1, ink);
            previous = next;
        }
    }

    /// <summary>
    /// For a radial fill, the box of what its fans between <paramref name="from"/> and <paramref name="to"/> draw
    /// differently (<see cref="RadialFill.Between"/>), in the units of the last <see cref="Boxes"/>; false for other
    /// fills, a turned or mirrored image, and whatever the fill's own rule leaves to the whole box.
    /// </summary>
    public bool TryBetween(int index, float from, float to, out Box box)
    {
        box = default;
        if (index < 0 || index >= _drawList.Count || _drawList[index].Node is not Image image) return false;
        if (image.FillMethod != FillMethod.Radial360 || image is ScratchCover) return false;
        var m = _drawList[index].World * _boxesTransform;
        // Only a scale and a move keep the box of the swept part's corners the box of the part.
        if (MathF.Abs(m.M12) > 1e-6f || MathF.Abs(m.M21) > 1e-6f) return false;
        var (x0, y0, x1, y1) = DrawnRect(image, image.Sprite);
        var swept = RadialFill.Between(new Vector2((x0 + x1) / 2, (y0 + y1) / 2), new Vector2((x1 - x0) / 2, (y1 - y0) / 2), from, to, image.FillFromEnd);
        if (swept is not { } rect) return false;
        box = Around(rect, m);
        return true;
    }

    private void RadialVertex(Vector2 local, Vector2 screen, float x0, float y0, float x1, float y1, in Ink ink) =>
        _quads.Vertex(ink.Window.U((local.X - x0) / (x1 - x0)), ink.Window.V((y1 - local.Y) / (y1 - y0)), screen.X, screen.Y);

    private void DrawLabel(Label label, in Matrix3x2 m, float alpha)
    {
        var a = label.Color.A * alpha;
        if (a <= 0.002f || label.Text.Length == 0) return;
        var layout = Layout(label);
        var scaleY = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var rotation = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        var size = label.FontSize;
        var pixelSize = size * scaleY * _pixelsPerUnit;
        var lineHeight = size * FontMeasurer.LineHeight;
        var (x0, y0, w, h) = label.LocalRect;
        var blockHeight = lineHeight * layout.Lines.Length;
        var top = label.VerticalAlignment switch
        {
            TextVerticalAlign.Top => y0 + h,
            TextVerticalAlign.Bottom => y0 + blockHeight,
            _ => y0 + h / 2 + blockHeight / 2,
        };
        // Glyphs sit a little low in their line box; lifting them by a tenth of the size centres capitals optically.
        top += size * 0.06f;
        var colour = Premultiplied(label.Color, a);
        var shadow = label.ShadowColor.A > 0 ? Premultiplied(label.ShadowColor, label.ShadowColor.A * alpha) : default;
        for (var i = 0; i < layout.Lines.Length; i++)
        {
            var lineWidth = layout.Widths[i];
            var left = label.Alignment switch
            {
                TextAlign.Left => x0,
                TextAlign.Right => x0 + w - lineWidth,
                _ => x0 + w / 2 - lineWidth / 2,
            };
            var lineTop = top - i * lineHeight - (lineHeight - size) / 2;
            var text = layout.Lines[i];
            if (shadow.A > 0)
            {
                var sp = Vector2.Transform(new Vector2(left + label.ShadowOffset.X, lineTop + label.ShadowOffset.Y), m);
                _textDrawer.DrawLine(text, label.Style, pixelSize, sp, rotation, size * scaleY, shadow);
            }
            var p = Vector2.Transform(new Vector2(left, lineTop), m);
            _textDrawer.DrawLine(text, label.Style, pixelSize, p, rotation, size * scaleY, colour);
        }
    }

    private LabelLayout Layout(Label label)
    {
        if (label.RendererData is not LabelLayout layout)
        {
            layout = new LabelLayout();
            label.RendererData = layout;
        }
        // A wrapped or cut text depends on the box's width as well as on the text.
        var box = label.Wrap || label.Ellipsize ? label.Size.X : -1;
        if (layout.Version == label.Version && layout.BoxWidth == box) return layout;
        layout.Version = label.Version;
        layout.BoxWidth = box;
        var lines = new List<string>();
        if (label.Wrap && box > 0) TextWrap.Lines(label.Text, box, label.FontSize, label.Style, _text, lines);
        else lines.AddRange(label.ShownText.Split('\n'));
        layout.Lines = lines.Select(FontMeasurer.CodePoints).ToArray();
        layout.Widths = new float[layout.Lines.Length];
        layout.BlockWidth = 0;
        for (var i = 0; i < layout.Lines.Length; i++)
        {
            layout.Widths[i] = _text.LineWidth(layout.Lines[i], label.FontSize, label.Style);
            layout.BlockWidth = MathF.Max(layout.BlockWidth, layout.Widths[i]);
        }
        return layout;
    }
}
