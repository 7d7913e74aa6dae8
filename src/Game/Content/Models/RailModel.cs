using System.Numerics;
using Engine;

namespace Content;

/// <summary>
/// The mesh of one rail segment, modelled one slice long (z from -0.5 to 0.5) and cut into rows along z,
/// so it bends smoothly when laid on a curve. Across (x) and up (y) it is drawn large, to be scaled down
/// by the spawner: a gravel bed with two rails on it.
/// </summary>
internal static class RailModel
{
    private const int Rows = 8;

    /// <summary>The bed with both rails, in one mesh, so the segment bends them together.</summary>
    public static Mesh Segment()
    {
        var bed = Strip("RailBed", -3.3f, 3.3f, 0f, 0.25f);
        var rails = Join("Rails", Strip("Rail", -2.4f, -1.8f, 0.25f, 0.8f), Strip("Rail", 1.8f, 2.4f, 0.25f, 0.8f));
        return Join("RailSegment", bed, rails);
    }

    /// <summary>A bar of the given cross-section along the whole slice: top and both sides, hard edges between them.</summary>
    private static Mesh Strip(string name, float xMin, float xMax, float yMin, float yMax)
    {
        var vertices = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        Face(vertices, uvs, triangles, new Vector3(xMin, yMax, 0f), new Vector3(xMax, yMax, 0f), Vector3.UnitY);
        Face(vertices, uvs, triangles, new Vector3(xMin, yMin, 0f), new Vector3(xMin, yMax, 0f), -Vector3.UnitX);
        Face(vertices, uvs, triangles, new Vector3(xMax, yMin, 0f), new Vector3(xMax, yMax, 0f), Vector3.UnitX);
        var mesh = new Mesh(name) { Vertices = vertices.ToArray(), UV = uvs.ToArray(), Triangles = triangles.ToArray() };
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>A face from edge a-b swept along z, wound so that it faces <paramref name="outward"/>.</summary>
    private static void Face(List<Vector3> vertices, List<Vector2> uvs, List<int> triangles, Vector3 a, Vector3 b, Vector3 outward)
    {
        int start = vertices.Count;
        for (int row = 0; row <= Rows; row++)
        {
            float z = -0.5f + (float)row / Rows;
            vertices.Add(a with { Z = z });
            vertices.Add(b with { Z = z });
            uvs.Add(new Vector2(0f, (float)row / Rows));
            uvs.Add(new Vector2(1f, (float)row / Rows));
        }
        for (int row = 0; row < Rows; row++)
        {
            int i0 = start + row * 2, i1 = i0 + 1, i2 = i0 + 2, i3 = i0 + 3;
            var normal = Vector3.Cross(vertices[i1] - vertices[i0], vertices[i2] - vertices[i0]);
            if (Vector3.Dot(normal, outward) >= 0f) triangles.AddRange(new[] { i0, i1, i2, i1, i3, i2 });
            else triangles.AddRange(new[] { i0, i2, i1, i1, i2, i3 });
        }
    }

    private static Mesh Join(string name, Mesh first, Mesh second)
    {
        var vertices = first.Vertices.Concat(second.Vertices).ToArray();
        var offset = first.VertexCount;
        var triangles = first.Triangles.Concat(second.Triangles.Select(i => i + offset)).ToArray();
        var mesh = new Mesh(name) { Vertices = vertices, UV = first.UV.Concat(second.UV).ToArray(), Triangles = triangles };
        mesh.RecalculateNormals();
        return mesh;
    }
}
