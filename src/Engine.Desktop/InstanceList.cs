using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// Instance matrices of one instanced draw, in GL's column-vector layout with the colour in the bottom
/// row (see <see cref="LitShaderSource"/>). Kept from frame to frame, so it stops growing once the scene has.
/// </summary>
internal sealed class InstanceList
{
    public Matrix4x4[] Items = new Matrix4x4[16];
    public int Count;
    public int LastUsedFrame;
    /// <summary>The collection (one per camera per frame) that last filled it.</summary>
    public int Pass;

    public void Add(in Matrix4x4 m)
    {
        if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
        Items[Count++] = m;
    }

    /// <summary>
    /// A quad spanned by <paramref name="right"/> and <paramref name="up"/> (full edges, not halves) around
    /// <paramref name="centre"/>, in <paramref name="color"/>. <paramref name="depth"/> only keeps the matrix
    /// invertible, for the shader's normal transform.
    /// </summary>
    public static Matrix4x4 Quad(Vector3 centre, Vector3 right, Vector3 up, Vector3 depth, Color color) => new(
        right.X, up.X, depth.X, centre.X,
        right.Y, up.Y, depth.Y, centre.Y,
        right.Z, up.Z, depth.Z, centre.Z,
        color.R, color.G, color.B, color.A);

    /// <summary>A row-vector local-to-world matrix turned into an instance in <paramref name="color"/>.</summary>
    public static Matrix4x4 FromLocalToWorld(in Matrix4x4 localToWorld, Color color)
    {
        var m = Matrix4x4.Transpose(localToWorld);
        m.M41 = color.R;
        m.M42 = color.G;
        m.M43 = color.B;
        m.M44 = color.A;
        return m;
    }
}
