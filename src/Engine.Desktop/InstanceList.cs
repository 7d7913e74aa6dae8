using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// Instance matrices of one instanced draw, in GL's column-vector layout with the colour in the bottom
/// row (see <see cref="InstanceShaderSource"/>). Kept from frame to frame, so it stops growing once the scene has.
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
    /// A quad of the quad shader (see <see cref="QuadShaderSource"/>) spanned by <paramref name="right"/> and
    /// <paramref name="up"/> (full edges, not halves) around <paramref name="centre"/>, in <paramref name="color"/>,
    /// showing the whole of its texture.
    /// </summary>
    public static Matrix4x4 Quad(Vector3 centre, Vector3 right, Vector3 up, Color color) => Quad(centre, right, up, 0f, 0f, true, color);

    /// <summary>As <see cref="Quad(Vector3, Vector3, Vector3, Color)"/>, showing the packed rectangle of its texture unless <paramref name="wholeTexture"/>.</summary>
    public static Matrix4x4 Quad(Vector3 centre, Vector3 right, Vector3 up, float rectX, float rectY, bool wholeTexture, Color color) => new(
        right.X, up.X, rectX, centre.X,
        right.Y, up.Y, rectY, centre.Y,
        right.Z, up.Z, wholeTexture ? 1f : 0f, centre.Z,
        color.R, color.G, color.B, color.A);
}
