/*
 * Fixes the conventions of the maths helpers: axis directions, signs of angles, rounding, colour
 * text, random ranges and poses under a parent. Most checks call the helpers directly; those on
 * transforms open a HeadlessHost first. Rotated results are compared within a tolerance, while
 * rounding, hex text and the zero cases must match exactly.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class MathsTests
{
    [Fact]
    public void Positive_yaw_turns_forward_towards_right()
    {
        var q = MathUtil.Euler(0, 90, 0);
        InstantiateTests.AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, q));
        using var host = new HeadlessHost();
        var t = new GameObject("t").Transform;
        InstantiateTests.AssertNear(Vector3.UnitZ, t.Forward);
        InstantiateTests.AssertNear(Vector3.UnitX, t.Right);
        InstantiateTests.AssertNear(Vector3.UnitY, t.Up);
        t.Rotation = q;
        // The same quarter turn that takes +Z to +X takes +X to -Z.
        InstantiateTests.AssertNear(-Vector3.UnitZ, t.Right);
        t.Rotation = MathUtil.Euler(30, 0, 0); // positive pitch looks down
        Assert.True(t.Forward.Y < 0);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(45, 315, 0)]
    public void Euler_angles_read_back_in_zero_to_360(float x, float y, float z)
    {
        var back = MathUtil.ToEuler(MathUtil.Euler(x, y, z));
        InstantiateTests.AssertNear(new Vector3(x, y, z), back, 1e-2f);
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 359.9999f));
        // Compares the rotations as well as the numbers, through the overload that takes the
        // angles as one vector.
        Assert.True(MathUtil.Angle(MathUtil.Euler(x, y, z), MathUtil.Euler(back)) < 0.01f);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(1, 1, 1)]
    [InlineData(0, 1, 0)]
    public void Look_rotation_points_forward_along_the_direction(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        InstantiateTests.AssertNear(dir, Vector3.Transform(Vector3.UnitZ, MathUtil.LookRotation(dir)));
    }

    [Fact]
    public void Zero_and_tiny_vectors_normalise_to_zero_and_look_nowhere()
    {
        // A length of 1e-6 counts as zero, so the result is the zero vector and not a unit vector
        // blown up from noise.
        Assert.Equal(Vector3.Zero, MathUtil.Normalized(new Vector3(1e-6f, 0, 0)));
        Assert.Equal(Quaternion.Identity, MathUtil.LookRotation(Vector3.Zero));
    }

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(2.6f, 3)]
    public void Rounding_is_half_to_even(float v, int expected) => Assert.Equal(expected, MathUtil.RoundToInt(v));

    /// <summary>
    /// Channels are clamped to 0..1 and scaled to 255: 0.5 gives 127.5, rounded to 128 or 80 in
    /// hex; 0.1 gives 25.5, rounded to 26 or 1A; 2 and -1 become FF and 00.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, "FF0000")]
    [InlineData(0.5f, 0.5f, 0.5f, "808080")]
    [InlineData(2f, -1f, 0.1f, "FF001A")]
    public void Colour_to_hex_is_six_upper_case_digits(float r, float g, float b, string hex)
        => Assert.Equal(hex, new Color(r, g, b).ToHex());

    [Fact]
    public void Random_ranges_include_both_float_ends_and_exclude_the_integer_top()
    {
        var a = new RandomSource(7);
        // The same seed as the first source, so both must give equal numbers as long as they are
        // asked for the same draws in the same order.
        var b = new RandomSource(7);
        for (int i = 0; i < 2000; i++)
        {
            float f = a.Range(1f, 2f);
            Assert.InRange(f, 1f, 2f);
            Assert.Equal(f, b.Range(1f, 2f));
            Assert.InRange(a.Range(0, 3), 0, 2);
            // Result unused: this draw keeps b level with a, which has just made the same one.
            b.Range(0, 3);
        }
        // An empty integer range returns its lower end instead of throwing.
        Assert.Equal(5, a.Range(5, 5));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("p").Transform;
        p.Position = new Vector3(1, 2, 3);
        p.Rotation = MathUtil.Euler(0, 45, 0);
        p.LocalScale = new Vector3(2, 2, 2);
        var c = new GameObject("c").Transform;
        c.Position = new Vector3(4, 0, 0);
        c.Rotation = MathUtil.Euler(0, 10, 0);
        c.SetParent(p, true);
        InstantiateTests.AssertNear(new Vector3(4, 0, 0), c.Position);
        Assert.True(MathUtil.Angle(MathUtil.Euler(0, 10, 0), c.Rotation) < 0.01f);
        c.DetachFromParent();
        InstantiateTests.AssertNear(new Vector3(4, 0, 0), c.Position);
        // Under a parent scaled by 2 the child's world size stays 1, and detaching must bring the
        // local scale back to one.
        InstantiateTests.AssertNear(Vector3.One, c.LocalScale);
        InstantiateTests.AssertNear(new Vector3(4, 0, 0), p.InverseTransformPoint(p.TransformPoint(new Vector3(4, 0, 0))));
    }
}
