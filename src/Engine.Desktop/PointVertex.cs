using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>One particle drawn as a point: its centre in the world, its size in world units and its colour (see <see cref="QuadVertex.Pack"/>).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct PointVertex
{
    public const int PositionOffset = 0, SizeOffset = 12, ColorOffset = 16, Size = 20;

    public Vector3 Position;
    public float WorldSize;
    public uint Color;
}
