using RL = Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws particles as points out of one vertex buffer, written once a camera's pass with every point staged
/// for it (as the quads are, see <see cref="QuadDrawer"/>): one vertex and one primitive a particle, where a
/// quad costs software GL four vertices and two triangles.
/// A point shows only while its centre is in view and up to the largest size GL draws, so the particle pass
/// hands the others to <see cref="QuadDrawer"/>. Unavailable (null from <see cref="TryCreate"/>) where GL's
/// own entry points for points cannot be found; every particle is a quad then.
/// </summary>
internal sealed unsafe class PointDrawer : IDisposable
{
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private const int StartCapacity = 16384;

    private readonly GlPointEntries _gl;
    private readonly RL.Shader _shader;
    private readonly int _mvp, _pixelsPerUnit;
    private readonly uint _position, _size, _color;
    private readonly uint _vao;
    private uint _vertices;
    private int _capacity;
    private readonly PointList _staged = new();
    private bool _disposed;

    private PointDrawer(GlPointEntries gl)
    {
        _gl = gl;
        // Left at zero where GL answers nothing, which leaves the points unused.
        float* range = stackalloc float[2] { 0f, 0f };
        gl.GetFloatv(GlPointEntries.AliasedPointSizeRange, range);
        MaxPixels = range[1];
        gl.Enable(GlPointEntries.ProgramPointSize);

        _shader = CompiledShader.Load("particle point", PointShaderSource.Vertex, PointShaderSource.Fragment);
        _mvp = RL.Raylib.GetShaderLocation(_shader, "mvp");
        _pixelsPerUnit = RL.Raylib.GetShaderLocation(_shader, "pixelsPerUnit");
        _position = (uint)RL.Raylib.GetShaderLocationAttrib(_shader, "vertexPosition");
        _size = (uint)RL.Raylib.GetShaderLocationAttrib(_shader, "pointWorldSize");
        _color = (uint)RL.Raylib.GetShaderLocationAttrib(_shader, "vertexColor");
        _vao = RL.Rlgl.LoadVertexArray();
        RL.Rlgl.EnableVertexArray(_vao);
        Grow(StartCapacity);
        RL.Rlgl.DisableVertexArray();
    }

    /// <summary>The widest point GL draws, in pixels.</summary>
    public float MaxPixels { get; }

    /// <summary>A drawer of points, or null where GL's entry points for them cannot be found or it draws no point wider than a pixel.</summary>
    public static PointDrawer TryCreate()
    {
        var gl = GlPointEntries.Load();
        if (gl == null) return null;
        var drawer = new PointDrawer(gl);
        if (drawer.MaxPixels > 1f) return drawer;
        drawer.Dispose();
        return null;
    }

    /// <summary>Starts a camera's pass with nothing staged.</summary>
    public void BeginPass() => _staged.Count = 0;

    /// <summary>Stages <paramref name="points"/>; returns the number of the first of them.</summary>
    public int Stage(ReadOnlySpan<PointVertex> points)
    {
        int first = _staged.Count;
        _staged.AddRange(points);
        return first;
    }

    /// <summary>Writes everything staged to the buffer, grown to hold it if need be; once a pass, before it draws.</summary>
    public void Upload()
    {
        int count = _staged.Count;
        if (count == 0) return;
        if (count > _capacity)
        {
            RL.Rlgl.EnableVertexArray(_vao);
            Grow(Math.Max(_capacity * 2, count));
            RL.Rlgl.DisableVertexArray();
        }
        fixed (PointVertex* data = _staged.Vertices)
            RL.Rlgl.UpdateVertexBuffer(_vertices, data, count * PointVertex.Size, 0);
    }

    /// <summary>
    /// Draws <paramref name="count"/> uploaded points from <paramref name="first"/> on with <paramref name="texture"/>
    /// inside a 3D pass; <paramref name="pixelsPerUnit"/> is the size on screen of a unit seen at depth 1 (at any
    /// depth, for an orthographic camera).
    /// </summary>
    public void Draw(RL.Texture2D texture, int first, int count, float pixelsPerUnit)
    {
        if (count == 0) return;
        RL.Rlgl.EnableShader(_shader.Id);
        var mvp = RL.Raymath.MatrixMultiply(RL.Rlgl.GetMatrixModelview(), RL.Rlgl.GetMatrixProjection());
        RL.Raylib.SetShaderValueMatrix(_shader, _mvp, mvp);
        RL.Raylib.SetShaderValue(_shader, _pixelsPerUnit, pixelsPerUnit, RL.ShaderUniformDataType.Float);
        RL.Rlgl.ActiveTextureSlot(0);
        RL.Rlgl.EnableTexture(texture.Id);
        RL.Rlgl.EnableVertexArray(_vao);
        _gl.DrawArrays(GlPointEntries.Points, first, count);
        RL.Rlgl.DisableVertexArray();
        RL.Rlgl.DisableTexture();
        RL.Rlgl.DisableShader();
    }

    private void Grow(int points)
    {
        if (_vertices != 0) RL.Rlgl.UnloadVertexBuffer(_vertices);
        _capacity = points;
        _vertices = RL.Rlgl.LoadVertexBuffer(null, points * PointVertex.Size, true);
        RL.Rlgl.SetVertexAttribute(_position, 3, GlFloat, false, PointVertex.Size, PointVertex.PositionOffset);
        RL.Rlgl.SetVertexAttribute(_size, 1, GlFloat, false, PointVertex.Size, PointVertex.SizeOffset);
        RL.Rlgl.SetVertexAttribute(_color, 4, GlUnsignedByte, true, PointVertex.Size, PointVertex.ColorOffset);
        RL.Rlgl.EnableVertexAttribute(_position);
        RL.Rlgl.EnableVertexAttribute(_size);
        RL.Rlgl.EnableVertexAttribute(_color);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        RL.Rlgl.UnloadVertexArray(_vao);
        RL.Rlgl.UnloadVertexBuffer(_vertices);
        RL.Raylib.UnloadShader(_shader);
    }
}
