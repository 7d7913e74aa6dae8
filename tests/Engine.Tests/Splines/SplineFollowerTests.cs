/*
 * Follower movement is checked on a straight 20-unit line, where one unit is 0.05 of a percent and
 * expected values can be worked by hand. Each test makes its host first, then gets followers from
 * OnLine, and steps whole frames before reading Result. Percent is compared with speed times step
 * time, and the transform with the point and facing that percent stands for.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Splines;

public class SplineFollowerTests
{
    // 20 units straight along +Z.
    private static SplineFollower OnLine(HeadlessHost host, float speed, SplineWrapMode wrap = SplineWrapMode.Clamp)
    {
        var spline = new GameObject("Line").AddComponent<Spline>();
        spline.Points.AddRange(new[] { Vector3.Zero, new Vector3(0f, 0f, 20f) });
        var follower = new GameObject("Car").AddComponent<SplineFollower>();
        follower.Spline = spline;
        follower.FollowSpeed = speed;
        follower.WrapMode = wrap;
        follower.Rebuild();
        // This frame already moves the follower: at speed 4 and a 0.1 s step it leaves here at
        // 0.02. Tests either count that frame or overwrite it with SetPercent.
        host.Step(); // started
        return follower;
    }

    [Fact]
    public void Follower_moves_its_speed_per_second_of_game_time_before_the_after_frame_callbacks()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var follower = OnLine(host, speed: 4f);
        var reader = new GameObject("Reader").AddComponent<AfterFrameReader>();
        reader.Follower = follower;
        host.Step(10);
        // 4 units per second over 20 units is 0.02 a frame; the reader sees each frame's move in that frame.
        Assert.Equal(0.04, reader.Seen[0], 6);
        // Eleven frames have moved it, one in OnLine and ten here: 11 × 0.02 = 0.22.
        Assert.Equal(0.22, follower.Result.Percent, 6);
        Assert.Equal(follower.Result.Percent, reader.Seen[^1]);
        Assert.Equal(follower.Result.Position, follower.Transform.Position);

        host.World.Time.TimeScale = 0f;
        double frozen = follower.Result.Percent;
        host.Step(10);
        Assert.Equal(frozen, follower.Result.Percent);
    }

    [Fact]
    public void Loop_wraps_to_the_other_end_and_clamp_stops_there()
    {
        using var host = new HeadlessHost(fixedStep: 0.25f);
        var looping = OnLine(host, speed: 8f, SplineWrapMode.Loop);
        var clamped = OnLine(host, speed: 8f);
        looping.SetPercent(0.9);
        clamped.SetPercent(0.9);
        host.Step(); // 2 units = 0.1
        host.Step(); // 0.1 past the end
        Assert.Equal(0.1, looping.Result.Percent, 6);
        Assert.Equal(1.0, clamped.Result.Percent, 6);

        // Going backward from 0.05, a move of 0.1 reaches -0.05, which wraps to 0.95.
        looping.Direction = SplineDirection.Backward;
        looping.SetPercent(0.05);
        host.Step();
        Assert.Equal(0.95, looping.Result.Percent, 6);
    }

    [Fact]
    public void Set_percent_places_and_faces_the_way_of_travel_and_a_still_follower_stays_put()
    {
        using var host = new HeadlessHost();
        var follower = OnLine(host, speed: 5f);
        // With Follow off, SetPercent still places the object at once (0.25 of 20 units is z = 5),
        // while the 30 frames below leave it there despite its speed.
        follower.Follow = false;
        follower.Direction = SplineDirection.Backward;
        follower.SetPercent(0.25);
        Assert.Equal(new Vector3(0f, 0f, 5f), follower.Transform.Position);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, follower.Transform.Forward) < 1e-5f, "a backward follower faces back along the curve");
        host.Step(30);
        Assert.Equal(0.25, follower.Result.Percent);

        // Clipped into its range.
        follower.ClipFrom = 0.2;
        follower.ClipTo = 0.6;
        follower.SetPercent(0.9);
        Assert.Equal(0.6, follower.Result.Percent);
        Assert.Equal(0.2, follower.ClipPercent(-1.0));
    }
}
