using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// The faces of a mesh that closes round a convex solid (a box, say), as planes in the mesh's own space,
/// facing out. Anything wholly inside such a solid, drawn opaque and seen from outside it, is hidden from
/// every side, so the renderer need not draw it: a crowd gathered inside a hall costs software GL its
/// triangles all the same, each one rasterised only to be hidden.
/// </summary>
internal sealed class ConvexSolid
{
    /// <summary>Larger meshes are not looked at: the occluders worth having are plain blocks.</summary>
    private const int MaxVertices = 256;
    public const int MaxPlanes = 16;

    /// <summary>Outward normals in X, Y, Z and the plane's offset in W: a point p is inside where dot(n, p) &lt; W.</summary>
    public readonly Vector4[] Planes;

    private ConvexSolid(Vector4[] planes) => Planes = planes;

    /// <summary>The solid <paramref name="mesh"/> closes round, or null where it is open, not convex, or too large to be worth it.</summary>
    public static ConvexSolid TryBuild(Mesh mesh)
    {
        var v = mesh.vertices;
        var t = mesh.triangles;
        if (v.Length < 4 || v.Length > MaxVertices || t.Length < 12 || t.Length % 3 != 0) return null;
        if (!Closed(v, t)) return null;

        var centre = Vector3.Zero;
        foreach (var p in v) centre += p;
        centre /= v.Length;
        var size = mesh.BoundsSize;
        float tolerance = 1e-4f * MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        if (tolerance <= 0f) return null;

        var planes = new List<Vector4>();
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]];
            var n = Vector3.Cross(v[t[i + 1]] - a, v[t[i + 2]] - a);
            float length = n.Length();
            if (length < 1e-12f) continue; // a sliver adds no face
            n /= length;
            float d = Vector3.Dot(n, a);
            // Facing away from the middle, whichever way the mesh winds.
            if (Vector3.Dot(n, centre) > d)
            {
                n = -n;
                d = -d;
            }
            if (d - Vector3.Dot(n, centre) <= tolerance) return null; // flat: no inside to hide anything in
            bool known = false;
            foreach (var q in planes)
                if (Vector3.Dot(new Vector3(q.X, q.Y, q.Z), n) > 0.9999f && MathF.Abs(q.W - d) <= tolerance) known = true;
            if (known) continue;
            foreach (var p in v)
                if (Vector3.Dot(n, p) > d + tolerance) return null; // a corner beyond a face: not convex
            planes.Add(new Vector4(n, d));
            if (planes.Count > MaxPlanes) return null;
        }
        return planes.Count >= 4 ? new ConvexSolid(planes.ToArray()) : null;
    }

    /// <summary>Every edge is met once each way by the triangles round it, counting corners at one place as one.</summary>
    private static bool Closed(Vector3[] v, int[] t)
    {
        var edges = new HashSet<(Vector3, Vector3)>();
        for (int i = 0; i < t.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                var from = v[t[i + k]];
                var to = v[t[i + (k + 1) % 3]];
                if (from == to || !edges.Add((from, to))) return false;
            }
        foreach (var (from, to) in edges)
            if (!edges.Contains((to, from))) return false;
        return true;
    }
}
