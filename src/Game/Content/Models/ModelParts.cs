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
