/*
 * Checks the haptic shortcuts and the small world-space visuals: the percentage bar, floating
 * text, camera-facing labels and the shine on sprites. A test opens a headless host or a character
 * fixture first, because objects, frames and time belong to its world, then builds a few objects
 * and steps frames by hand. Assertions read public state between steps, so the order of build,
 * act, step and assert is itself what is tested. Timed effects are sampled just before and just
 * after the moment they should end.
 */
using System.Numerics;
using Characters;
using Content;
using Engine;
using UI;
using Utilities.Vibrations;
using Utils;

namespace Game.Tests.Characters;

public class HapticsTests
{
    /// <summary>
    /// Pairs a shortcut with the preset it must play. The casts to Action are needed because a bare
    /// method group cannot be stored in an object array.
    /// </summary>
    public static IEnumerable<object[]> Shortcuts() => new[]
    {
        new object[] { (Action)Vibrations.Failure, HapticPreset.Failure },
        new object[] { (Action)Vibrations.Heavy, HapticPreset.HeavyImpact },
        new object[] { (Action)Vibrations.Light, HapticPreset.LightImpact },
        new object[] { (Action)Vibrations.Warning, HapticPreset.Warning },
        new object[] { (Action)Vibrations.Medium, HapticPreset.MediumImpact },
        new object[] { (Action)Vibrations.Soft, HapticPreset.SoftImpact },
        new object[] { (Action)Vibrations.Rigid, HapticPreset.RigidImpact },
        new object[] { (Action)Vibrations.Succes, HapticPreset.Success },
        new object[] { (Action)Vibrations.Selection, HapticPreset.Selection },
    };

    /// <summary>
    /// The shortcut is called twice, before and after the manager exists. The final list must hold
    /// a single preset, so the early call has to be dropped and not queued for later: a replay
    /// would leave two entries.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shortcuts))]
    public void Each_shortcut_plays_its_preset_once_the_manager_has_woken_the_library(Action shortcut, HapticPreset preset)
    {
        using var host = new HeadlessHost();
        var haptics = new RecordingHaptics();
        // The recorder has to be in place before the manager is added, since adding the manager is
        // what initialises whichever haptics the world holds.
        host.World.Haptics = haptics;
        shortcut();
        Assert.Empty(haptics.Played); // nothing felt before the library is initialised and switched on
        new GameObject("Haptics").AddComponent<HapticManager>();
        Assert.True(haptics.Initialized && haptics.IsEnabled);
        shortcut();
        Assert.Equal(new[] { preset }, haptics.Played);
        Assert.Equal((int)preset, (int)haptics.Played[0]);
    }
}

public class WorldUiTests
{
    /// <summary>
    /// Builds a hidden bar with its fields already filled. The object stays inactive until both
    /// fields are set, because a component added to an active object wakes at once and would find
    /// no fillable image. Needs a live host.
    /// </summary>
    private static UIPercentageFiller Bar(bool reversed)
    {
        var go = new GameObject("Bar");
        go.SetActive(false);
        var back = new GameObject("Back", go.Transform).AddComponent<Image>();
        var fill = new GameObject("Fill", go.Transform).AddComponent<Image>();
        // Neither 0 nor 1, so the starting fill seen by the tests must have been written by the
        // bar itself when it woke.
        fill.FillAmount = 0.3f;
        var bar = go.AddComponent<UIPercentageFiller>().Set("fillableImage", fill).Set("isReversed", reversed);
        _ = back;
        go.SetActive(true);
        return bar;
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void Bar_starts_hidden_empty_or_full_when_reversed(bool reversed, float fill)
    {
        using var host = new HeadlessHost();
        var bar = Bar(reversed);
        Assert.Equal(fill, bar.FillAmount);
        Assert.False(bar.IsShown);
    }

    /// <summary>
    /// A first call sets 40, giving 0.4. A rejected value such as -1 or 101 must leave that 0.4
    /// alone, neither clamped to an end nor reset, while both limits count as valid: 0 gives 0 and
    /// 100 gives 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.4f)]
    [InlineData(101f, 0.4f)]
    [InlineData(0f, 0f)]
    [InlineData(100f, 1f)]
    [InlineData(62f, 0.62f)]
    public void Set_percentage_ignores_values_outside_zero_to_hundred(float percent, float fill)
    {
        using var host = new HeadlessHost();
        var bar = Bar(false);
        bar.SetUIPercentage(40f);
        bar.SetUIPercentage(percent);
        Assert.Equal(fill, bar.FillAmount, 4);
    }

    /// <summary>
    /// The first return runs from 1.0 to 0.2 and is sampled at 1 s, still moving and shown, and at
    /// 2.1 s, finished and hidden. The second heads for 0.9 and is cut off after 0.5 s.
    /// </summary>
    [Fact]
    public void Return_to_a_value_animates_over_two_seconds_then_hides_and_hiding_early_stops_it()
    {
        using var host = new HeadlessHost();
        var bar = Bar(false);
        bar.SetUIPercentage(100f);
        bar.DisableOrEnableObjectsVisibility(true);
        bar.ReturnToGivenValue(20f);
        host.RunFor(1f);
        Assert.InRange(bar.FillAmount, 0.2f, 0.99f);
        Assert.True(bar.IsShown);
        host.RunFor(1.1f);
        Assert.Equal(0.2f, bar.FillAmount, 3);
        Assert.False(bar.IsShown);

        bar.DisableOrEnableObjectsVisibility(true);
        bar.ReturnToGivenValue(90f);
        host.RunFor(0.5f);
        bar.DisableOrEnableObjectsVisibility(false); // kills the tween without completing it
        float stopped = bar.FillAmount;
        // Two seconds outlast the 1.5 s the tween had left, so a tween that was still alive would
        // have changed the fill by now.
        host.RunFor(2f);
        Assert.Equal(stopped, bar.FillAmount);
    }

    /// <summary>
    /// The component is added and given its text while the object is inactive, so waking finds the
    /// text and blanks the template wording. The samples at 1.95 s and 2.05 s bracket the
    /// two-second life.
    /// </summary>
    [Fact]
    public void Floating_text_shows_at_its_place_and_goes_after_two_seconds()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Floating");
        go.SetActive(false);
        var text = go.AddComponent<WorldText>();
        text.Text = "template text";
        var floating = go.AddComponent<FloatingTextBehaviour>().Set("tmp", text);
        go.SetActive(true);
        Assert.Equal(string.Empty, text.Text);
        floating.SetText("-25", new Vector3(1, 2, 3));
        Assert.Equal("-25", text.Text);
        Assert.Equal(new Vector3(1, 2, 3), go.Transform.Position);
        host.RunFor(1.95f);
        Assert.True(go != null);
        host.RunFor(0.1f);
        // The variable still holds a reference. Equality with null is the engine's way of telling
        // that the object has been destroyed.
        Assert.True(go == null);
    }

    /// <summary>
    /// The label takes on the camera's own forward direction and does not turn towards the camera's
    /// position. Both objects stand at the same place here, so a direction from one to the other
    /// would not even exist.
    /// </summary>
    [Fact]
    public void Look_at_camera_faces_the_way_the_camera_looks()
    {
        using var host = new HeadlessHost();
        var label = new GameObject("Label").AddComponent<LookAtCamera>();
        host.Step();
        Assert.Equal(Quaternion.Identity, label.Transform.Rotation); // no camera: nothing
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Rotation = MathUtil.Euler(40f, 30f, 0f);
        host.Step();
        Assert.True(Vector3.Distance(camera.Transform.Forward, label.Transform.Forward) < 1e-4f);
    }

    /// <summary>
    /// The parents have different yaws and a roll of 10 degrees, and the comparison uses world
    /// rotation, so a label has to cancel out its parent's turn. The repeated and revisited camera
    /// poses catch a label that skips work because it wrongly believes nothing has changed.
    /// </summary>
    [Fact]
    public void Every_label_follows_the_camera_as_it_turns_whatever_its_parent_faces()
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        var labels = new List<LookAtCamera>();
        foreach (float yaw in new[] { 0f, 90f, 200f })
        {
            var body = new GameObject("Body " + yaw);
            body.Transform.Rotation = MathUtil.Euler(0f, yaw, 10f);
            labels.Add(new GameObject("Label", body.Transform).AddComponent<LookAtCamera>());
        }

        // the camera holds still for a frame, turns, turns back to where it was, and turns again
        foreach (var (pitch, yaw) in new[] { (40f, 30f), (40f, 30f), (20f, -60f), (40f, 30f), (89f, 0f) })
        {
            camera.Transform.Rotation = MathUtil.Euler(pitch, yaw, 0f);
            host.Step();
            // The expected rotation is built from the forward vector alone, so a label carries no
            // roll from its parent. Pitch 89 brings that vector close to vertical, where a look
            // rotation is most delicate.
            var facing = MathUtil.LookRotation(camera.Transform.Forward);
            foreach (var label in labels)
                Assert.True(MathUtil.Angle(facing, label.Transform.Rotation) < 0.01f, $"{label.Transform.Parent.GameObject.Name} at camera ({pitch}, {yaw})");
        }
    }

    /// <summary>
    /// Guards any shortcut the label takes to avoid needless turning. The twin is turned
    /// unconditionally after each step, and the label must match it exactly, even when something
    /// other than the label changed its rotation, its parent or the camera in use.
    /// </summary>
    [Fact]
    public void A_label_ends_every_frame_with_the_local_rotation_turning_it_plainly_would_give()
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Rotation = MathUtil.Euler(40f, 30f, 0f);
        var body = new GameObject("Body");
        var label = new GameObject("Label", body.Transform).AddComponent<LookAtCamera>();
        // The same label turned by hand every frame, under a twin of its parent.
        var twinBody = new GameObject("Twin body");
        var twin = new GameObject("Twin", twinBody.Transform).Transform;

        // Frame by frame: what moves before the frame (parent, the label itself, the camera, the label's parent).
        var other = new GameObject("Other");
        var rig = new GameObject("Rig");
        var second = new GameObject("Second camera").AddComponent<Camera>();
        second.Transform.Rotation = MathUtil.Euler(60f, 150f, 0f);
        // Disabled at first so that the other camera stays the main one. Enabling it later with
        // depth 10 makes it take over, and disabling it hands the screen back.
        second.Enabled = false;
        // The index in this array is the frame number in the failure message. Idle entries let the
        // label settle, so that the next move is met by a label with nothing pending. A move made
        // to the label or its parent needs the same move on the twin, or the two would differ for
        // that reason alone.
        var moves = new Action[]
        {
            () => { }, () => { },
            () => { body.Transform.Rotation = twinBody.Transform.Rotation = MathUtil.Euler(0f, 70f, 5f); },
            () => { },
            () => { label.Transform.LocalRotation = twin.LocalRotation = MathUtil.Euler(10f, 0f, 0f); },
            () => { body.Transform.Position = twinBody.Transform.Position = new Vector3(3f, 0f, 1f); },
            () => { camera.Transform.Rotation = MathUtil.Euler(20f, -60f, 0f); },
            () => { },
            () => { label.Transform.SetParent(other.Transform, false); twin.SetParent(null, false); },
            () => { },
            () => { label.Transform.SetParent(body.Transform, false); twin.SetParent(twinBody.Transform, false); },
            () => { body.Transform.Rotation = twinBody.Transform.Rotation = MathUtil.Euler(0f, 70f, 5f); },
            // the camera is carried by a rig, the rig turns, then another camera takes over the screen
            () => { camera.Transform.SetParent(rig.Transform, true); },
            () => { rig.Transform.Rotation = MathUtil.Euler(0f, 25f, 0f); },
            () => { },
            () => { second.Depth = 10f; second.Enabled = true; },
            () => { },
            () => { second.Enabled = false; },
        };
        for (int frame = 0; frame < moves.Length; frame++)
        {
            moves[frame]();
            host.Step();
            // Setting the world rotation makes the engine derive the local one from the current
            // parent. It must follow the step, so that the twin uses the camera and parent as the
            // label saw them.
            twin.Rotation = MathUtil.LookRotation(Camera.Main.Transform.Forward);
            var expected = twin.LocalRotation;
            var actual = label.Transform.LocalRotation;
            // Compares the raw bits and not a tolerance: a label that is off by a single rounding
            // step fails, and so does 0 against -0, which ordinary float equality would let
            // through.
            Assert.True(Bits(expected.X) == Bits(actual.X) && Bits(expected.Y) == Bits(actual.Y) && Bits(expected.Z) == Bits(actual.Z) && Bits(expected.W) == Bits(actual.W),
                $"frame {frame}: {actual} instead of {expected}");
        }

        static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
    }

    /// <summary>
    /// Red has a green channel of 0 and white has 1, so green shows how far the fade has come. The
    /// sample after 9 frames must lie strictly between them, and 15 frames later the 0.3 s fade
    /// must have ended on exact white.
    /// </summary>
    [Fact]
    public void Shine_fades_from_its_colour_back_to_white()
    {
        using var f = new CharacterFixture();
        var character = f.SpawnStarted(Vector3.Zero);
        var sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        using var shine = new ShineEffect(new List<SpriteRenderer> { sprite }, Color.Red, 0.3f, character);
        Assert.Equal(Color.White, sprite.DrawColor);
        shine.Shine();
        Assert.Equal(Color.Red, sprite.DrawColor);
        f.Host.Step(9);
        var mid = sprite.DrawColor;
        Assert.True(mid.G > 0f && mid.G < 1f);
        f.Host.Step(15);
        Assert.Equal(Color.White, sprite.DrawColor);
    }
}
