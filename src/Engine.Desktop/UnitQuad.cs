using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// The one mesh behind particles, world-space images, labels and sprites: a 1 x 1 square on the XY plane,
/// centred on the origin, texture v growing upwards. Its front is what a viewer looking along +Z sees, so a
/// quad turned like its object shows its face to a camera that looks the way the object's forward points.
/// </summary>
internal static class UnitQuad
{
    public static Mesh Build()
    {
        var mesh = new Mesh("Unit quad");
        mesh.Vertices = new[]
        {
            new Vector3(-0.5f, -0.5f, 0f),
            new Vector3(-0.5f, 0.5f, 0f),
            new Vector3(0.5f, 0.5f, 0f),
            new Vector3(0.5f, -0.5f, 0f),
        };
        mesh.Normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
        mesh.UV = new[] { new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f) };
        // Clockwise seen from -Z, the engine's front faces.
        mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        return mesh;
    }
}
