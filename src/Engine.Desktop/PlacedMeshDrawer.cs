using System.Numerics;
using RL = Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws the solid, untextured batches of small meshes with their corners placed in the world on the CPU,
/// out of one vertex buffer, in place of one instanced draw per batch. Software GL sets up every instance of
/// an instanced draw as a draw of its own and applies and inverts the instance's matrix at every vertex;
/// a crowd's thousands of limbs cost it more that way than placing their few corners here does, and every
/// batch of a pass lands in a few draw calls. Every placed mesh of a camera's pass is staged first and the
/// buffers written once, before the pass draws (as the quads are, see <see cref="QuadDrawer"/>).
/// </summary>
internal sealed unsafe class PlacedMeshDrawer : IDisposable
{
    /// <summary>Meshes of more corners than this keep their instanced draw: they are few, and placing them costs more than it saves.</summary>
    public const int MaxMeshVertices = 256;
    /// <summary>Corners one draw call reaches with 16-bit indices; further ones go in a further stretch of the buffer.</summary>
    private const int VerticesPerStretch = ushort.MaxValue + 1;
    private const int GlFloat = 0x1406;

    /// <summary>Indices of one stretch of the buffer drawn together: of one or more batches staged one after the other.</summary>
    private struct Piece
    {
        public int StretchStart, FirstIndex, Indices;
    }

    private readonly RL.Shader _shader;
    private readonly int _mvp, _lightDir, _lightColor, _ambient, _lighting;
    private readonly uint _position, _normal, _color;
    private readonly uint _vao;
    private uint _vertexBuffer, _indexBuffer;
    private int _vertexCapacity, _indexCapacity;
    private PlacedVertex[] _vertices = new PlacedVertex[4096];
    private ushort[] _indices = new ushort[8192];
    private Piece[] _pieces = new Piece[64];
    private int _vertexCount, _indexCount, _pieceCount, _stretchStart;
    private bool _disposed;

    public PlacedMeshDrawer()
    {
        _shader = CompiledShader.Load("placed mesh", PlacedShaderSource.Vertex, PlacedShaderSource.Fragment);
        _mvp = RL.Raylib.GetShaderLocation(_shader, "mvp");
        _lightDir = RL.Raylib.GetShaderLocation(_shader, "lightDirection");
        _lightColor = RL.Raylib.GetShaderLocation(_shader, "lightColor");
        _ambient = RL.Raylib.GetShaderLocation(_shader, "ambientColor");
        _lighting = RL.Raylib.GetShaderLocation(_shader, "lighting");
        _position = (uint)RL.Raylib.GetShaderLocationAttrib(_shader, "vertexPosition");
        _normal = (uint)RL.Raylib.GetShaderLocationAttrib(_shader, "vertexNormal");
        _color = (uint)RL.Raylib.GetShaderLocationAttrib(_shader, "vertexColor");
        _vao = RL.Rlgl.LoadVertexArray();
        RL.Rlgl.EnableVertexArray(_vao);
        GrowVertices(_vertices.Length);
        GrowIndices(_indices.Length);
        RL.Rlgl.DisableVertexArray();
    }

    /// <summary>Whether <paramref name="mesh"/> is drawn placed when its batch is solid and untextured.</summary>
    public static bool Places(GpuMesh mesh) => mesh.PlacedPositions != null;

    /// <summary>Starts a camera's pass with nothing staged.</summary>
    public void BeginPass()
    {
        _vertexCount = _indexCount = _pieceCount = _stretchStart = 0;
    }

    /// <summary>
    /// Places <paramref name="count"/> instances of <paramref name="mesh"/> (their model matrices transposed for
    /// GL, their colours in the bottom rows, as the batches keep them) after everything staged so far; returns
    /// the pieces they were staged in, for <see cref="Draw"/>.
    /// </summary>
    public (int First, int Count) Stage(GpuMesh mesh, Matrix4x4[] instances, int count)
    {
        int first = _pieceCount;
        var positions = mesh.PlacedPositions;
        var normals = mesh.PlacedNormals;
        var indices = mesh.PlacedIndices;
        int corners = positions.Length;
        EnsureStaging(_vertexCount + corners * count, _indexCount + indices.Length * count);
        for (int i = 0; i < count; i++)
        {
            if (_vertexCount + corners - _stretchStart > VerticesPerStretch) _stretchStart = _vertexCount;
            if (_pieceCount == first || _pieces[_pieceCount - 1].StretchStart != _stretchStart)
            {
                if (_pieceCount == _pieces.Length) Array.Resize(ref _pieces, _pieceCount * 2);
                _pieces[_pieceCount++] = new Piece { StretchStart = _stretchStart, FirstIndex = _indexCount };
            }

            ref readonly var instance = ref instances[i];
            // Back from GL's columns to our rows, without the colour the bottom row carries.
            var model = new Matrix4x4(
                instance.M11, instance.M21, instance.M31, 0f,
                instance.M12, instance.M22, instance.M32, 0f,
                instance.M13, instance.M23, instance.M33, 0f,
                instance.M14, instance.M24, instance.M34, 1f);
            var color = new Vector4(instance.M41, instance.M42, instance.M43, instance.M44);
            // Normals turn by the inverse transpose, as the instanced shader turns them, so a stretched part is lit alike.
            var normalTurn = Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model;

            int at = _vertexCount;
            for (int v = 0; v < corners; v++)
            {
                ref var corner = ref _vertices[at + v];
                corner.Position = Vector3.Transform(positions[v], model);
                corner.Normal = Vector3.TransformNormal(normals[v], normalTurn);
                corner.Color = color;
            }
            int offset = at - _stretchStart;
            for (int n = 0; n < indices.Length; n++) _indices[_indexCount + n] = (ushort)(offset + indices[n]);
            _vertexCount += corners;
            _indexCount += indices.Length;
            _pieces[_pieceCount - 1].Indices += indices.Length;
        }
        return (first, _pieceCount - first);
    }

    /// <summary>Writes everything staged to the buffers, grown to hold it if need be; once a pass, before it draws.</summary>
    public void Upload()
    {
        if (_indexCount == 0) return;
        RL.Rlgl.EnableVertexArray(_vao);
        if (_vertexCount > _vertexCapacity) GrowVertices(Math.Max(_vertexCapacity * 2, _vertexCount));
        if (_indexCount > _indexCapacity) GrowIndices(Math.Max(_indexCapacity * 2, _indexCount));
        fixed (PlacedVertex* data = _vertices)
            RL.Rlgl.UpdateVertexBuffer(_vertexBuffer, data, _vertexCount * PlacedVertex.Size, 0);
        fixed (ushort* data = _indices)
            RL.Rlgl.UpdateVertexBufferElements(_indexBuffer, data, _indexCount * sizeof(ushort), 0);
        RL.Rlgl.DisableVertexArray();
    }

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        RL.Raylib.SetShaderValue(_shader, _lightDir, direction, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(_shader, _lightColor, color, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(_shader, _ambient, ambient, RL.ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Draws <paramref name="count"/> staged pieces from <paramref name="first"/> on inside a 3D pass, lit or
    /// plain; neighbours in one stretch go in one call. Returns the draw calls issued.
    /// </summary>
    public int Draw(int first, int count, bool lit)
    {
        if (count == 0) return 0;
        RL.Rlgl.EnableShader(_shader.Id);
        var mvp = RL.Raymath.MatrixMultiply(RL.Rlgl.GetMatrixModelview(), RL.Rlgl.GetMatrixProjection());
        RL.Raylib.SetShaderValueMatrix(_shader, _mvp, mvp);
        RL.Raylib.SetShaderValue(_shader, _lighting, lit ? 1f : 0f, RL.ShaderUniformDataType.Float);
        RL.Rlgl.EnableVertexArray(_vao);
        int calls = 0;
        int p = first, end = first + count;
        while (p < end)
        {
            var piece = _pieces[p++];
            int indices = piece.Indices;
            while (p < end && _pieces[p].StretchStart == piece.StretchStart && _pieces[p].FirstIndex == piece.FirstIndex + indices)
                indices += _pieces[p++].Indices;
            PointAttributes(piece.StretchStart * PlacedVertex.Size);
            RL.Rlgl.DrawVertexArrayElements(piece.FirstIndex, indices, null);
            calls++;
        }
        RL.Rlgl.DisableVertexArray();
        RL.Rlgl.DisableShader();
        return calls;
    }

    private void EnsureStaging(int vertices, int indices)
    {
        if (vertices > _vertices.Length) Array.Resize(ref _vertices, Math.Max(vertices, _vertices.Length * 2));
        if (indices > _indices.Length) Array.Resize(ref _indices, Math.Max(indices, _indices.Length * 2));
    }

    private void GrowVertices(int vertices)
    {
        if (_vertexBuffer != 0) RL.Rlgl.UnloadVertexBuffer(_vertexBuffer);
        _vertexCapacity = vertices;
        _vertexBuffer = RL.Rlgl.LoadVertexBuffer(null, vertices * PlacedVertex.Size, true);
        PointAttributes(0);
        RL.Rlgl.EnableVertexAttribute(_position);
        RL.Rlgl.EnableVertexAttribute(_normal);
        RL.Rlgl.EnableVertexAttribute(_color);
    }

    /// <summary>A new index buffer, bound to the vertex array, which must be enabled.</summary>
    private void GrowIndices(int indices)
    {
        if (_indexBuffer != 0) RL.Rlgl.UnloadVertexBuffer(_indexBuffer);
        _indexCapacity = indices;
        _indexBuffer = RL.Rlgl.LoadVertexBufferElement(null, indices * sizeof(ushort), true);
    }

    /// <summary>Points the vertex array's attributes at the corners from <paramref name="offset"/> bytes into the buffer on.</summary>
    private void PointAttributes(int offset)
    {
        RL.Rlgl.EnableVertexBuffer(_vertexBuffer);
        RL.Rlgl.SetVertexAttribute(_position, 3, GlFloat, false, PlacedVertex.Size, offset + PlacedVertex.PositionOffset);
        RL.Rlgl.SetVertexAttribute(_normal, 3, GlFloat, false, PlacedVertex.Size, offset + PlacedVertex.NormalOffset);
        RL.Rlgl.SetVertexAttribute(_color, 4, GlFloat, false, PlacedVertex.Size, offset + PlacedVertex.ColorOffset);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        RL.Rlgl.UnloadVertexArray(_vao);
        RL.Rlgl.UnloadVertexBuffer(_vertexBuffer);
        RL.Rlgl.UnloadVertexBuffer(_indexBuffer);
        RL.Raylib.UnloadShader(_shader);
    }
}
