using RL = Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws quads whose corners the CPU has placed (see <see cref="QuadList"/>) with the quad shader, as plain
/// indexed triangles out of one vertex buffer. Software GL sets up each instance of an instanced draw as a
/// draw of its own, about a microsecond apiece, which for thousands of particles cost far more than writing
/// their four corners here. Every quad of a camera's pass is staged first and the buffer written once, before
/// the pass draws: writing into a buffer that queued draws still read makes software GL finish all of them first.
/// </summary>
internal sealed unsafe class QuadDrawer : IDisposable
{
    /// <summary>Quads one draw call reaches with 16-bit indices; more are drawn in further calls from further on in the buffer.</summary>
    private const int QuadsPerCall = 16384;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    private readonly RL.Shader _shader;
    private readonly int _mvp;
    private readonly uint _position, _texCoord, _color;
    private readonly uint _vao, _indices;
    private uint _vertices;
    private int _capacity;
    private bool _disposed;

    public QuadDrawer()
    {
        _shader = CompiledShader.Load("quad", QuadShaderSource.Vertex, QuadShaderSource.Fragment);
        _mvp = RL.Raylib.GetShaderLocation(_shader, "mvp");
        _position = (uint)RL.Raylib.GetShaderLocationAttrib(_shader, "vertexPosition");
        _texCoord = (uint)RL.Raylib.GetShaderLocationAttrib(_shader, "vertexTexCoord");
        _color = (uint)RL.Raylib.GetShaderLocationAttrib(_shader, "vertexColor");

        var indices = new ushort[QuadsPerCall * 6];
        for (int q = 0; q < QuadsPerCall; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }
        _vao = RL.Rlgl.LoadVertexArray();
        RL.Rlgl.EnableVertexArray(_vao);
        fixed (ushort* data = indices)
            _indices = RL.Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(ushort), false);
        Grow(QuadsPerCall);
        RL.Rlgl.DisableVertexArray();
    }

    /// <summary>The quads of the pass, in the order they are staged; writers may add to it directly, noting where theirs start.</summary>
    public QuadList Staged { get; } = new();

    /// <summary>Starts a camera's pass with nothing staged.</summary>
    public void BeginPass() => Staged.Count = 0;

    /// <summary>Stages the quads of <paramref name="vertices"/> (four corners each); returns the number of the first of them.</summary>
    public int Stage(ReadOnlySpan<QuadVertex> vertices)
    {
        int first = Staged.Count;
        Staged.AddCorners(vertices);
        return first;
    }

    /// <summary>Writes everything staged to the buffer, grown to hold it if need be; once a pass, before it draws.</summary>
    public void Upload()
    {
        int quads = Staged.Count;
        if (quads == 0) return;
        if (quads > _capacity)
        {
            RL.Rlgl.EnableVertexArray(_vao);
            Grow(Math.Max(_capacity * 2, quads));
            RL.Rlgl.DisableVertexArray();
        }
        fixed (QuadVertex* data = Staged.Vertices)
            RL.Rlgl.UpdateVertexBuffer(_vertices, data, quads * 4 * QuadVertex.Size, 0);
    }

    /// <summary>Draws <paramref name="quads"/> uploaded quads from <paramref name="first"/> on with <paramref name="texture"/>, inside a 3D pass.</summary>
    public void Draw(RL.Texture2D texture, int first, int quads)
    {
        if (quads == 0) return;
        RL.Rlgl.EnableShader(_shader.Id);
        var mvp = RL.Raymath.MatrixMultiply(RL.Rlgl.GetMatrixModelview(), RL.Rlgl.GetMatrixProjection());
        RL.Raylib.SetShaderValueMatrix(_shader, _mvp, mvp);
        RL.Rlgl.ActiveTextureSlot(0);
        RL.Rlgl.EnableTexture(texture.Id);
        RL.Rlgl.EnableVertexArray(_vao);
        for (int done = 0; done < quads; done += QuadsPerCall)
        {
            PointAttributes((first + done) * 4 * QuadVertex.Size);
            RL.Rlgl.DrawVertexArrayElements(0, Math.Min(QuadsPerCall, quads - done) * 6, null);
        }
        RL.Rlgl.DisableVertexArray();
        RL.Rlgl.DisableTexture();
        RL.Rlgl.DisableShader();
    }

    private void Grow(int quads)
    {
        if (_vertices != 0) RL.Rlgl.UnloadVertexBuffer(_vertices);
        _capacity = quads;
        _vertices = RL.Rlgl.LoadVertexBuffer(null, quads * 4 * QuadVertex.Size, true);
        PointAttributes(0);
        RL.Rlgl.EnableVertexAttribute(_position);
        RL.Rlgl.EnableVertexAttribute(_texCoord);
        RL.Rlgl.EnableVertexAttribute(_color);
    }

    /// <summary>Points the vertex array's attributes at the quads from <paramref name="offset"/> bytes into the buffer on.</summary>
    private void PointAttributes(int offset)
    {
        RL.Rlgl.EnableVertexBuffer(_vertices);
        RL.Rlgl.SetVertexAttribute(_position, 3, GlFloat, false, QuadVertex.Size, offset + QuadVertex.PositionOffset);
        RL.Rlgl.SetVertexAttribute(_texCoord, 2, GlFloat, false, QuadVertex.Size, offset + QuadVertex.TexCoordOffset);
        RL.Rlgl.SetVertexAttribute(_color, 4, GlUnsignedByte, true, QuadVertex.Size, offset + QuadVertex.ColorOffset);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        RL.Rlgl.UnloadVertexArray(_vao);
        RL.Rlgl.UnloadVertexBuffer(_vertices);
        RL.Rlgl.UnloadVertexBuffer(_indices);
        RL.Raylib.UnloadShader(_shader);
    }
}
