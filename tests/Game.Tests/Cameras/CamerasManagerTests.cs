/*
 * Checks how a camera manager hands the view between virtual cameras, and how its pan, move, lens
 * tween and shake run over time. Each test builds a Rig, which boots a headless world with one
 * scene, steps it once and then leaves the test to call the manager and let time pass through the
 * host. The active camera holds priority 10 and the others 1, so most checks compare the three
 * priorities as one tuple. Simulated time moves only when the host is stepped or run, which is why
 * a result is read after the run that should bring it about.
 */
using System.Numerics;
using CommonComponents;
using Engine;

namespace Game.Tests.Cameras;

public class CamerasManagerTests
{
    private const float Frame = 0.05f;

    /// <summary>A main camera, the manager with its default camera and shake, and two more cameras.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly RecordingHaptics Haptics = new();
        /// <summary>
        /// The scene callback assigns these fields, and C# forbids assigning readonly fields from a
        /// lambda, so unlike Host and Haptics they are left writable.
        /// </summary>
        public Camera Main;
        public CamerasManager Manager;
        public FeedbackPlayer Feedbacks;
        public VirtualCamera Default, Track, Lookout;

        public Rig()
        {
            var world = new World(seed: 1) { Haptics = Haptics };
            Haptics.Initialize();
            Haptics.SetEnabled(true);
            Host = new HeadlessHost(world, Frame);
            // Registering only stores the callback. The objects come into being during Boot, so
            // the camera and manager fields are null until then.
            world.Scenes.Register(0, "Cameras", _ =>
            {
                Main = new GameObject("Main Camera").AddComponent<Camera>();
                Default = Virtual("Default", new Vector3(0, 50, -50), 5f);
                Track = Virtual("Track", new Vector3(20, 30, 0), 3f);
                Lookout = Virtual("Lookout", new Vector3(-20, 10, 0), 7f);
                var managerObject = new GameObject("CamerasManager");
                Feedbacks = managerObject.AddComponent<FeedbackPlayer>();
                // The shake is bound to the default camera's transform, whichever camera is active
                // when it plays.
                Feedbacks.Steps.Add(FeedbackStep.PositionShake(Default.Transform, 0.5f, 0.3f));
                // The default camera is set by field name once AddComponent has returned, so the
                // name here must follow the field if that is renamed.
                Manager = managerObject.AddComponent<CamerasManager>().Set("defaultCamera", Default);
            });
            world.Boot(0);
            Host.Step();
        }

        private static VirtualCamera Virtual(string name, Vector3 position, float lens)
        {
            var cam = new GameObject(name).AddComponent<VirtualCamera>();
            // Every camera starts at 1, so a 10 seen in a test was written by the manager.
            cam.Priority = 1;
            cam.Transform.Position = position;
            cam.LensSize = lens;
            return cam;
        }

        /// <summary>
        /// The order is default, track, lookout: (1, 10, 1) means the track camera has the view.
        /// </summary>
        public (int Default, int Track, int Lookout) Priorities => (Default.Priority, Track.Priority, Lookout.Priority);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void On_creation_the_default_camera_is_the_active_one_and_the_main_camera_shows_it()
    {
        using var rig = new Rig();
        Assert.Same(rig.Default, rig.Manager.ActivePlayerCam);
        Assert.Equal((10, 1, 1), rig.Priorities);
        Assert.Equal(new Vector3(0, 50, -50), rig.Main.Transform.Position);
    }

    [Fact]
    public void Changing_the_active_camera_drops_the_old_one_to_1_and_choosing_the_same_again_keeps_it_at_10()
    {
        using var rig = new Rig();
        rig.Manager.ChangeActivePlayerCamera(rig.Default);
        Assert.Equal((10, 1, 1), rig.Priorities);

        rig.Manager.ChangeActivePlayerCamera(rig.Track);
        // The second call would leave the track camera at 1 if the manager raised the new camera
        // before lowering the old one, as here both are the same.
        rig.Manager.ChangeActivePlayerCamera(rig.Track);
        Assert.Same(rig.Track, rig.Manager.ActivePlayerCam);
        Assert.Equal((1, 10, 1), rig.Priorities);

        // The priorities change at once, but the main camera is given a second to arrive before
        // its position is compared exactly.
        rig.Host.RunFor(1f);
        Assert.Equal(new Vector3(20, 30, 0), rig.Main.Transform.Position);
    }

    [Fact]
    public void Enabling_a_camera_lends_it_the_view_and_disabling_it_gives_the_view_back()
    {
        using var rig = new Rig();
        rig.Manager.EnableCamera(rig.Lookout);
        // The lent view changes priorities alone. The active camera stays the default one, and
        // that is how the manager can give the view back.
        Assert.Same(rig.Default, rig.Manager.ActivePlayerCam);
        Assert.Equal((1, 1, 10), rig.Priorities);

        rig.Manager.DisableCamera(rig.Lookout);
        Assert.Same(rig.Default, rig.Manager.ActivePlayerCam);
        Assert.Equal((10, 1, 1), rig.Priorities);
    }

    [Theory]
    [InlineData(null, 3.0f)]
    [InlineData(1.5f, 1.5f)]
    public void A_pan_shows_the_camera_for_its_interval_of_game_time(float? interval, float expected)
    {
        using var rig = new Rig();
        rig.Host.World.Time.TimeScale = 2f; // game time runs twice as fast as real time
        // The null row leaves the interval out, so its expected 3 seconds are the manager's own
        // default.
        if (interval is float seconds) rig.Manager.PanCameraCoroutineCaller(rig.Lookout, seconds);
        else rig.Manager.PanCameraCoroutineCaller(rig.Lookout);
        Assert.Equal((1, 1, 10), rig.Priorities); // the pan starts at once

        // The host runs in real time, so an interval of 3 takes 1.5 s at double speed. This stops
        // two frames short, at 1.4 s or 2.8 s of game time, and the next run reaches the end.
        rig.Host.RunFor(expected / 2f - 2 * Frame);
        Assert.Equal((1, 1, 10), rig.Priorities);
        rig.Host.RunFor(2 * Frame);
        Assert.Equal((10, 1, 1), rig.Priorities);
        Assert.Same(rig.Default, rig.Manager.ActivePlayerCam);
    }

    [Fact]
    public void A_pan_does_not_end_while_game_time_stands_still()
    {
        using var rig = new Rig();
        rig.Host.World.Time.TimeScale = 0f;
        rig.Manager.PanCameraCoroutineCaller(rig.Lookout);
        // Ten real seconds are well past the default 3, so a pan timed by real time would have
        // ended here.
        rig.Host.RunFor(10f);
        Assert.Equal((1, 1, 10), rig.Priorities);

        rig.Host.World.Time.TimeScale = 1f;
        rig.Host.RunFor(3f);
        Assert.Equal((10, 1, 1), rig.Priorities);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_move_completes_after_its_duration_of_game_time_whether_or_not_the_camera_got_there(bool tweenStopped)
    {
        using var rig = new Rig();
        var target = new Vector3(5, 40, -30);
        var move = rig.Manager.MoveCameraToPos(target, 2f);
        rig.Host.RunFor(1f);
        // Killing the tween halfway leaves the camera short of its target, while the returned task
        // must still finish on time.
        if (tweenStopped) Tween.Kill(rig.Default.Transform);

        // This brings the total to 1.9 s of the 2 s, and the two frames after it complete the
        // move.
        rig.Host.RunFor(1f - 2 * Frame);
        Assert.False(move.IsCompleted);
        rig.Host.RunFor(2 * Frame);
        Assert.True(move.IsCompletedSuccessfully);
        Assert.Equal(!tweenStopped, Vector3.Distance(target, rig.Default.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_lens_tween_keeps_writing_into_whichever_camera_became_active_meanwhile()
    {
        using var rig = new Rig();
        rig.Manager.ToggleLensSize(9f);
        rig.Host.RunFor(0.2f);
        float leftOnDefault = rig.Default.LensSize;
        // The lens started at 5, so the lower bound proves that the tween has begun. The upper
        // bound lies above the target of 9, so overshoot on the way is allowed.
        Assert.InRange(leftOnDefault, 5.01f, 12f);

        rig.Manager.ChangeActivePlayerCamera(rig.Track);
        rig.Host.RunFor(0.4f);

        // Exact equality is meant: after the switch not one more write may reach the default
        // camera. The track camera, which began at 3, ends at 9 instead.
        Assert.Equal(leftOnDefault, rig.Default.LensSize);
        Assert.Equal(9f, rig.Track.LensSize, 3);
    }

    [Fact]
    public void A_shake_plays_the_medium_haptic_and_shakes_the_default_camera()
    {
        using var rig = new Rig();
        rig.Manager.ShakeCamera();
        Assert.Equal(new[] { HapticPreset.MediumImpact }, rig.Haptics.Played);
        Assert.True(rig.Feedbacks.IsPlaying);

        // The shake moves the transform only as frames pass. The main camera must then follow the
        // shaken position, or the player would see no shake.
        rig.Host.Step(2);
        Assert.NotEqual(new Vector3(0, 50, -50), rig.Default.Transform.Position);
        Assert.Equal(rig.Default.Transform.Position, rig.Main.Transform.Position);
    }
}
