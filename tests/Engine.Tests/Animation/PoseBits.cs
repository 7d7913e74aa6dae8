using System.Numerics;

namespace Engine.Tests.Animation;

/// <summary>Poses compared to the last bit: a shared or skipped sample must be the very one worked out afresh, signed zeros included.</summary>
internal static class PoseBits
{
    public static void AssertBits(Vector3 expected, Vector3 actual, string what)
        => Assert.True(Bits(expected.X) == Bits(actual.X) && Bits(expected.Y) == Bits(actual.Y) && Bits(expected.Z) == Bits(actual.Z),
            $"{what}: {actual} instead of {expected}");

    public static void AssertBits(Quaternion expected, Quaternion actual, string what)
        => Assert.True(Bits(expected.X) == Bits(actual.X) && Bits(expected.Y) == Bits(actual.Y) && Bits(expected.Z) == Bits(actual.Z) && Bits(expected.W) == Bits(actual.W),
            $"{what}: {actual} instead of {expected}");

    public static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}
