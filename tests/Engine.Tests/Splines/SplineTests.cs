using System.Numerics;
using Engine;

namespace Engine.Tests.Splines;

public class SplineTests
{
    private static Spline Line(float length = 10f)
    {
        var spline = new GameObject("Line").AddComponent<Spline>();
        spline.Points.AddRange(new[] { Vector3.Zero, new Vector3(0f, 0f, length / 2f), new Vector3(0f, 0f, length) });
        return spline;
    }

    /// <summary>A closed ring of 16 points round the origin in the ground plane, run anticlockwise seen from above.</summary>
    private static Spline Ring(float radius = 10f)
    {
        var spline = new GameObject("Ring").AddComponent<Spline>();
        spline.IsClosed = true;
        for (int i = 0; i < 16; i++)
        {
            float a = MathF.Tau * i / 16f;
            spline.Points.Add(new Vector3(radius * MathF.Cos(a), 0f, radius * MathF.Sin(a)));
        }
        return spline;
    }

    [Fact]
    public void Sample_frame_follows_the_curve_with_right_as_cross_of_up_and_forward()
    {
        using var host = new HeadlessHost();
        var line = Line();
        var s = line.Evaluate(0.5);
        Assert.Equal(new Vector3(0f, 0f, 5f), s.Position);
        Assert.Equal(Vector3.UnitZ, s.Forward);
        Assert.Equal(Vector3.UnitY, s.Up);
        Assert.Equal(Vector3.UnitX, s.Right); // forward +Z, up +Y: right is +X

        // The curve lives in its object's space: turned a quarter about Y, +Z becomes +X and right becomes -Z.
        line.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        line.Transform.Position = new Vector3(1f, 2f, 3f);
        s = line.Evaluate(0.5);
        AssertNear(new Vector3(6f, 2f, 3f), s.Position);
        AssertNear(Vector3.UnitX, s.Forward);
        AssertNear(-Vector3.UnitZ, s.Right);
    }

    [Fact]
    public void Percents_are_equal_distances_along_the_curve()
    {
        using var host = new HeadlessHost();
        var ring = Ring();
        Assert.InRange(ring.Length, MathF.Tau * 10f * 0.995f, MathF.Tau * 10f * 1.005f);
        // Ten equal steps of percent cover ten equal stretches of the ring.
        for (int i = 0; i < 10; i++)
        {
            float chord = Vector3.Distance(ring.Evaluate(i / 10.0).Position, ring.Evaluate((i + 1) / 10.0).Position);
            Assert.Equal(2f * 10f * MathF.Sin(MathF.PI / 10f), chord, 0.05f);
        }
        // A closed curve meets itself at the seam.
        AssertNear(ring.Evaluate(0.0).Position, ring.Evaluate(1.0).Position);
    }

    // On the 10-unit line: start, distance, direction, where travel ends and how far it went.
    [Theory]
    [InlineData(0.5, 2f, SplineDirection.Forward, 0.7, 2f)]
    [InlineData(0.5, 2f, SplineDirection.Backward, 0.3, 2f)]
    [InlineData(0.5, -2f, SplineDirection.Backward, 0.3, 2f)] // the direction says which way, not the sign
    [InlineData(0.9, 3f, SplineDirection.Forward, 1.0, 1f)] // stops at the end
    [InlineData(0.1, 3f, SplineDirection.Backward, 0.0, 1f)] // stops at the start
    [InlineData(0.0, 0f, SplineDirection.Forward, 0.0, 0f)]
    public void Travel_goes_the_distance_and_stops_at_the_ends(double from, float distance, SplineDirection direction, double expected, float expectedMoved)
    {
        using var host = new HeadlessHost();
        double reached = Line().Travel(from, distance, direction, out float moved);
        Assert.Equal(expected, reached, 4);
        Assert.Equal(expectedMoved, moved, 3);
    }

    [Fact]
    public void Travel_stops_at_the_seam_of_a_closed_curve_too()
    {
        using var host = new HeadlessHost();
        var ring = Ring();
        double tenth = ring.Length / 10.0;
        Assert.Equal(0.0, ring.Travel(0.05, (float)tenth, SplineDirection.Backward, out float back), 6);
        Assert.Equal(tenth / 2.0, back, 2);
        Assert.Equal(1.0, ring.Travel(0.95, (float)tenth, SplineDirection.Forward, out float ahead), 6);
        Assert.Equal(tenth / 2.0, ahead, 2);
    }

    // Percents to project from, pushed off the curve sideways and upwards.
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.13)]
    [InlineData(0.5)]
    [InlineData(0.77)]
    public void Project_finds_the_percent_of_the_nearest_point(double percent)
    {
        using var host = new HeadlessHost();
        var ring = Ring();
        var s = ring.Evaluate(percent);
        double found = ring.Project(s.Position + s.Right * 0.8f + Vector3.UnitY * 3f);
        // On a closed curve 0 and 1 are the same point.
        double gap = Math.Abs(found - percent);
        Assert.True(Math.Min(gap, 1.0 - gap) < 1e-3, $"projected {found} for {percent}");
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
