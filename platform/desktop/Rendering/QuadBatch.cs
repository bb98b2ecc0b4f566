using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace AppCore.Desktop.Rendering;

/// <summary>
/// The frame's textured quads, gathered in native memory and handed to OpenGL once per frame. It does what rlgl's own
/// batch does, in a quarter of the bytes and in pieces of a few kilobytes: a driver with a thread of its own (Mesa's)
/// copies small pieces and goes on, where rlgl's one upload of the whole frame's vertices, 48 bytes each, makes the
/// game's loop wait for that thread to finish everything queued before it. A vertex is its place (two floats), its
/// texture coordinate (two 16-bit fractions: a 4096-pixel texture is addressed to a sixteenth of a pixel) and its
/// premultiplied colour; how grey a picture is goes with each run of quads instead, as the shader's normal.
/// </summary>
internal sealed unsafe partial class QuadBatch : IDisposable
{
    private const int MaxQuads = 8192;
    private const int MaxVertices = MaxQuads * 4;
    private const int VertexBytes = 16;
    // Several buffers in turn: refilling the one the previous frame drew from would wait for that frame.
    private const int Sets = 4;
    // Well under what Mesa's driver thread copies instead of waiting for (8 KB).
    private const int UploadPiece = 6 * 1024;
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private const int GlUnsignedShort = 0x1403;
    private const int PositionLocation = 0;
    private const int TexCoordLocation = 1;
    private const int NormalLocation = 2;
    private const int ColourLocation = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct PackedVertex
    {
        public float X, Y;
        public ushort U, V;
        public byte R, G, B, A;
    }

    private readonly PackedVertex* _vertexData;
    // The corners' order never changes, so one index buffer serves every set.
    private readonly uint _indices;
    private readonly (uint Vao, uint Vertices)[] _sets = new (uint, uint)[Sets];
    private readonly List<(uint Texture, float Grey, int First, int Count)> _draws = new(64);
    private Shader _shader;
    private uint _locatedShader;
    private int _fontSheetLocation = -1, _fontPagesLocation = -1;
    private (uint Host, uint Sheet, Vector3 Split) _fontSheet;
    private Matrix4x4 _mvp;
    private int _vertices;
    private int _set;
    private uint _texture;
    private float _grey;
    private int _runStart;
    private byte _r, _g, _b, _a;
    private bool _disposed;

    public QuadBatch()
    {
        _vertexData = (PackedVertex*)NativeMemory.AllocZeroed((nuint)(MaxVertices * VertexBytes));
        var indices = new ushort[MaxQuads * 6];
        for (var q = 0; q < MaxQuads; q++)
        {
            var i = q * 6;
            var v = (ushort)(q * 4);
            // Two triangles per quad, corners in the order they are given: 0 1 2 and 0 2 3.
            indices[i] = v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }
        for (var s = 0; s < Sets; s++)
        {
            var vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            var vertices = Describe();
            // The index buffer is made inside the first vertex array and bound into the others.
            if (s == 0)
                fixed (ushort* data = indices)
                    _indices = Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(ushort), false);
            else
                Rlgl.EnableVertexBufferElement(_indices);
            Rlgl.DisableVertexArray();
            _sets[s] = (vao, vertices);
        }
    }

    // The vertex buffer of the bound vertex array and its attributes. The locations are the ones raylib binds every
    // shader's inputs to; the normal has no array, so each run of quads sets it once.
    private static uint Describe()
    {
        var vertices = Rlgl.LoadVertexBuffer(null, MaxVertices * VertexBytes, true);
        Rlgl.SetVertexAttribute(PositionLocation, 2, GlFloat, false, VertexBytes, 0);
        Rlgl.EnableVertexAttribute(PositionLocation);
        Rlgl.SetVertexAttribute(TexCoordLocation, 2, GlUnsignedShort, true, VertexBytes, 8);
        Rlgl.EnableVertexAttribute(TexCoordLocation);
        Rlgl.SetVertexAttribute(ColourLocation, 4, GlUnsignedByte, true, VertexBytes, 12);
        Rlgl.EnableVertexAttribute(ColourLocation);
        Rlgl.DisableVertexAttribute(NormalLocation);
        return vertices;
    }

    /// <summary>The draw calls and vertices handed over since the last <see cref="Begin"/>.</summary>
    public (int DrawCalls, int Vertices) Last { get; private set; }

    /// <summary>
    /// Has quads of texture <paramref name="host"/> read the rows below its <paramref name="hostHeight"/> from
    /// <paramref name="sheet"/>, as the shader's fontSheet says.
    /// </summary>
    public void UseFontSheet(uint host, uint sheet, int hostHeight, int sheetHeight)
    {
        var addressed = (float)(hostHeight + sheetHeight);
        _fontSheet = (host, sheet, new Vector3(hostHeight / addressed, addressed / hostHeight, addressed / sheetHeight));
    }

    // Every texture but the atlas paired with the sheet reads its own rows only.
    private static readonly Vector3 NoSheet = new(2, 1, 1);

    /// <summary>Starts a frame's quads, drawn with <paramref name="shader"/> under rlgl's current view and projection.</summary>
    public void Begin(Shader shader)
    {
        _shader = shader;
        if (_locatedShader != shader.Id)
        {
            _locatedShader = shader.Id;
            _fontSheetLocation = Raylib.GetShaderLocation(shader, "fontSheet");
            _fontPagesLocation = Raylib.GetShaderLocation(shader, "fontPages");
        }
        _mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        _vertices = 0;
        _runStart = 0;
        _texture = 0;
        _grey = 0;
        _draws.Clear();
        Last = (0, 0);
    }

    /// <summary>The texture the next quads sample.</summary>
    public void SetTexture(uint texture)
    {
        if (texture == _texture) return;
        CloseRun();
        _texture = texture;
    }

    /// <summary>The colour, premultiplied, and the grey amount of the next quads.</summary>
    public void Ink(Raylib_cs.Color colour, float grey)
    {
        (_r, _g, _b, _a) = (colour.R, colour.G, colour.B, colour.A);
        if (grey == _grey) return;
        CloseRun();
        _grey = grey;
    }

    /// <summary>Makes room for <paramref name="vertices"/> more, handing over what is gathered when there is none.</summary>
    public void Reserve(int vertices)
    {
        if (_vertices + vertices <= MaxVertices) return;
        Submit();
    }

    /// <summary>One corner: its texture coordinate (0 to 1) and its place.</summary>
    public void Vertex(float u, float v, float x, float y)
    {
        ref var vertex = ref _vertexData[_vertices++];
        vertex.X = x;
        vertex.Y = y;
        vertex.U = Fraction(u);
        vertex.V = Fraction(v);
        vertex.R = _r;
        vertex.G = _g;
        vertex.B = _b;
        vertex.A = _a;
    }

    private static ushort Fraction(float value) => (ushort)Math.Clamp((int)(value * 65535f + 0.5f), 0, 65535);

    /// <summary>Draws what was gathered since <see cref="Begin"/> or the last submission.</summary>
    public void Submit()
    {
        if (_disposed) return;
        CloseRun();
        if (_vertices == 0) return;
        var set = _sets[_set];
        _set = (_set + 1) % Sets;
        var bytes = _vertices * VertexBytes;
        for (var offset = 0; offset < bytes; offset += UploadPiece)
            Rlgl.UpdateVertexBuffer(set.Vertices, (byte*)_vertexData + offset, Math.Min(UploadPiece, bytes - offset), offset);

        Rlgl.EnableShader(_shader.Id);
        var locations = _shader.Locs;
        Rlgl.SetUniformMatrix(locations[(int)ShaderLocationIndex.MatrixMvp], _mvp);
        var white = new Vector4(1, 1, 1, 1);
        if (locations[(int)ShaderLocationIndex.ColorDiffuse] >= 0)
            Rlgl.SetUniform(locations[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        var unit = 0;
        if (locations[(int)ShaderLocationIndex.MapAlbedo] >= 0)
            Rlgl.SetUniform(locations[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.EnableVertexArray(set.Vao);
        var sheetUnit = 1;
        if (_fontPagesLocation >= 0 && _fontSheet.Sheet != 0)
        {
            Rlgl.SetUniform(_fontPagesLocation, &sheetUnit, (int)ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(sheetUnit);
            Rlgl.EnableTexture(_fontSheet.Sheet);
        }
        Rlgl.ActiveTextureSlot(0);
        var calls = 0;
        var split = new Vector3(float.NaN);
        foreach (var (texture, grey, first, count) in _draws)
        {
            var normal = new Vector3(grey, 0, 0);
            Rlgl.SetVertexAttributeDefault(NormalLocation, &normal, (int)ShaderAttributeDataType.Vec3, 3);
            var wanted = texture == _fontSheet.Host && _fontSheet.Sheet != 0 ? _fontSheet.Split : NoSheet;
            if (_fontSheetLocation >= 0 && wanted != split)
            {
                split = wanted;
                Rlgl.SetUniform(_fontSheetLocation, &split, (int)ShaderUniformDataType.Vec3, 1);
            }
            Rlgl.EnableTexture(texture);
            DrawVertexArrayElements(first / 4 * 6, count / 4 * 6, null);
            calls++;
        }
        var none = Vector3.Zero;
        Rlgl.SetVertexAttributeDefault(NormalLocation, &none, (int)ShaderAttributeDataType.Vec3, 3);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Last = (Last.DrawCalls + calls, Last.Vertices + _vertices);
        _vertices = 0;
        _runStart = 0;
        _draws.Clear();
    }

    private void CloseRun()
    {
        if (_vertices > _runStart) _draws.Add((_texture, _grey, _runStart, _vertices - _runStart));
        _runStart = _vertices;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var (vao, vertices) in _sets)
        {
            UnloadVertexBuffer(vertices);
            UnloadVertexArray(vao);
        }
        UnloadVertexBuffer(_indices);
        NativeMemory.Free(_vertexData);
    }

    // rlgl's own calls that the bindings leave out.
    [LibraryImport("raylib", EntryPoint = "rlDrawVertexArrayElements")]
    private static partial void DrawVertexArrayElements(int offset, int count, void* buffer);

    [LibraryImport("raylib", EntryPoint = "rlUnloadVertexBuffer")]
    private static partial void UnloadVertexBuffer(uint id);

    [LibraryImport("raylib", EntryPoint = "rlUnloadVertexArray")]
    private static partial void UnloadVertexArray(uint id);
}
