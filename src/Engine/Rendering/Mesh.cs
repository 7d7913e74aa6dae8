using System.Numerics;

namespace Engine;

/// <summary>
/// Triangle geometry in local space. Front faces wind clockwise seen from outside, so the normal of a
/// triangle (a, b, c) is cross(b - a, c - a). The backend re-uploads a mesh whenever <see cref="Version"/> moves.
/// </summary>
public sealed class Mesh : EngineObject, IAssetCopy
{
    internal Vector3[] vertices = Array.Empty<Vector3>();
    internal Vector3[] normals = Array.Empty<Vector3>();
    internal Vector2[] uv = Array.Empty<Vector2>();
    internal int[] triangles = Array.Empty<int>();
    private Vector3 _boundsMin, _boundsMax;
    private bool _boundsDirty;

    public Mesh() { }

    public Mesh(string name) => Name = name;

    /// <summary>A deep copy: changing the copy leaves <paramref name="other"/> as it was.</summary>
    public Mesh(Mesh other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Name = other.Name;
        vertices = (Vector3[])other.vertices.Clone();
        normals = (Vector3[])other.normals.Clone();
        uv = (Vector2[])other.uv.Clone();
        triangles = (int[])other.triangles.Clone();
        _boundsMin = other._boundsMin;
        _boundsMax = other._boundsMax;
        _boundsDirty = other._boundsDirty;
        Version = 1;
    }

    EngineObject IAssetCopy.CopyAsset() => new Mesh(this) { Name = Name + "(Clone)" };

    /// <summary>Moves on every change of the geometry; a renderer compares it with what it uploaded.</summary>
    public int Version { get; private set; }

    public int VertexCount => vertices.Length;
    public int TriangleIndexCount => triangles.Length;

    /// <summary>A copy of the positions; assign an array to change them.</summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])vertices.Clone();
        set
        {
            vertices = value == null ? Array.Empty<Vector3>() : (Vector3[])value.Clone();
            _boundsDirty = true;
            Changed();
        }
    }

    /// <summary>A copy of the per-vertex normals (empty until set or recalculated).</summary>
    public Vector3[] Normals
    {
        get => (Vector3[])normals.Clone();
        set
        {
            normals = value == null ? Array.Empty<Vector3>() : (Vector3[])value.Clone();
            Changed();
        }
    }

    /// <summary>A copy of the first texture-coordinate set.</summary>
    public Vector2[] UV
    {
        get => (Vector2[])uv.Clone();
        set
        {
            uv = value == null ? Array.Empty<Vector2>() : (Vector2[])value.Clone();
            Changed();
        }
    }

    /// <summary>A copy of the index list, three per triangle.</summary>
    public int[] Triangles
    {
        get => (int[])triangles.Clone();
        set
        {
            var t = value == null ? Array.Empty<int>() : (int[])value.Clone();
            if (t.Length % 3 != 0) throw new ArgumentException("the triangle list needs three indices per triangle", nameof(value));
            foreach (int i in t)
                if (i < 0 || i >= vertices.Length)
                    throw new ArgumentOutOfRangeException(nameof(value), $"triangle index {i} is outside the {vertices.Length} vertices");
            triangles = t;
            Changed();
        }
    }

    public Vector3 BoundsMin { get { UpdateBounds(); return _boundsMin; } }
    public Vector3 BoundsMax { get { UpdateBounds(); return _boundsMax; } }
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;
    public Vector3 BoundsSize => BoundsMax - BoundsMin;

    public void Clear()
    {
        vertices = Array.Empty<Vector3>();
        normals = Array.Empty<Vector3>();
        uv = Array.Empty<Vector2>();
        triangles = Array.Empty<int>();
        _boundsDirty = true;
        Changed();
    }

    public void RecalculateBounds()
    {
        _boundsDirty = true;
        UpdateBounds();
    }

    /// <summary>Smooth normals where triangles share a vertex, each face weighted by its area; split vertices stay hard edges.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = MathUtil.Normalized(n[i]);
        normals = n;
        Changed();
    }

    private void Changed() => Version++;

    private void UpdateBounds()
    {
        if (!_boundsDirty) return;
        _boundsDirty = false;
        if (vertices.Length == 0)
        {
            _boundsMin = _boundsMax = Vector3.Zero;
            return;
        }
        var min = vertices[0];
        var max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        _boundsMin = min;
        _boundsMax = max;
    }

    /// <summary>Sets every array at once, the way the mesh factory builds meshes.</summary>
    internal void SetAll(Vector3[] positions, Vector3[] vertexNormals, Vector2[] texCoords, int[] indices)
    {
        vertices = positions;
        normals = vertexNormals;
        uv = texCoords;
        triangles = indices;
        _boundsDirty = true;
        Changed();
    }
}
