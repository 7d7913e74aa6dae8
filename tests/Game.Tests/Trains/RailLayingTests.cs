/*
 * Runs rail laying in a stepped game world, from the spawner's timing down to the bending and drop
 * of a single segment. RaySegmentSpawner lays segments along a spline at even intervals, and
 * RayDeformerOnSpline fits each one's mesh to its slice of the curve and drops it into place. Both
 * return a task that completes only as the host steps the world, so tests start the work, step,
 * and then assert. Nearly all checks end by confirming that the world recorded no failures.
 */
using System.Numerics;
using Content;
using Engine;

namespace Game.Tests.Trains;

public class RailLayingTests
{
    /// <summary>
    /// The two parts differ, so swapping the across and up scales would move the points and fail
    /// the tests.
    /// </summary>
    private static readonly Vector2 Scale = new(0.33f, 0.5f);

    /// <summary>
    /// Fills the spawner's fields by name, so renaming one of them in RaySegmentSpawner means
    /// changing the strings here. The defaults give 1.5 / 15 = 0.1 s between segments.
    /// </summary>
    private static RaySegmentSpawner Spawner(Spline spline, GameObject segment, int count = 15, float time = 1.5f)
    {
        var spawner = new GameObject("Rail Spawner").AddComponent<RaySegmentSpawner>();
        spawner.Set("raySegmentPrefab", segment).Set("spline", spline).Set("segmentCount", count)
            .Set("segmentScale", Scale).Set("totalSpawnTime", time);
        return spawner;
    }

    /// <summary>A segment whose mesh is just the given points, so each can be followed onto the curve.</summary>
    private static GameObject PointsSegment(params Vector3[] points)
    {
        var root = GameObject.CreateTemplate("PointsSegment");
        var mesh = new Mesh("Points") { Vertices = points, UV = points.Select(p => new Vector2(p.X, p.Z)).ToArray() };
        var child = new GameObject("Mesh", root.Transform);
        child.AddComponent<MeshFilter>().SharedMesh = mesh;
        child.AddComponent<MeshRenderer>().SharedMaterial = new Material();
        root.AddComponent<RayDeformerOnSpline>();
        return root;
    }

    [Fact]
    public void Fifteen_segments_are_laid_a_tenth_of_a_second_apart_and_the_laying_ends_at_one_and_a_half_seconds()
    {
        using var f = new TrainFixture();
        var spawner = Spawner(TrainFixture.Ring(), RailTemplates.Segment());
        f.Host.Step();
        double start = f.World.Time.Time;
        var laying = spawner.SpawnSegments();
        // The first segment's time is entered by hand as 0, taking it as laid by the call itself;
        // the loop records only those that follow.
        var laidAt = new List<double> { 0.0 };
        // The 3 s cap turns a laying that never ends into a failed assertion instead of a hang.
        while (!laying.IsCompleted && f.World.Time.Time - start < 3.0)
        {
            f.Host.Step();
            while (laidAt.Count < spawner.Transform.ChildCount) laidAt.Add(f.World.Time.Time - start);
        }
        Assert.True(laying.IsCompletedSuccessfully);
        Assert.Equal(1.5, f.World.Time.Time - start, 1);
        Assert.Equal(15, laidAt.Count);
        // Segments are noticed only after a step, so a time can be late by about one step, 1/60 s
        // or 0.017 s, which the 0.02 s tolerance covers.
        for (int i = 0; i < 15; i++) Assert.True(Math.Abs(0.1 * i - laidAt[i]) < 0.02, $"segment {i} laid at {laidAt[i]:0.000} s");

        // A second laying clears the first: still fifteen, all new.
        var first = Enumerable.Range(0, 15).Select(i => spawner.Transform.GetChild(i).GameObject).ToList();
        spawner.SpawnSegments();
        // The list still holds references to the old objects, so this relies on the engine's ==
        // reporting a destroyed object as null. No step has run since the call, so clearing must
        // happen at once.
        Assert.All(first, s => Assert.True(s == null, "an old segment stayed"));
        f.Host.RunUntil("the second laying's fifteen segments within 2 s", () => spawner.Transform.ChildCount == 15, 120);

        // No segments: the old ones go and the laying ends at once.
        spawner.Set("segmentCount", 0);
        Assert.True(spawner.SpawnSegments().IsCompletedSuccessfully);
        Assert.Equal(0, spawner.Transform.ChildCount);
        f.Host.Step(30);
        Assert.Empty(f.World.Failures);
    }

    // A mesh point (x across, y up, z along the slice) and where along slice 2 of 5 it lands, from 0 at the slice's start to 1 at its end.
    [Theory]
    [InlineData(0f, 0f, -0.5f, 0f)]  // the slice's start
    [InlineData(0f, 0f, 0.5f, 1f)]   // its end
    [InlineData(0f, 0f, 0f, 0.5f)]   // its middle
    [InlineData(0f, 0f, 0.8f, 1f)]   // beyond the model: pinned to the end
    [InlineData(1f, 0f, 0f, 0.5f)]   // across: the scale's x to the right of the curve
    [InlineData(0f, 1f, -0.25f, 0.25f)] // up: the scale's y above it
    [InlineData(-2f, 3f, -0.9f, 0f)]
    public void A_bent_segment_puts_each_mesh_point_on_its_slice_of_the_curve(float x, float y, float z, float along)
    {
        using var f = new TrainFixture();
        var spline = TrainFixture.Ring();
        // Moving the spline off the origin makes any mix-up of local and world positions show in
        // the result.
        spline.Transform.Position = new Vector3(3f, 1f, -2f);
        var template = PointsSegment(new Vector3(x, y, z), new Vector3(0f, 0f, 0f));
        var templateMesh = template.GetComponentInChildren<MeshFilter>().SharedMesh;
        var before = templateMesh.Vertices;
        var segment = EngineObject.Instantiate(template);
        var landing = segment.GetComponent<RayDeformerOnSpline>().Initialize(spline, 2, 5, Scale);
        // The drop must finish before a world position is read, because until then the segment is
        // still above its place.
        f.Host.RunUntil("the segment lands within a second", () => landing.IsCompleted, 60);

        var filter = segment.GetComponentInChildren<MeshFilter>();
        var world = filter.Transform.TransformPoint(filter.SharedMesh.Vertices[0]);
        // Slice 2 of 5 covers 0.4 to 0.6 of the curve. A point at z = -0.25 lies 0.25 along the
        // slice, so it belongs at 0.4 + 0.2 * 0.25 = 0.45; z = 0.8 would give 1.3 and is held at
        // 1.
        var s = spline.Evaluate(0.4 + 0.2 * along);
        var expected = s.Position + s.Right * (x * Scale.X) + s.Up * (y * Scale.Y);
        Assert.True(Vector3.Distance(expected, world) < 1e-3f, $"landed at {world}, expected {expected}");
        // A check against a plain number, independent of the length of s.Right, which the expected
        // position above takes on trust.
        if (x == 1f) Assert.Equal(0.33f, Vector3.Distance(s.Position, world), 3);

        // The copy keeps the template's triangles and texture coordinates; the template's mesh is untouched.
        Assert.NotSame(templateMesh, filter.SharedMesh);
        Assert.Equal(before, templateMesh.Vertices);
        Assert.Equal(templateMesh.UV, filter.SharedMesh.UV);
        Assert.Equal(templateMesh.Triangles, filter.SharedMesh.Triangles);
        Assert.Empty(f.World.Failures);
    }

    [Fact]
    public void A_segment_drops_from_three_units_straight_above_its_place_even_on_a_slope_and_then_raises_its_dust()
    {
        using var f = new TrainFixture();
        var spline = new GameObject("Slope").AddComponent<Spline>();
        // The curve climbs 8 over 20, so its own up direction leans; a drop along that instead of
        // world up would drift in z and fail the checks below.
        spline.Points.AddRange(new[] { Vector3.Zero, new Vector3(0f, 8f, 20f) });
        var segment = EngineObject.Instantiate(RailTemplates.Segment());
        var landing = segment.GetComponent<RayDeformerOnSpline>().Initialize(spline, 0, 1, Scale);
        // Slice 0 of 1 is the whole curve, so the segment's place is its midpoint.
        var place = spline.Evaluate(0.5).Position;
        Assert.True(Vector3.Distance(place + new Vector3(0f, 3f, 0f), segment.Transform.Position) < 1e-4f, "starts 3 units up in world up");

        double start = f.World.Time.Time;
        float lowest = float.MaxValue;
        while (!landing.IsCompleted && f.World.Time.Time - start < 1.0)
        {
            f.Host.Step();
            lowest = MathF.Min(lowest, segment.Transform.Position.Y);
            Assert.True(Vector3.Distance(new Vector3(place.X, 0f, place.Z), segment.Transform.Position with { Y = 0f }) < 1e-4f, "falls straight down");
        }
        // Comparing to one decimal accepts a drop of roughly 0.15 to 0.25 s.
        Assert.Equal(0.2, f.World.Time.Time - start, 1);
        Assert.True(lowest >= place.Y - 1e-4f, "a bounce never goes below the place");
        Assert.True(Vector3.Distance(place, segment.Transform.Position) < 1e-4f);
        Assert.True(segment.Transform.Find("SpawnVfx").GetComponent<ParticleSystem>().IsPlaying);
        Assert.Empty(f.World.Failures);
    }

    public enum Fault { NoSpline, NoTemplate, NoDeformer, NoMeshFilter, NoMesh }

    // What is missing, the error it gives, how many times over a whole laying, and whether the segments still drop into place.
    [Theory]
    [InlineData(Fault.NoSpline, "RaySegmentSpawner: Eksik referans.", 1, 0)]
    [InlineData(Fault.NoTemplate, "RaySegmentSpawner: Eksik referans.", 1, 0)]
    [InlineData(Fault.NoDeformer, "RaySegmentSpawner: RayDeformerOnSpline component eksik.", 15, 0)]
    [InlineData(Fault.NoMeshFilter, "RayDeformerOnSpline: Child MeshFilter bulunamadı.", 15, 0)]
    [InlineData(Fault.NoMesh, "RayDeformerOnSpline: Mesh bulunamadı.", 15, 15)]
    public void A_rail_laying_with_missing_parts_says_what_is_missing_and_the_game_goes_on(Fault fault, string error, int errors, int placed)
    {
        using var f = new TrainFixture();
        var spline = TrainFixture.Ring();
        var segment = GameObject.CreateTemplate("Segment");
        // NoMeshFilter has no branch of its own: it is the template with a deformer and no child.
        if (fault != Fault.NoDeformer) segment.AddComponent<RayDeformerOnSpline>();
        if (fault == Fault.NoMesh) new GameObject("Mesh", segment.Transform).AddComponent<MeshFilter>();
        var spawner = Spawner(fault == Fault.NoSpline ? null : spline, fault == Fault.NoTemplate ? null : segment);
        f.Host.Step();

        var laying = spawner.SpawnSegments();
        f.Host.RunUntil("the laying ends within about 3 s", () => laying.IsCompleted, 200);
        // The last segment is laid at about 1.4 s and drops for 0.2 s, so it can outlast the
        // laying, which ends at 1.5 s. The extra time lets it settle before the counts.
        f.Host.RunFor(0.5f);
        // Messages are matched as text, so rewording one in the game code means updating its case
        // above.
        Assert.Equal(errors, f.Log.Count(error));
        // Segments that were never placed stay near the origin, so half the ring's radius
        // separates them from placed ones.
        int onTrack = Enumerable.Range(0, spawner.Transform.ChildCount)
            .Count(i => spawner.Transform.GetChild(i).Position.Length() > 5f); // the ring is 10 round the origin
        Assert.Equal(placed, onTrack);
        Assert.Empty(f.World.Failures);
    }
}
