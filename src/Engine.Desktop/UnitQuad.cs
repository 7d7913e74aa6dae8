using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// The one mesh behind particles, world-space images, labels and sprites: a 1 x 1 square on the XY plane,
/// centred on the origin, texture v growing upwards. Its front is what a viewer looking along +Z sees, so a
/// quad turned like its object shows its face to a camera that looks the way the object's forward points.
/// The square is drawn as one triangle round it, its texture coordinates running on past the square's
/// edges to the triangle's corners, where the quad shader draws nothing: the same pixels as two triangles,
/// for half the triangles. Software GL pays for each triangle it sets up far more than for the pixels of a
/// small one, and particles and health bars are thousands of them.
/// </summary>
internal static class UnitQuad
{
    public static Mesh Build()
    {
        // An equilateral triangle standing on the square's bottom edge, its sides through the top corners.
        float rise = MathF.Sqrt(3f), halfBase = 0.5f + 1f / rise;
        var corners = new[] { new Vector3(-halfBase, -0.5f, 0f), new Vector3(0f, 0.5f + 0.5f * rise, 0f), new Vector3(halfBase, -0.5f, 0f) };
        var mesh = new Mesh("Unit quad");
        mesh.Vertices = corners;
        mesh.Normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
        mesh.UV = Array.ConvertAll(corners, c => new Vector2(c.X + 0.5f, c.Y + 0.5f));
        // Clockwise seen from -Z, the engine's front faces.
        mesh.Triangles = new[] { 0, 1, 2 };
        return mesh;
    }
}
