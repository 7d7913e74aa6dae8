using System.Numerics;
using Engine;
using TestSupport;
using static Engine.Tests.Animation.PoseBits;

namespace Engine.Tests.Animation;

/// <summary>
/// Figures of one world that show a state at the same time in the same frame share its samples. Each must
/// still show its own time's pose, bit for bit, whoever sampled it, and keys edited in between show at once.
/// </summary>
public class SharedSampleTests
{
    private const float Step = 1f / 60f;
    private const float Length = 0.8f;

    /// <summary>A swing of three limbs over a moving body, the limbs keyed in turn only, the body in place and scale.</summary>
    private static AnimationClip Swing()
    {
        var clip = new AnimationClip("swing", Length, loop: true);
        for (int k = 0; k <= 4; k++)
        {
            float u = k / 4f, s = MathF.Sin(u * MathF.Tau);
            clip.AddEulerKey("Body/ArmL", u * Length, new Vector3(-60f * s, 10f, 0f));
            clip.AddEulerKey("Body/ArmR", u * Length, new Vector3(60f * s, -10f, 0f));
            clip.AddEulerKey("Body/Head", u * Length, new Vector3(0f, 15f * s, 0f));
            clip.AddPositionKey("Body", u * Length, new Vector3(0f, 1f + 0.05f * s, 0f));
            clip.AddScaleKey("Body", u * Length, new Vector3(1f, 1f + 0.02f * s, 1f));
        }
        clip.AddEvent(0.3f, "Mark");
        return clip;
    }

    /// <summary>
    /// Stands until "Go", then swings; every figure starts its swing on a frame of its own choosing. The stance
    /// keys what the swing leaves (the left arm's place, the right arm's scale, the body's turn), so the swing
    /// shows each figure's own rest there.
    /// </summary>
    private static AnimatorController Swinger(AnimationClip swing)
    {
        var c = DataAsset.Create<AnimatorController>("Swinger");
        c.AddBool("Go");
        var stand = c.AddState("Stand", new AnimationClip("stand", 1f, loop: true)
            .AddPositionKey("Body/ArmL", 0f, new Vector3(-0.3f, 0.6f, 0f))
            .AddScaleKey("Body/ArmR", 0f, new Vector3(1.2f))
            .AddEulerKey("Body", 0f, new Vector3(5f, 0f, 0f)));
        stand.AddTransition(c.AddState("Swing", swing)).If("Go");
        return c;
    }

    /// <summary>A figure whose rest pose is its own: <paramref name="lean"/> sets it apart from the others.</summary>
    private static Animator Figure(AnimatorController controller, string name, float lean = 0f)
    {
        var a = AnimationScene.Model(controller, name);
        var body = a.Transform.Find("Body");
        new GameObject("ArmR", body);
        new GameObject("Head", body);
        body.LocalRotation = MathUtil.Euler(lean, 0f, 0f);
        body.Find("ArmL").LocalPosition = new Vector3(-0.3f, 0.5f + 0.01f * lean, 0f);
        body.Find("ArmR").LocalScale = new Vector3(1f + 0.01f * lean);
        return a;
    }

    /// <summary>Moves the left arm's key after its event, the first time it is called in a frame, from inside the pass.</summary>
    private sealed class KeyMover : Component
    {
        public AnimationClip Clip;
        public int Moves;
        private int _frame = -1;

        public void Mark()
        {
            if (_frame == Time.FrameCount) return;
            _frame = Time.FrameCount;
            Moves++;
            Clip.AddEulerKey("Body/ArmL", 0.4f, new Vector3(5f * Moves, 10f, 0f));
        }
    }

    [Fact]
    public void Each_figure_of_a_crowd_shows_its_own_time_of_the_clip_whoever_sampled_it_first()
    {
        using var scene = new AnimationScene(Step);
        var clip = Swing();
        var controller = Swinger(clip);
        // Sixteen figures starting their swings in waves: several start together, so share every time from
        // then on; a few start alone.
        int[] starts = { 1, 1, 1, 2, 5, 5, 9, 9, 9, 9, 10, 17, 30, 30, 31, 44 };
        var figures = starts.Select((_, i) => Figure(controller, "F" + i, lean: i)).ToArray();
        var rests = figures.Select(f => f.Transform.Find("Body"))
            .Select(b => (Body: b.LocalRotation, ArmL: b.Find("ArmL").LocalPosition, ArmR: b.Find("ArmR").LocalScale)).ToArray();
        // The third of the first wave moves a key when its event fires, after two figures sampled that time.
        const int moving = 2;
        foreach (var f in figures.Where((_, i) => i != moving)) f.GameObject.AddComponent<MarkReceiver>();
        var mover = figures[moving].GameObject.AddComponent<KeyMover>();
        mover.Clip = clip;
        var times = new double[figures.Length];
        var clipTimes = new float[figures.Length];
        var armBefore = new Quaternion[figures.Length];
        var armTrack = clip.Tracks.Single(k => k.Path == "Body/ArmL");

        for (int frame = 1; frame <= 150; frame++)
        {
            for (int i = 0; i < figures.Length; i++)
            {
                if (starts[i] == frame) figures[i].SetBool("Go", true);
                if (frame < starts[i]) continue; // the swing starts, and plays its first step, in the frame the bool is set
                times[i] += Step;
                double inPass = times[i] % Length;
                clipTimes[i] = (float)(inPass == 0.0 ? Length : inPass);
                armBefore[i] = Quaternion.Normalize(armTrack.SampleRotation(clipTimes[i], default));
            }
            if (frame == 100) clip.AddEulerKey("Body/Head", 0.2f, new Vector3(40f, 0f, 0f)); // and one between frames
            int moves = mover.Moves;
            scene.Host.Step();
            bool moved = mover.Moves != moves;

            for (int i = 0; i < figures.Length; i++)
            {
                if (frame < starts[i]) continue;
                float t = clipTimes[i];
                var body = figures[i].Transform.Find("Body");
                foreach (var track in clip.Tracks)
                {
                    var part = track.Path == "Body" ? body : body.Find(track.Path["Body/".Length..]);
                    string where = $"frame {frame}, figure {i}, {track.Path}";
                    if (track.PositionKeyCount > 0) AssertBits(track.SamplePosition(t, default), part.LocalPosition, where);
                    // The figures stepped before the key moved show it where it was.
                    var rotation = track == armTrack && moved && i < moving ? armBefore[i] : Quaternion.Normalize(track.SampleRotation(t, default));
                    if (track.RotationKeyCount > 0) AssertBits(rotation, part.LocalRotation, where);
                    if (track.ScaleKeyCount > 0) AssertBits(track.SampleScale(t, default), part.LocalScale, where);
                }
                AssertBits(rests[i].Body, body.LocalRotation, $"frame {frame}, figure {i}, body at rest");
                AssertBits(rests[i].ArmL, body.Find("ArmL").LocalPosition, $"frame {frame}, figure {i}, left arm at rest");
                AssertBits(rests[i].ArmR, body.Find("ArmR").LocalScale, $"frame {frame}, figure {i}, right arm at rest");
            }
        }
        Assert.True(mover.Moves >= 3, "the key moved in the middle of passes");
        Assert.Empty(scene.Log.Entries);
    }

    [Fact]
    public void A_crowd_swinging_at_many_times_allocates_nothing_once_it_has_swung_a_while()
    {
        using var scene = new AnimationScene(Step);
        var controller = Swinger(Swing());
        // More distinct times in one frame than the first table of samples holds: it grows while warming up.
        var crowd = new List<Animator>();
        for (int i = 0; i < 120; i++)
        {
            var a = Figure(controller, "C" + i);
            a.GameObject.AddComponent<MarkReceiver>().Frames.Capacity = 2000;
            crowd.Add(a);
        }
        for (int i = 0; i < crowd.Count; i++)
        {
            crowd[i].SetBool("Go", true);
            if (i % 3 == 2) scene.Host.Step(); // three figures at each of forty times
        }
        scene.Host.Step(60);

        var marks = crowd[0].GameObject.GetComponent<MarkReceiver>().Frames;
        int before = marks.Count;
        long allocated = SteadyAllocation.Least(() =>
        {
            for (int frame = 0; frame < 60; frame++) scene.World.Animators.Advance();
        });

        Assert.Equal(0, allocated);
        Assert.True(marks.Count > before, "the crowd swung while measured");
    }
}
