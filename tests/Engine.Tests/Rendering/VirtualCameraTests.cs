/*
 * Checks how World.Cameras picks one VirtualCamera as live and drives the main Camera from it. On
 * each step the highest priority among the enrolled cameras wins; the first winner is taken over
 * at once, a later one through a blend of half a second. The tests build a rig with MainCamera and
 * Virtual, advance it with host.Step and read the main camera's pose and lens. They open the host
 * with fixedStep set to Step, so that counts of frames translate into blend time.
 */
using System.Numerics;
using Engine;
using TestSupport;

namespace Engine.Tests.Rendering;

public class VirtualCameraTests
{
    private const float Step = 0.05f; // 10 frames make the 0.5 s blend

    /// <summary>
    /// The tests never hand this camera to the virtual ones; adding the component is enough for it
    /// to be driven.
    /// </summary>
    private static Camera MainCamera()
    {
        var main = new GameObject("Main").AddComponent<Camera>();
        main.Orthographic = true;
        return main;
    }

    /// <summary>
    /// The component is enabled as soon as it is added, so the order of calls decides ties between
    /// equal priorities. Priority, pose and lens are set afterwards, which is early enough because
    /// the choice is read after the next step.
    /// </summary>
    private static VirtualCamera Virtual(string name, int priority, Vector3 position, float lens = 5f, float fov = 60f)
    {
        var cam = new GameObject(name).AddComponent<VirtualCamera>();
        cam.Priority = priority;
        cam.Transform.Position = position;
        cam.LensSize = lens;
        cam.FieldOfView = fov;
        return cam;
    }

    [Fact]
    public void The_main_camera_takes_the_pose_and_lens_of_the_highest_priority_at_once_on_the_first_frame()
    {
        using var host = new HeadlessHost(fixedStep: Step);
        var main = MainCamera();
        // The winner is created between the two others, so neither the first nor the last one made
        // can win by position.
        Virtual("Low", 1, new Vector3(1, 0, 0), lens: 3f);
        var high = Virtual("High", 10, new Vector3(0, 5, -5), lens: 8f, fov: 40f);
        high.Transform.Rotation = MathUtil.Euler(30f, 0f, 0f);
        Virtual("Middle", 5, new Vector3(2, 0, 0));

        host.Step();

        Assert.True(high.IsLive);
        Assert.Equal(new Vector3(0, 5, -5), main.Transform.Position);
        // For unit quaternions a dot product of 1 means the same rotation; the margin leaves room
        // for rounding.
        Assert.True(Quaternion.Dot(high.Transform.Rotation, main.Transform.Rotation) > 0.9999f);
        Assert.Equal(8f, main.OrthographicSize);
        Assert.Equal(40f, main.FieldOfView);
    }

    [Fact]
    public void A_new_winner_is_blended_to_linearly_over_half_a_second_of_real_time_even_with_game_time_stopped()
    {
        using var host = new HeadlessHost(fixedStep: Step);
        var main = MainCamera();
        var a = Virtual("A", 10, Vector3.Zero, lens: 4f);
        var b = Virtual("B", 1, new Vector3(10, 0, 0), lens: 6f);
        host.Step();
        // Stopped only after the first step has settled on A, so the blend to B runs entirely with
        // game time at zero.
        host.World.Time.TimeScale = 0f;

        b.Priority = 20;
        // Five frames of 0.05 s are 0.25 s, half the blend: X is halfway from 0 to 10 and the lens
        // halfway from 4 to 6, hence 5 for both. B counts as live from the start of the blend.
        host.Step(5);
        Assert.True(b.IsLive);
        Assert.True(host.World.Cameras.IsBlending);
        Assert.Equal(5f, main.Transform.Position.X, 3);
        Assert.Equal(5f, main.OrthographicSize, 3);

        host.Step(5);
        Assert.False(host.World.Cameras.IsBlending);
        // Compared without a tolerance, so the blend has to end exactly on the winner's values.
        Assert.Equal(new Vector3(10, 0, 0), main.Transform.Position);
        Assert.Equal(6f, main.OrthographicSize);

        // Once there, the main camera follows the winner as it moves.
        b.Transform.Position = new Vector3(10, 3, 0);
        host.Step();
        Assert.Equal(new Vector3(10, 3, 0), main.Transform.Position);
    }

    /// <summary>
    /// The ways a live camera can lose its place; in the first its priority falls to 1, below the 5
    /// of the next.
    /// </summary>
    public enum Change { LowerWinner, DisableWinner, DeactivateWinner, DestroyWinner }

    [Theory]
    [InlineData(Change.LowerWinner)]
    [InlineData(Change.DisableWinner)]
    [InlineData(Change.DeactivateWinner)]
    [InlineData(Change.DestroyWinner)]
    public void When_the_winner_stops_winning_the_next_priority_takes_over(Change change)
    {
        using var host = new HeadlessHost(fixedStep: Step);
        var main = MainCamera();
        var winner = Virtual("Winner", 10, Vector3.Zero);
        var next = Virtual("Next", 5, new Vector3(0, 0, 7));
        host.Step();
        Assert.True(winner.IsLive);

        switch (change)
        {
            case Change.LowerWinner: winner.Priority = 1; break;
            case Change.DisableWinner: winner.Enabled = false; break;
            case Change.DeactivateWinner: winner.GameObject.SetActive(false); break;
            case Change.DestroyWinner: EngineObject.DestroyImmediate(winner.GameObject); break;
        }
        // Outlasts the 0.5 s blend, so the pose can be compared exactly.
        host.RunFor(1f);

        Assert.True(next.IsLive);
        Assert.Equal(new Vector3(0, 0, 7), main.Transform.Position);
    }

    [Fact]
    public void Of_equal_priorities_the_one_enabled_last_wins()
    {
        using var host = new HeadlessHost(fixedStep: Step);
        MainCamera();
        var first = Virtual("First", 10, Vector3.Zero);
        var second = Virtual("Second", 10, Vector3.One);
        host.Step();
        Assert.True(second.IsLive);

        // Switching it off and on makes it the one enabled last. The step in between lets the
        // second camera stand alone for a frame.
        first.Enabled = false;
        host.Step();
        first.Enabled = true;
        host.Step();
        Assert.True(first.IsLive);
        Assert.False(second.IsLive);
    }

    [Fact]
    public void A_template_never_enrols_and_with_no_live_camera_the_main_camera_stays_put()
    {
        using var host = new HeadlessHost(fixedStep: Step);
        var main = MainCamera();
        main.Transform.Position = new Vector3(1, 2, 3);
        // A priority of 100 would win at once if the template were enrolled.
        GameObject.CreateTemplate("Template").AddComponent<VirtualCamera>().Priority = 100;
        host.Step(3);

        Assert.Empty(host.World.Cameras.Cameras);
        Assert.Null(host.World.Cameras.LiveCamera);
        Assert.Equal(new Vector3(1, 2, 3), main.Transform.Position);
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        // Each try is a rig of its own, so each measures the same frames, blend included.
        Assert.Equal(0, SteadyAllocation.LeastOfFresh(() =>
        {
            using var host = new HeadlessHost(fixedStep: Step);
            MainCamera();
            var a = Virtual("A", 10, Vector3.Zero);
            Virtual("B", 1, Vector3.One);
            host.Step(3);
            // Falling below B's priority of 1 hands over to B. The next step starts the blend
            // before measuring, and the 20 measured frames, one second, cover the rest of it and
            // the still frames after.
            a.Priority = 0; // a blend runs through the measured frames too
            host.Step();

            return SteadyAllocation.Measure(() => host.Step(20));
        }));
    }
}
