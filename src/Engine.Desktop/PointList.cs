namespace Engine.Desktop;

/// <summary>The particles of one draw that go as points, one vertex each. Kept from frame to frame, so it stops growing once the scene has.</summary>
internal sealed class PointList
{
    public PointVertex[] Vertices = new PointVertex[64];
    public int Count;

    public ReadOnlySpan<PointVertex> Span => new(Vertices, 0, Count);

    public void Add(System.Numerics.Vector3 centre, float size, uint color)
    {
        if (Count == Vertices.Length) Array.Resize(ref Vertices, Count * 2);
        ref var v = ref Vertices[Count++];
        v.Position = centre;
        v.WorldSize = size;
        v.Color = color;
    }

    public void AddRange(ReadOnlySpan<PointVertex> points)
    {
        if (Count + points.Length > Vertices.Length) Array.Resize(ref Vertices, Math.Max(Vertices.Length * 2, Count + points.Length));
        points.CopyTo(Vertices.AsSpan(Count));
        Count += points.Length;
    }
}
