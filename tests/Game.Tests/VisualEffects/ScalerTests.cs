/*
 * Checks the timing and scales of the reveal that Scaler plays over islands, directly opened
 * objects, groups and sprites. Build creates the objects, wires them into a Scaler and steps once,
 * leaving everything hidden. A test then calls SpawnIslandObjects or ScaleUp and advances the host
 * by hand, because the waits and tweens move on only as the host steps. The frame counts and times
 * asserted depend on the order of those waits.
 */
using System.Numerics;
using Engine;
using VisualEffects;

namespace Game.Tests.VisualEffects;

public class ScalerTests
{
    /// <summary>
    /// At 0.01 s a frame, a wait of 0.1 s is ten frames, so frame counts below read as hundredths
    /// of a second.
    /// </summary>
    private const float Step = 0.01f;

    /// <summary>
    /// Keeps the scene objects beside the Scaler that drives them, so a test can look at each list
    /// without reaching into the component.
    /// </summary>
    private sealed class Reveal
    {
        public Scaler Scaler;
        public readonly List<GameObject> Islands = new();
        public readonly List<GameObject> Direct = new();
        public readonly List<TransformHolder> Groups = new();
        public readonly List<SpriteRenderer> Sprites = new();
    }

    private static GameObject Obj(string name, Vector3 scale)
    {
        var go = new GameObject(name);
        go.Transform.LocalScale = scale;
        return go;
    }

    /// <summary>
    /// The wait is the pause after this group starts to pop up, before the next group or the end of
    /// the reveal. InitialScales is left unset here, since the Scaler fills it in.
    /// </summary>
    private static TransformHolder Group(float wait, params Vector3[] scales)
    {
        var list = scales.Select((s, i) => Obj($"Member{i}", s).Transform).ToList();
        return new TransformHolder().Set("Transforms", list).Set("WaitForSeconds", wait);
    }

    /// <summary>Builds a reveal and runs its creation and start, the way a scene would.</summary>
    private static Reveal Build(HeadlessHost host, Vector3[] islandScales, Vector3[] directScales, TransformHolder[] groups, int sprites)
    {
        // Objects are created active at their authored scales, because the Scaler has to see those
        // scales before it hides anything.
        var r = new Reveal();
        foreach (var s in islandScales) r.Islands.Add(Obj("Island", s));
        foreach (var s in directScales) r.Direct.Add(Obj("Direct", s));
        r.Groups.AddRange(groups);
        for (int i = 0; i < sprites; i++)
        {
            var sprite = new GameObject("Flower").AddComponent<SpriteRenderer>();
            sprite.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
            r.Sprites.Add(sprite);
        }

        var go = new GameObject("Reveal");
        // The Scaler is added to an inactive object so that its creation step runs only on
        // activation, after the lists are set. Otherwise it would meet empty fields.
        go.SetActive(false);
        // The lists are copies but their elements are shared, so what the Scaler does to a group
        // or sprite shows through the Reveal. Members are named by strings, which the compiler
        // does not check against a rename.
        r.Scaler = go.AddComponent<Scaler>()
            .Set("islandObjects", r.Islands.Select(o => new IslandObj { obj = o }).ToList())
            .Set("objectsToOpenDirectly", r.Direct.ToList())
            .Set("transforms", r.Groups.ToList())
            .Set("flowersAndStones", r.Sprites.ToList());
        go.SetActive(true);
        host.Step();
        return r;
    }

    /// <summary>
    /// Compares by distance, because tweened scales need not land on exact floats; callers widen
    /// the tolerance when they sample mid-tween.
    /// </summary>
    private static void AssertScale(Vector3 expected, Transform t, float tolerance = 1e-4f)
    {
        Assert.InRange(Vector3.Distance(expected, t.LocalScale), 0f, tolerance);
    }

    [Fact]
    public void Creation_and_start_hide_everything_and_remember_the_group_scales()
    {
        using var host = new HeadlessHost(fixedStep: Step);
        var r = Build(host, new[] { Vector3.One }, new[] { new Vector3(3f) },
            new[] { Group(0.2f, new Vector3(1f, 2f, 3f), new Vector3(4f)) }, sprites: 2);

        Assert.All(r.Islands, o => Assert.False(o.ActiveSelf));
        Assert.All(r.Direct, o => Assert.False(o.ActiveSelf));
        // The scales must be recorded before the members are zeroed; in the other order the group
        // would remember only zeros and could never grow back.
        Assert.Equal(new[] { new Vector3(1f, 2f, 3f), new Vector3(4f) }, r.Groups[0].InitialScales);
        Assert.All(r.Groups[0].Transforms, t => Assert.Equal(Vector3.Zero, t.LocalScale));
        // The tint given in Build is replaced by white at zero alpha, so the later fade needs to
        // change alpha only.
        Assert.All(r.Sprites, s => Assert.Equal(new Color(1f, 1f, 1f, 0f), s.Color));
        // Nothing reveals itself without being asked.
        host.RunFor(2f);
        Assert.All(r.Islands, o => Assert.False(o.ActiveSelf));
        Assert.All(r.Groups[0].Transforms, t => Assert.Equal(Vector3.Zero, t.LocalScale));
    }

    [Fact]
    public void Islands_appear_one_tenth_apart_and_direct_objects_follow_after_their_share_of_waiting()
    {
        using var host = new HeadlessHost(fixedStep: Step);
        var r = Build(host, new[] { Vector3.One, Vector3.One, Vector3.One }, new[] { Vector3.One }, Array.Empty<TransformHolder>(), 0);

        var task = r.Scaler.SpawnIslandObjects();
        // The first island shows within the call itself, before any step.
        Assert.True(r.Islands[0].ActiveSelf);
        Assert.False(r.Islands[1].ActiveSelf);

        // RunUntil returns the frames it took from its own start, so the counts are added up to
        // measure from the call.
        int second = host.RunUntil("the second island", () => r.Islands[1].ActiveSelf);
        int third = second + host.RunUntil("the third island", () => r.Islands[2].ActiveSelf);
        int direct = third + host.RunUntil("the first direct object", () => r.Direct[0].ActiveSelf);
        Assert.InRange(second, 10, 11);
        Assert.InRange(third, 20, 22);
        // Three waits of 0.1 s, then 3 x 0.05 s.
        Assert.InRange(direct, 45, 48);
        Assert.False(task.IsCompleted);
        // The last direct object comes into view before the task ends, so completion is awaited
        // separately, within 100 frames.
        host.RunUntil("the reveal to finish", () => task.IsCompleted, 100);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void Island_drops_from_a_small_scale_and_bounces_up_to_its_authored_scale()
    {
        using var host = new HeadlessHost(fixedStep: Step);
        var r = Build(host, new[] { new Vector3(2f) }, Array.Empty<Vector3>(), Array.Empty<TransformHolder>(), 0);
        var t = r.Islands[0].Transform;

        r.Scaler.SpawnIslandObjects().Forget();
        // The small starting scale is set during the call, with no frame at the authored scale in
        // between.
        AssertScale(new Vector3(0.15f), t);
        host.RunFor(0.3f);
        Assert.InRange(t.LocalScale.X, 0.16f, 2f);
        host.RunFor(0.5f);
        AssertScale(new Vector3(2f), t);
    }

    [Fact]
    public void Direct_objects_grow_linearly_from_nothing()
    {
        using var host = new HeadlessHost(fixedStep: Step);
        var r = Build(host, Array.Empty<Vector3>(), new[] { new Vector3(4f), new Vector3(2f) }, Array.Empty<TransformHolder>(), 0);

        r.Scaler.SpawnIslandObjects().Forget();
        // Even a wait for no islands lasts until the next frame.
        host.RunUntil("the first direct object", () => r.Direct[0].ActiveSelf);
        // The direct objects open together in one frame; the 0.05 s shares are waited out once,
        // before the first of them.
        Assert.All(r.Direct, o => Assert.True(o.ActiveSelf));
        Assert.Equal(Vector3.Zero, r.Direct[0].Transform.LocalScale);
        host.RunFor(0.26f); // a frame for the tween to start, then half of its 0.5 s
        AssertScale(new Vector3(2f), r.Direct[0].Transform, 0.2f); // an out-quad growth would be near 3 by now
        AssertScale(new Vector3(1f), r.Direct[1].Transform, 0.1f);
        // About 0.56 s have now passed since they opened, more than the 0.5 s growth.
        host.RunFor(0.3f);
        AssertScale(new Vector3(4f), r.Direct[0].Transform);
        AssertScale(new Vector3(2f), r.Direct[1].Transform);
    }

    [Fact]
    public void Groups_pop_up_their_wait_apart_and_the_last_wait_still_runs()
    {
        using var host = new HeadlessHost(fixedStep: Step);
        // The first group starts at 0 s, the second at 0.3 s, and the task ends at 0.3 + 0.4 = 0.7
        // s.
        var r = Build(host, Array.Empty<Vector3>(), Array.Empty<Vector3>(),
            new[] { Group(0.3f, new Vector3(1f), new Vector3(2f)), Group(0.4f, new Vector3(3f)) }, sprites: 1);
        var first = r.Groups[0].Transforms;
        var second = r.Groups[1].Transforms[0];

        var task = r.Scaler.ScaleUp();
        // At 0.25 s the first group is growing while the second is still 0.05 s short of its turn.
        host.RunFor(0.25f);
        Assert.True(first[0].LocalScale.X > 0f);
        Assert.Equal(Vector3.Zero, second.LocalScale);
        host.RunFor(0.1f);
        Assert.True(second.LocalScale.X > 0f);
        host.RunFor(0.3f); // 0.65 s: past the second pop-up's start but not its wait
        Assert.False(task.IsCompleted);
        AssertScale(new Vector3(1f), first[0]);
        AssertScale(new Vector3(2f), first[1]);
        // Five frames or so remain from 0.65 s to 0.7 s, so a limit of ten catches an extra wait.
        host.RunUntil("the reveal to finish", () => task.IsCompleted, 10);
        Assert.True(task.IsCompletedSuccessfully);

        host.RunFor(0.4f); // the second pop-up and the 1 s sprite fade both end by now
        AssertScale(new Vector3(3f), second);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), r.Sprites[0].Color);
    }

    [Fact]
    public void Activate_and_reset_switch_their_own_lists_only()
    {
        using var host = new HeadlessHost(fixedStep: Step);
        var r = Build(host, new[] { Vector3.One }, new[] { Vector3.One }, Array.Empty<TransformHolder>(), 0);
        // Switched on by hand so that both checks mean something: ActivateObjects must leave it
        // alone, and Reset must have an active island to hide.
        r.Islands[0].SetActive(true);

        r.Scaler.ActivateObjects();
        Assert.True(r.Direct[0].ActiveSelf);
        Assert.True(r.Islands[0].ActiveSelf);

        r.Scaler.Reset();
        Assert.False(r.Islands[0].ActiveSelf);
        Assert.True(r.Direct[0].ActiveSelf);
    }
}
