using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>One corner of a flat quad as the quad shader reads it: where it is in the world, where in the texture, and its colour.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct QuadVertex
{
    public const int PositionOffset = 0, TexCoordOffset = 12, ColorOffset = 20, Size = 24;

    public Vector3 Position;
    public Vector2 TexCoord;
    /// <summary>Red, green, blue and alpha bytes, in that order in memory.</summary>
    public uint Color;

    /// <summary>Packs a colour the way the quad shader unpacks it: each channel x 255, rounded and clamped.</summary>
    public static uint Pack(Color c)
    {
        var b = DesktopRenderer.ToRaylib(c);
        return b.R | (uint)b.G << 8 | (uint)b.B << 16 | (uint)b.A << 24;
    }
}
