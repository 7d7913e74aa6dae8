using System.Numerics;

namespace Engine;

/// <summary>
/// The directions a placed shape's overlap tests keep working out, worked out once: a shape tested against
/// many neighbours in a step, as a trigger in a crowd is, turns its rotation into them once instead of for
/// every pair. A box keeps its three axes in the world; a capsule the two ends of the segment its spheres
/// run along; a sphere needs nothing.
/// </summary>
internal struct ShapeFrame
{
    /// <summary>Box: its own x axis in the world. Capsule: one end of its segment.</summary>
    public Vector3 First;
    /// <summary>Box: its own y axis in the world. Capsule: the other end of its segment.</summary>
    public Vector3 Second;
    /// <summary>Box: its own z axis in the world.</summary>
    public Vector3 Third;

    /// <summary>The frame of <paramref name="s"/>, reckoned the same way the plain tests reckon it, so both give the same answers.</summary>
    public static ShapeFrame Of(in WorldShape s)
    {
        var f = default(ShapeFrame);
        switch (s.Kind)
        {
            case ShapeKind.Box:
                f.First = Vector3.Transform(Vector3.UnitX, s.Rotation);
                f.Second = Vector3.Transform(Vector3.UnitY, s.Rotation);
                f.Third = Vector3.Transform(Vector3.UnitZ, s.Rotation);
                break;
            case ShapeKind.Capsule:
                s.Segment(out f.First, out f.Second);
                break;
        }
        return f;
    }
}
