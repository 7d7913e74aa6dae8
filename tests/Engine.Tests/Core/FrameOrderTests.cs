using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

/// <summary>Records every callback it receives into a shared journal.</summary>
internal sealed class Recorder : GameBehaviour
{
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
        var journal = new List<string>();
        var world = new World(seed: 1);
        using var host = new HeadlessHost(world);
        world.AddStage(FrameStage.Input, () => journal.Add("input"));
        world.AddStage(FrameStage.Physics, () => journal.Add("physics"));
        world.AddStage(FrameStage.Tweens, () => journal.Add("tweens"));
        world.AddStage(FrameStage.Animation, () => journal.Add("animation"));
        world.AddStage(FrameStage.Ui, () => journal.Add("ui"));
        world.Scenes.Register(0, "Test", _ =>
        {
            journal.Add("load");
            var go = new GameObject("a");
            var r = go.AddComponent<Recorder>();
            r.Journal = journal;
            r.Label = "a";
        });
        world.Boot(0);
        host.Step();
        Assert.Equal(new[] { "input", "load", "a.create", "a.enable", "a.start", "physics", "a.update", "tweens", "animation", "a.after", "ui" }, journal);

        journal.Clear();
        var recorder = EngineObject.FindFirstObjectByType<Recorder>();
        GameTasks.NextFrame().ContinueWith(_ => journal.Add("continuation"), TaskContinuationOptions.ExecuteSynchronously);
        EngineObject.Destroy(recorder.GameObject);
        host.Step();
        Assert.Equal(new[] { "input", "physics", "a.update", "continuation", "tweens", "animation", "a.after", "a.disable", "a.destroy", "ui" }, journal);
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
        Assert.Equal(new[] { "built", "scope.create", "a.create", "a.enable", "c.create", "c.enable", "a.start", "c.start" },
            journal.Where(j => !j.EndsWith(".update") && !j.EndsWith(".after")));

        journal.Clear();
        EngineObject.FindFirstObjectByType<Recorder>(includeInactive: true).GameObject.Scene.RootObjects
            .Single(o => o.Name == "b").SetActive(true);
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
        int before = ticks;
        host.Step(3);
        Assert.Equal(before, ticks);
        Assert.DoesNotContain("p.update", journal);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        System.Collections.IEnumerator Count()
        {
            while (true) { ticks++; yield return null; }
        }
    }
}
