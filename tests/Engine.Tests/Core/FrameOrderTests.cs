/*
 * Pins down the order in which a frame runs its services and callbacks, and when behaviours are
 * created, enabled, started, disabled and destroyed. Behaviours write labelled entries into a
 * journal, which the tests compare after stepping a HeadlessHost. The first test uses a
 * FrameJournal, which also notices services that make no callbacks by watching positions they
 * move; the others use Recorder with a plain list. Routine tests count ticks instead. When
 * callbacks are recorded depends on when the journal is assigned, so the setup order matters.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

/// <summary>Records every callback it receives into a shared journal.</summary>
internal sealed class Recorder : GameBehaviour
{
    /// <summary>
    /// May still be null when callbacks arrive: adding a behaviour to an active object outside a
    /// scene build runs create and enable before the caller can assign this, and those entries are
    /// dropped. Tests that need them add the behaviour while the object is inactive.
    /// </summary>
    public List<string> Journal;
    public string Label = "r";

    protected internal override void OnCreate() => Journal?.Add($"{Label}.create");
    protected internal override void OnEnabled() => Journal?.Add($"{Label}.enable");
    protected internal override void OnStart() => Journal?.Add($"{Label}.start");
    protected internal override void OnUpdate() => Journal?.Add($"{Label}.update");
    protected internal override void OnAfterUpdate() => Journal?.Add($"{Label}.after");
    protected internal override void OnDisabled() => Journal?.Add($"{Label}.disable");
    protected internal override void OnDestroyed() => Journal?.Add($"{Label}.destroy");
}

/// <summary>
/// Has no null check on its journal, so it must be added during a scene build, where OnCreate waits
/// until the builder has returned.
/// </summary>
internal sealed class FirstMarker : GameBehaviour, ICreatedFirst
{
    public List<string> Journal;
    protected internal override void OnCreate() => Journal.Add("scope.create");
}

public class FrameOrderTests
{
    [Fact]
    public void One_frame_runs_load_start_physics_update_waits_tweens_animation_after_destroy_ui_in_that_order()
    {
        var journal = new FrameJournal();
        var world = new World(seed: 1);
        using var host = new HeadlessHost(world);
        world.Scenes.Register(0, "Test", _ =>
        {
            journal.Add("load");
            // The services are first touched here in the reverse of their places in the frame (cameras
            // first, animators before particles, tweens before agents): the frame must run them in its
            // own order whatever the game touched first.
            var main = new GameObject("main").AddComponent<Camera>();
            var shot = new GameObject("shot").AddComponent<VirtualCamera>();
            var controller = DataAsset.Create<AnimatorController>("sway");
            // The arm travels 10 units in 10 seconds, so its position differs from one frame to
            // the next and the watch below can see the animators' step.
            controller.AddState("Sway", new AnimationClip("sway", 10f, loop: true)
                .AddPositionKey("Body/ArmL", 0f, Vector3.Zero).AddPositionKey("Body/ArmL", 10f, new Vector3(10f, 0f, 0f)));
            var arm = Animation.AnimationScene.Arm(Animation.AnimationScene.Model(controller));
            var probe = new GameObject("a").AddComponent<FrameProbe>();
            probe.Journal = journal;
            var sparks = probe.GameObject.AddComponent<ParticleSystem>();
            // One particle from a single burst, with a long life and no loss on hitting, survives
            // into the second frame and gives one collision entry there.
            sparks.Main.StartLifetime = 100f;
            sparks.Shape.Enabled = false;
            sparks.Emission.RateOverTime = 0f;
            sparks.Emission.Bursts.Add(new ParticleBurst(0f, 1));
            sparks.Collision.Enabled = true;
            sparks.Collision.LifetimeLoss = 0f;
            world.Particles.CollisionSource = new EverythingHits { Object = probe.GameObject };
            // Lasts far longer than the two frames, so it is still running in the second. It also
            // keeps the shot moving, which gives the main camera a new position to take up.
            Tween.Move(shot.Transform, new Vector3(0f, 0f, 100f), 100f).OnUpdate(() => journal.Add("tweens"));
            world.Navigation.Bake(Navigation.NavScene.Arena());
            var agent = Navigation.NavScene.Agent(new Vector3(-5f, 0f, 0f));
            agent.SetDestination(new Vector3(5f, 0f, 0f));
            var ball = Physics.PhysicsScene.Shape<SphereCollider>("ball", new Vector3(0f, 50f, 0f));
            Physics.PhysicsScene.Body(ball);

            // Watch reads the starting value at once, so these come after the setup. In the second
            // frame each watched service is the only one between two written entries: agents, for
            // example, can only fall between the continuation and the tweens.
            journal.Watch("physics", () => ball.Transform.Position);
            journal.Watch("agents", () => agent.Transform.Position);
            journal.Watch("animators", () => arm.LocalPosition);
            journal.Watch("cameras", () => main.Transform.Position);
        });
        world.Input.Source = new JournalingInput { Journal = journal };
        world.Boot(0);
        host.Step();
        // Writes changes made after the last callback, such as the camera's. Without it they would
        // be put down to the next frame.
        journal.Flush();
        string[] services = { "physics", "agents", "tweens", "particles", "animators", "cameras" };
        // The first frame is checked for callbacks only, with the services filtered out. Input
        // comes before load, so the scene is built inside the step and not by Boot.
        Assert.Equal(new[] { "input", "load", "a.create", "a.enable", "a.start", "a.update", "a.after" }, journal.Where(e => !services.Contains(e)));

        journal.Clear();
        var probe = EngineObject.FindFirstObjectByType<FrameProbe>();
        // Running synchronously puts the entry at the very point where the frame completes the
        // task; a continuation queued to the thread pool could land anywhere.
        GameTasks.NextFrame().AsTask().ContinueWith(_ => journal.Add("continuation"), TaskContinuationOptions.ExecuteSynchronously);
        // Asked for before the step, yet the object still gets its update, particle hit and
        // after-update in that frame; disable and destroy follow, ahead of the cameras.
        EngineObject.Destroy(probe.GameObject);
        host.Step();
        journal.Flush();
        Assert.Equal(new[] { "input", "physics", "a.update", "continuation", "agents", "tweens", "particles", "animators", "a.after", "a.disable", "a.destroy", "cameras" }, journal);
    }

    [Fact]
    public void Scene_build_creates_everything_first_then_scopes_then_others_in_creation_order()
    {
        var journal = new List<string>();
        var world = new World();
        using var host = new HeadlessHost(world);
        world.Scenes.Register(0, "Test", _ =>
        {
            var a = new GameObject("a").AddComponent<Recorder>();
            // Assigning the journal after AddComponent is early enough here, because no callback
            // runs until the builder returns. That is why "built" comes first.
            a.Journal = journal; a.Label = "a";
            var scope = new GameObject("scope").AddComponent<FirstMarker>();
            scope.Journal = journal;
            var inactive = new GameObject("b");
            var b = inactive.AddComponent<Recorder>();
            b.Journal = journal; b.Label = "b";
            inactive.SetActive(false);
            var c = new GameObject("c").AddComponent<Recorder>();
            c.Journal = journal; c.Label = "c";
            journal.Add("built");
        });
        world.Boot(0);
        host.Step();
        // The scope is created ahead of a, though a was added first. Each other object is created
        // and enabled before the next one is created, and the starts wait until all that is done;
        // b, switched off, has no entries.
        Assert.Equal(new[] { "built", "scope.create", "a.create", "a.enable", "c.create", "c.enable", "a.start", "c.start" },
            journal.Where(j => !j.EndsWith(".update") && !j.EndsWith(".after")));

        journal.Clear();
        // Whichever recorder is found serves only to reach the scene's root objects, among which b
        // is picked by name.
        EngineObject.FindFirstObjectByType<Recorder>(includeInactive: true).GameObject.Scene.RootObjects
            .Single(o => o.Name == "b").SetActive(true);
        // Outside a build, activation runs create and enable at once, while start waits for the
        // step.
        Assert.Equal(new[] { "b.create", "b.enable" }, journal);
        host.Step();
        Assert.Contains("b.start", journal);
        Assert.True(journal.IndexOf("b.start") < journal.IndexOf("b.update"));
    }

    [Fact]
    public void Start_waits_for_the_next_frame_and_never_runs_while_disabled()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost();
        var go = new GameObject("x");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Journal = journal;
        go.SetActive(true);
        Assert.Equal(new[] { "r.create", "r.enable" }, journal);
        // Switched off before any frame has run, so the start still owed must be held back until
        // the behaviour is on again.
        r.Enabled = false;
        host.Step();
        Assert.DoesNotContain("r.start", journal);
        r.Enabled = true;
        host.Step();
        Assert.Single(journal, "r.start");
        host.Step();
        Assert.Single(journal, "r.start");
    }

    [Fact]
    public void Deactivating_runs_disable_on_active_descendants_stops_updates_and_routines()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c", parent.Transform);
        var pr = parent.AddComponent<Recorder>(); pr.Journal = journal; pr.Label = "p";
        var cr = child.AddComponent<Recorder>(); cr.Journal = journal; cr.Label = "c";
        parent.SetActive(true);
        int ticks = 0;
        pr.StartRoutine(Count());
        host.Step();
        journal.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "p.disable", "c.disable" }, journal);
        // Read after the parent is switched off, so any further tick would come from a routine
        // that had not stopped.
        int before = ticks;
        host.Step(3);
        Assert.Equal(before, ticks);
        Assert.DoesNotContain("p.update", journal);
        // The child is inactive only through its parent; its own switch stays on.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        System.Collections.IEnumerator Count()
        {
            while (true) { ticks++; yield return null; }
        }
    }

    public enum SwitchOff { Behaviour, Object, BehaviourThenObject, Destroy }

    [Theory]
    [InlineData(SwitchOff.Behaviour, true)]
    [InlineData(SwitchOff.Object, false)]
    [InlineData(SwitchOff.BehaviourThenObject, false)] // a switched-off behaviour's routines stop with its object too
    [InlineData(SwitchOff.Destroy, false)]
    public void Routines_keep_running_when_only_the_behaviour_is_switched_off_and_stop_with_its_object(SwitchOff how, bool keepsRunning)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("x");
        var r = go.AddComponent<Recorder>();
        int ticks = 0;
        r.StartRoutine(Count());
        host.Step(2);
        switch (how)
        {
            case SwitchOff.Behaviour: r.Enabled = false; break;
            case SwitchOff.Object: go.SetActive(false); break;
            case SwitchOff.BehaviourThenObject: r.Enabled = false; go.SetActive(false); break;
            case SwitchOff.Destroy: EngineObject.Destroy(go); break;
        }
        // Lets a pending Destroy take effect at the end of this frame before the count is read; a
        // tick during this step is therefore not held against it.
        host.Step();
        int before = ticks;
        host.Step(3);
        // The routine ticks once a frame, so three more steps add exactly 3 if it is running and 0
        // if it has stopped.
        Assert.Equal(keepsRunning ? before + 3 : before, ticks);

        System.Collections.IEnumerator Count()
        {
            while (true) { ticks++; yield return null; }
        }
    }

    [Fact]
    public void Switching_off_and_on_again_pairs_every_enable_with_one_disable_and_starts_once()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost();
        var go = new GameObject("x");
        var r = go.AddComponent<Recorder>();
        r.Journal = journal;
        r.Enabled = false;
        r.Enabled = true;
        go.SetActive(false);
        go.SetActive(true);
        r.Enabled = true; // already on: nothing
        host.Step();
        r.Enabled = false;
        r.Enabled = false; // already off: nothing
        // With the behaviour already off, switching its object off and on must write nothing, and
        // the step after it must bring no update.
        go.SetActive(false);
        go.SetActive(true); // the behaviour is still off
        host.Step();
        r.Enabled = true;
        host.Step();
        // The last enable is followed by update without a second start, since start ran in the
        // first step.
        Assert.Equal(new[]
        {
            "r.disable", "r.enable", "r.disable", "r.enable", // create and enable ran when it was added
            "r.start", "r.update", "r.after",
            "r.disable",
            "r.enable", "r.update", "r.after",
        }, journal);
    }
}
