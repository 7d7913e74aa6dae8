using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>Shapes of every kind drawn at random, turned any way, for tests that set a fast answer against the plain one.</summary>
internal static class RandomShapes
{
    /// <param name="kind">"box", "sphere" or anything else for a capsule.</param>
    public static WorldShape Make(SplitMix rng, string kind, Vector3 center, float smallestRadius) => new()
    {
        Kind = kind switch { "box" => ShapeKind.Box, "sphere" => ShapeKind.Sphere, _ => ShapeKind.Capsule },
        Center = center,
        Rotation = Quaternion.Normalize(new Quaternion(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f))),
        HalfExtents = new Vector3(rng.Range(0.05f, 1.5f), rng.Range(0.05f, 1.5f), rng.Range(0.05f, 1.5f)),
        Radius = rng.Range(smallestRadius, 0.8f),
        HalfSegment = rng.Range(0f, 1.2f),
        AxisIndex = (byte)rng.Below(3),
    };
}
