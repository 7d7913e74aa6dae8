using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// The corners of the quads of one draw, four a quad, written on the CPU so that software GL has one
/// plain draw of them to do rather than an instance each. Kept from frame to frame, so it stops growing
/// once the scene has.
/// </summary>
internal sealed class QuadList
{
    public QuadVertex[] Vertices = new QuadVertex[64];
    public int Count;

    public ReadOnlySpan<QuadVertex> Span => new(Vertices, 0, Count * 4);

    /// <summary>
    /// A quad spanned by <paramref name="right"/> and <paramref name="up"/> (full edges, not halves) round
    /// <paramref name="centre"/>, showing the texture from (<paramref name="u0"/>, <paramref name="v0"/>) at its
    /// bottom left to (<paramref name="u1"/>, <paramref name="v1"/>) at its top right. Its corners wind clockwise
    /// seen from the side <paramref name="right"/> x <paramref name="up"/> points away from, the front side.
    /// </summary>
    public void Add(Vector3 centre, Vector3 right, Vector3 up, float u0, float v0, float u1, float v1, uint color)
    {
        if ((Count + 1) * 4 > Vertices.Length) Array.Resize(ref Vertices, Vertices.Length * 2);
        var halfRight = right * 0.5f;
        var halfUp = up * 0.5f;
        var left = centre - halfRight;
        var rightEdge = centre + halfRight;
        ref var v = ref Vertices[Count * 4];
        v.Position = left - halfUp;
        v.TexCoord = new Vector2(u0, v0);
        v.Color = color;
        v = ref Vertices[Count * 4 + 1];
        v.Position = left + halfUp;
        v.TexCoord = new Vector2(u0, v1);
        v.Color = color;
        v = ref Vertices[Count * 4 + 2];
        v.Position = rightEdge + halfUp;
        v.TexCoord = new Vector2(u1, v1);
        v.Color = color;
        v = ref Vertices[Count * 4 + 3];
        v.Position = rightEdge - halfUp;
        v.TexCoord = new Vector2(u1, v0);
        v.Color = color;
        Count++;
    }

    /// <summary>Appends quads already written out, four corners each.</summary>
    public void AddCorners(ReadOnlySpan<QuadVertex> corners)
    {
        int quads = corners.Length / 4;
        if ((Count + quads) * 4 > Vertices.Length) Array.Resize(ref Vertices, Math.Max(Vertices.Length * 2, (Count + quads) * 4));
        corners[..(quads * 4)].CopyTo(Vertices.AsSpan(Count * 4));
        Count += quads;
    }
}
