using System.Numerics;
using Engine;

namespace Content;

/// <summary>What every model builder of the game does: coloured parts on shared materials, meshes moved off centre.</summary>
internal static class ModelParts
{
    private static readonly Dictionary<Color, Material> Materials = new();

    /// <summary>A child object drawing <paramref name="mesh"/> in <paramref name="material"/>.</summary>
    public static GameObject Part(string name, Transform parent, Vector3 localPosition, Mesh mesh, Material material)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    /// <summary>One opaque material per colour, shared by every model, so parts of one colour batch together.</summary>
    public static Material MaterialOf(Color color)
    {
        color = color.WithAlpha(1f);
        lock (Materials)
        {
            if (!Materials.TryGetValue(color, out var material))
                Materials[color] = material = new Material { Name = "Model " + color.ToHex(), Color = color };
            return material;
        }
    }

    /// <summary>
    /// One mesh of several, each moved by its offset: parts of one material that never move apart draw as
    /// one instance instead of one each, and look the same.
    /// </summary>
    public static Mesh Merge(string name, params (Mesh Mesh, Vector3 Offset)[] parts)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        foreach (var (mesh, offset) in parts)
        {
            int first = vertices.Count;
            foreach (var v in mesh.Vertices) vertices.Add(v + offset);
            normals.AddRange(mesh.Normals);
            uv.AddRange(mesh.UV);
            foreach (int i in mesh.Triangles) triangles.Add(first + i);
        }
        return new Mesh(name) { Vertices = vertices.ToArray(), Normals = normals.ToArray(), UV = uv.ToArray(), Triangles = triangles.ToArray() };
    }

    /// <summary>Moves every vertex by <paramref name="offset"/>, so the part turns about another point than its centre.</summary>
    public static Mesh Offset(Mesh mesh, Vector3 offset, string name = null)
    {
        var vertices = mesh.Vertices;
        for (int i = 0; i < vertices.Length; i++) vertices[i] += offset;
        mesh.Vertices = vertices;
        if (name != null) mesh.Name = name;
        return mesh;
    }
}
