/*
 * Copies an engine mesh into raylib's vertex buffers and uploads it, keeping beside it the bounds,
 * convex solid and small CPU copies taken from the same source. Upload and Refresh both go through
 * Fill, which either marks the mesh empty or builds everything anew; Refresh releases the old
 * buffers first, since Fill overwrites the handle without freeing it. The _uploaded flag tells
 * Release whether there is anything to free, so disposing twice or disposing an empty mesh does
 * nothing.
 */
using System.Numerics;
using RL = Raylib_cs;

namespace Engine.Desktop;

/// <summary>One engine mesh uploaded to the GPU, as it was at <see cref="Version"/>.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public RL.Mesh Mesh;
    public int Version;
    public int LastUsedFrame;
    /// <summary>
    /// Set when there are no corners, no whole triangle or a bad index. Mesh, the bounds and
    /// MinSide then say nothing about the current source, so test this before reading them.
    /// </summary>
    public bool IsEmpty;
    /// <summary>The mesh's corners' extent in its own space.</summary>
    public Vector3 BoundsMin, BoundsMax;
    /// <summary>The convex solid the mesh closes round, which hides what is inside it; null for most meshes.</summary>
    public ConvexSolid Solid;
    /// <summary>The shortest side of the mesh's extent.</summary>
    public float MinSide;
    /// <summary>The corners, normals and triangles a small mesh is placed from on the CPU (see <see cref="PlacedMeshDrawer"/>); null for a larger one.</summary>
    public Vector3[] PlacedPositions, PlacedNormals;
    public ushort[] PlacedIndices;
    private bool _uploaded;

    public static GpuMesh Upload(Engine.Mesh source)
    {
        var gpu = new GpuMesh();
        gpu.Fill(source);
        return gpu;
    }

    public void Refresh(Engine.Mesh source)
    {
        Release();
        Fill(source);
    }

    private void Fill(Engine.Mesh source)
    {
        // Recorded before the empty check, so an empty mesh also carries the version it was judged
        // at.
        Version = source.Version;
        var positions = source.vertices;
        var tris = source.triangles;
        IsEmpty = positions.Length == 0 || tris.Length < 3 || !IndicesValid(tris, positions.Length);
        Solid = null;
        PlacedPositions = PlacedNormals = null;
        PlacedIndices = null;
        if (IsEmpty) return;
        BoundsMin = source.BoundsMin;
        BoundsMax = source.BoundsMax;
        var size = BoundsMax - BoundsMin;
        MinSide = MathF.Min(size.X, MathF.Min(size.Y, size.Z));
        Solid = ConvexSolid.TryBuild(source);

        // Source normals count only if there is one per corner; otherwise they are computed.
        // Texture coordinates of the wrong length become zero.
        var normals = source.normals.Length == positions.Length ? source.normals : ComputeNormals(positions, tris);
        var uv = source.uv.Length == positions.Length ? source.uv : null;

        // 16-bit indices cap an indexed mesh at 65535 vertices; a larger one is drawn unindexed.
        bool indexed = positions.Length <= ushort.MaxValue;
        // Unindexed, each index becomes a vertex of its own: 70,000 corners with 300,000 indices
        // give 300,000 vertices, each copied from corner tris[v].
        int vertexCount = indexed ? positions.Length : tris.Length;
        var mesh = new RL.Mesh
        {
            VertexCount = vertexCount,
            TriangleCount = tris.Length / 3,
        };
        // These buffers come from raylib's allocator because UnloadMesh later frees them with
        // raylib's own.
        mesh.Vertices = (float*)RL.Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)RL.Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)RL.Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float)));
        for (int v = 0; v < vertexCount; v++)
        {
            int src = indexed ? v : tris[v];
            var p = positions[src];
            var n = normals[src];
            var t = uv != null ? uv[src] : Vector2.Zero;
            mesh.Vertices[v * 3] = p.X;
            mesh.Vertices[v * 3 + 1] = p.Y;
            mesh.Vertices[v * 3 + 2] = p.Z;
            mesh.Normals[v * 3] = n.X;
            mesh.Normals[v * 3 + 1] = n.Y;
            mesh.Normals[v * 3 + 2] = n.Z;
            mesh.TexCoords[v * 2] = t.X;
            mesh.TexCoords[v * 2 + 1] = t.Y;
        }
        if (indexed)
        {
            mesh.Indices = (ushort*)RL.Raylib.MemAlloc((uint)(tris.Length * sizeof(ushort)));
            for (int i = 0; i < tris.Length; i++) mesh.Indices[i] = (ushort)tris[i];
        }
        // Requiring indexed keeps the ushort casts lossless. The arrays are cloned so later edits
        // to the source cannot put them out of step with the upload.
        if (indexed && positions.Length <= PlacedMeshDrawer.MaxMeshVertices)
        {
            PlacedPositions = (Vector3[])positions.Clone();
            PlacedNormals = (Vector3[])normals.Clone();
            PlacedIndices = new ushort[tris.Length];
            for (int i = 0; i < tris.Length; i++) PlacedIndices[i] = (ushort)tris[i];
        }
        // The upload writes the GPU ids into this struct, so it is stored in the field only
        // afterwards.
        RL.Raylib.UploadMesh(ref mesh, false);
        Mesh = mesh;
        _uploaded = true;
    }

    private static bool IndicesValid(int[] tris, int vertexCount)
    {
        if (tris.Length % 3 != 0) return false;
        // The unsigned cast catches negatives in the same comparison: -1 becomes 4294967295,
        // beyond any vertex count.
        foreach (int i in tris) if ((uint)i >= (uint)vertexCount) return false;
        return true;
    }

    private static Vector3[] ComputeNormals(Vector3[] positions, int[] tris)
    {
        var n = new Vector3[positions.Length];
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            // Left unnormalised, the cross product is twice the triangle's area long, so larger
            // faces weigh more in a shared corner's normal.
            var face = Vector3.Cross(positions[tris[i + 1]] - positions[tris[i]], positions[tris[i + 2]] - positions[tris[i]]);
            n[tris[i]] += face;
            n[tris[i + 1]] += face;
            n[tris[i + 2]] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = MathUtil.Normalized(n[i]);
        return n;
    }

    private void Release()
    {
        if (!_uploaded) return;
        _uploaded = false;
        RL.Raylib.UnloadMesh(Mesh); // frees the CPU copies too
        Mesh = default;
    }

    public void Dispose() => Release();
}
