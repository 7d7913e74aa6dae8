using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>One corner of a mesh placed in the world on the CPU, as the placed-mesh shader reads it.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct PlacedVertex
{
    public const int PositionOffset = 0, NormalOffset = 12, ColorOffset = 24, Size = 40;

    public Vector3 Position;
    /// <summary>The normal turned as the instanced shader turns it (by the inverse transpose), not normalised: the fragment normalises.</summary>
    public Vector3 Normal;
    /// <summary>The instance's colour, unrounded, as the instanced shader gets it.</summary>
    public Vector4 Color;
}
