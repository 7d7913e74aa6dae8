/*
 * Builds ready-made meshes in code. Each shape method computes its own positions, normals and
 * texture coordinates, feeds them to a private Builder and returns the Mesh that Build makes.
 * Vertices must be added first, because triangles refer to them by the index that Vertex returned
 * and Triangle reads their positions at once. Shape code need not care about winding: it passes an
 * outward direction with each triangle, and the Builder reorders the corners to match. Corners are
 * shared only where the shading should be smooth.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Low-poly primitives, centred on the origin, with hard edges where faces meet at an angle and texture
/// coordinates for a base map. Every face winds clockwise seen from outside (the engine's front faces).
/// </summary>
public static class MeshFactory
{
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        // Six faces of 4 vertices and 6 indices each. Faces share no corners, since each corner
        // needs a different normal per face.
        var b = new Builder(24, 36);
        // Each face: its outward normal and two in-plane axes that span it.
        AddBoxFace(b, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        AddBoxFace(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        AddBoxFace(b, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        AddBoxFace(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        AddBoxFace(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        AddBoxFace(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        return b.Build("Box");
    }

    public static Mesh Box(float size) => Box(new Vector3(size));

    /// <summary>A cylinder standing on the Y axis from -height/2 to +height/2, smooth around, flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 12)
    {
        // Fewer than three sides enclose no volume, and zero would divide by zero below.
        segments = Math.Max(3, segments);
        float hy = height * 0.5f;
        var b = new Builder((segments + 1) * 2 + (segments + 1) * 2, segments * 12);
        int sideStart = b.VertexCount;
        // Runs one step past the last side: the closing column repeats the first position but has
        // u = 1 instead of 0, so the texture does not run backwards across the last side.
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            float u = (float)i / segments;
            b.Vertex(dir * radius + new Vector3(0f, -hy, 0f), dir, new Vector2(u, 0f));
            b.Vertex(dir * radius + new Vector3(0f, hy, 0f), dir, new Vector2(u, 1f));
        }
        for (int i = 0; i < segments; i++)
        {
            // Vertices were added in bottom, top pairs, so side 0 uses 0, 1, 3, 2 around its edge
            // and side 1 uses 2, 3, 5, 4.
            int b0 = sideStart + i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            // The two column normals add up to a direction through the middle of the side, which
            // is enough to tell outside from inside.
            b.Quad(b0, t0, t1, b1, b.Normal(b0) + b.Normal(b1));
        }
        AddCap(b, radius, hy, segments, Vector3.UnitY);
        AddCap(b, radius, -hy, segments, -Vector3.UnitY);
        return b.Build("Cylinder");
    }

    /// <summary>A latitude-longitude sphere: <paramref name="segments"/> around, half as many from pole to pole.</summary>
    public static Mesh Sphere(float radius, int segments = 12)
    {
        segments = Math.Max(4, segments);
        int rings = Math.Max(2, segments / 2);
        // The index count is an upper bound, as the pole rows emit one triangle per segment
        // instead of two.
        var b = new Builder((segments + 1) * (rings + 1), segments * rings * 6);
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings; // 0 at the top
            float y = MathF.Cos(polar), ringRadius = MathF.Sin(polar);
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(a) * ringRadius, y, MathF.Cos(a) * ringRadius);
                b.Vertex(n * radius, n, new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // Here a is on the upper ring and c directly below it. With 12 segments the stride
                // is 13, so r = 1, s = 2 gives a = 15 and c = 28.
                int a = r * stride + s, c = a + stride;
                var outward = b.Normal(a) + b.Normal(a + 1) + b.Normal(c) + b.Normal(c + 1);
                // The pole quads collapse to one triangle: skip the degenerate half.
                if (r != 0) b.Triangle(a, a + 1, c + 1, outward);
                if (r != rings - 1) b.Triangle(a, c + 1, c, outward);
            }
        return b.Build("Sphere");
    }

    /// <summary>A flat rectangle on the XZ plane facing +Y.</summary>
    public static Mesh Plane(float width, float depth)
    {
        float hx = width * 0.5f, hz = depth * 0.5f;
        var b = new Builder(4, 6);
        int v0 = b.Vertex(new Vector3(-hx, 0f, -hz), Vector3.UnitY, new Vector2(0f, 0f));
        int v1 = b.Vertex(new Vector3(-hx, 0f, hz), Vector3.UnitY, new Vector2(0f, 1f));
        int v2 = b.Vertex(new Vector3(hx, 0f, hz), Vector3.UnitY, new Vector2(1f, 1f));
        int v3 = b.Vertex(new Vector3(hx, 0f, -hz), Vector3.UnitY, new Vector2(1f, 0f));
        b.Quad(v0, v1, v2, v3, Vector3.UnitY);
        return b.Build("Plane");
    }

    /// <summary>
    /// Multiplying by half works per component: for size (2, 4, 6) the +X face has centre (1, 0,
    /// 0), u = (0, 0, 3) and v = (0, 2, 0). Opposite faces use the same axes, so one of each pair
    /// comes out wound backwards and is turned in Triangle.
    /// </summary>
    private static void AddBoxFace(Builder b, Vector3 normal, Vector3 axisU, Vector3 axisV, Vector3 half)
    {
        var centre = normal * half;
        var u = axisU * half;
        var v = axisV * half;
        int v0 = b.Vertex(centre - u - v, normal, new Vector2(0f, 0f));
        int v1 = b.Vertex(centre - u + v, normal, new Vector2(0f, 1f));
        int v2 = b.Vertex(centre + u + v, normal, new Vector2(1f, 1f));
        int v3 = b.Vertex(centre + u - v, normal, new Vector2(1f, 0f));
        b.Quad(v0, v1, v2, v3, normal);
    }

    /// <summary>
    /// Adds its own rim vertices rather than reusing the side's, because flat caps need the axis
    /// normal; that keeps the rim a hard edge. The texture coordinates trace a circle of radius 0.5
    /// around (0.5, 0.5).
    /// </summary>
    private static void AddCap(Builder b, float radius, float y, int segments, Vector3 normal)
    {
        int centre = b.Vertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            float sx = MathF.Sin(a), cz = MathF.Cos(a);
            b.Vertex(new Vector3(sx * radius, y, cz * radius), normal, new Vector2(0.5f + sx * 0.5f, 0.5f + cz * 0.5f));
        }
        for (int i = 0; i < segments; i++) b.Triangle(centre, first + i, first + i + 1, normal);
    }

    /// <summary>Collects vertices and triangles; each triangle is turned to face the side it is told is outside.</summary>
    private sealed class Builder
    {
        /// <summary>
        /// The first three lists run in parallel: one index means the same vertex in each.
        /// </summary>
        private readonly List<Vector3> _positions;
        private readonly List<Vector3> _normals;
        private readonly List<Vector2> _uv;
        private readonly List<int> _indices;

        public Builder(int vertexCapacity, int indexCapacity)
        {
            _positions = new List<Vector3>(vertexCapacity);
            _normals = new List<Vector3>(vertexCapacity);
            _uv = new List<Vector2>(vertexCapacity);
            _indices = new List<int>(indexCapacity);
        }

        public int VertexCount => _positions.Count;
        public Vector3 Position(int i) => _positions[i];
        public Vector3 Normal(int i) => _normals[i];

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uv.Add(uv);
            return _positions.Count - 1;
        }

        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            // A negative dot product means the face points inward, and swapping two corners
            // reverses it. The bottom cap, for example, arrives wound for +Y and is swapped here.
            if (Vector3.Dot(face, outward) < 0f) (b, c) = (c, b);
            _indices.Add(a);
            _indices.Add(b);
            _indices.Add(c);
        }

        /// <summary>A quad given around its edge, split into two triangles.</summary>
        public void Quad(int a, int b, int c, int d, Vector3 outward)
        {
            Triangle(a, b, c, outward);
            Triangle(a, c, d, outward);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            // SetAll keeps the arrays it is given and does not check indices, so ToArray gives the
            // mesh arrays of its own.
            mesh.SetAll(_positions.ToArray(), _normals.ToArray(), _uv.ToArray(), _indices.ToArray());
            return mesh;
        }
    }
}
