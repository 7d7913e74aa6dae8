/*
 * Covers how long objects live and how they read once gone: deferred, delayed and immediate
 * destruction, templates, scene loads, searches, tags, layers and equality. Destroy and LoadScene
 * only record a request that a later host.Step carries out, so tests check the state before and
 * after stepping. Scene tests create their own World, register builders by index, call Boot and
 * then step. A destroyed object's reference remains, so checks use == null, which the engine
 * overloads, rather than the language's own null test.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

internal sealed class Holder : GameBehaviour
{
    /// <summary>
    /// Static, so it outlives any one test; the test that sets it clears it again at its end.
    /// </summary>
    public static GameObject StaticRef;
}

public class ObjectLifetimeTests
{
    [Fact]
    public void Destroyed_object_compares_equal_to_null_everywhere_after_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("enemy");
        var comp = go.AddComponent<Holder>();
        Holder.StaticRef = go;
        EngineObject.Destroy(go);
        Assert.True(go != null); // still alive until the frame ends
        host.Step();
        Assert.True(go == null);
        Assert.False(go != null);
        Assert.True(comp == null);
        Assert.True(Holder.StaticRef == null);
        // Uses the object's conversion to bool, which must agree with the comparison to null.
        Assert.False(Holder.StaticRef);
        Assert.True(go.Equals(null));
        // The pattern "is null" ignores overloaded operators and looks at the bare reference, so
        // it stays false for a destroyed object.
        Assert.False(go is null); // the reference itself remains
        EngineObject.Destroy(go); // twice is harmless
        host.Step();
        Holder.StaticRef = null;
    }

    [Fact]
    public void Delayed_destroy_counts_game_time_and_immediate_destroy_acts_at_once()
    {
        // Each step is a tenth of a second. After 9 steps 0.9 s have passed and the one-second
        // delay still holds; after 11 steps, 1.1 s, it has run out.
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var later = new GameObject("later");
        var now = new GameObject("now");
        EngineObject.Destroy(later, 1f);
        EngineObject.DestroyImmediate(now);
        Assert.True(now == null);
        host.Step(9);
        Assert.True(later != null);
        host.Step(2);
        Assert.True(later == null);
    }

    [Fact]
    public void Destroying_one_component_keeps_the_object()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost();
        var go = new GameObject("x");
        // Switched off while components are added, so the recorder has its journal before its
        // create callback runs on SetActive(true).
        go.SetActive(false);
        var r = go.AddComponent<Recorder>(); r.Journal = journal;
        go.AddComponent<Holder>();
        go.SetActive(true);
        // The request waits for the end of the frame, so the recorder still gets its start, update
        // and after callbacks in the next step, and only then disable and destroy.
        EngineObject.Destroy(r);
        host.Step();
        Assert.True(r == null);
        Assert.True(go != null);
        Assert.Null(go.GetComponent<Recorder>());
        Assert.NotNull(go.GetComponent<Holder>());
        Assert.Equal(new[] { "r.create", "r.enable", "r.start", "r.update", "r.after", "r.disable", "r.destroy" }, journal);
    }

    [Fact]
    public void Templates_a_scene_made_go_with_it_and_templates_made_outside_every_scene_stay()
    {
        var world = new World();
        using var host = new HeadlessHost(world);
        // Made before Boot, when no scene exists, so no scene owns it and no load removes it.
        var lasting = GameObject.CreateTemplate("made before any scene");
        GameObject fromBuild = null, fromRun = null;
        world.Scenes.Register(0, "A", _ => fromBuild = GameObject.CreateTemplate("made by the builder"));
        world.Scenes.Register(1, "B", _ => { });
        world.Boot(0);
        host.Step();
        fromRun = GameObject.CreateTemplate("made while the scene ran");
        // One template from before any scene, one from the builder and one made while the scene
        // ran.
        Assert.Equal(3, world.TemplateCount);

        world.Scenes.LoadScene(1);
        host.Step();

        Assert.True(fromBuild == null);
        Assert.True(fromRun == null);
        Assert.True(lasting != null);
        Assert.Equal(1, world.TemplateCount);
        // Making a template leaves no trace on where later objects go.
        Assert.Same(world.Scenes.ActiveScene, new GameObject("made after the load").Scene);
    }

    [Fact]
    public void Single_mode_load_destroys_everything_but_objects_kept_across_loads()
    {
        var world = new World();
        using var host = new HeadlessHost(world);
        GameObject kept = null, dropped = null;
        world.Scenes.Register(0, "A", _ =>
        {
            kept = new GameObject("kept");
            // Called on a root object, so it takes effect and the load of scene 1 spares it.
            EngineObject.DontDestroyOnLoad(kept);
            dropped = new GameObject("dropped");
        });
        world.Scenes.Register(1, "B", _ => new GameObject("b"));
        world.Boot(0);
        host.Step();
        world.Scenes.LoadScene(1);
        world.Scenes.LoadScene(0);
        world.Scenes.LoadScene(1); // the last request of a frame wins
        // Requests do not act inside the call: scene 0 stays active until the step.
        Assert.Equal(0, world.Scenes.ActiveScene.BuildIndex);
        host.Step();
        Assert.Equal(1, world.Scenes.ActiveScene.BuildIndex);
        // Boot and the winning request make two loads; the two requests it replaced are not
        // carried out.
        Assert.Equal(2, world.Scenes.LoadsDone);
        Assert.True(kept != null);
        Assert.True(dropped == null);
        // SingleOrDefault throws if scene B was built more than once, so this also checks that its
        // builder ran a single time.
        Assert.NotNull(EngineObject.FindObjectsByType<Transform>().SingleOrDefault(t => t.Name == "b"));
    }

    [Fact]
    public void Keeping_a_child_across_loads_keeps_nothing_and_the_child_goes_with_its_scene()
    {
        var world = new World();
        using var host = new HeadlessHost(world);
        GameObject parent = null, child = null, root = null;
        world.Scenes.Register(0, "A", _ =>
        {
            parent = new GameObject("manager");
            child = new GameObject("slot", parent.Transform);
            // The child has a parent, so the call keeps neither of them; the root object marked
            // below shows the call working in the same load.
            EngineObject.DontDestroyOnLoad(child);
            root = new GameObject("scope");
            EngineObject.DontDestroyOnLoad(root);
        });
        world.Scenes.Register(1, "B", _ => new GameObject("b"));
        world.Boot(0);
        host.Step();
        world.Scenes.LoadScene(1);
        host.Step();
        Assert.True(parent == null);
        Assert.True(child == null);
        Assert.True(root != null);
    }

    [Fact]
    public void A_template_made_between_scene_builds_leaves_later_objects_in_the_active_scene()
    {
        var world = new World();
        using var host = new HeadlessHost(world);
        GameObject.CreateTemplate("made before any scene");
        world.Scenes.Register(0, "A", _ => new GameObject("a"));
        world.Scenes.Register(1, "B", _ => new GameObject("b"));
        world.Boot(0);
        host.Step();
        // Made while a scene is active and followed by a load, the order in which a template could
        // upset where later objects are placed.
        GameObject.CreateTemplate("made while A runs");
        world.Scenes.LoadScene(1);
        host.Step();
        var spawned = new GameObject("spawned in B");
        Assert.Equal("B", spawned.Scene.Name);
        // The search must reach the object too, not just its Scene property name the right scene.
        Assert.Contains(EngineObject.FindObjectsByType<Transform>(), t => t.Name == "spawned in B");
    }

    [Fact]
    public void Finds_return_active_objects_unless_asked_for_inactive()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Holder>();
        var b = new GameObject("b").AddComponent<Holder>();
        b.GameObject.SetActive(false);
        var template = GameObject.CreateTemplate("t").AddComponent<Holder>();
        Assert.Equal(new[] { a }, EngineObject.FindObjectsByType<Holder>());
        Assert.Equal(new[] { a, b }, EngineObject.FindObjectsByType<Holder>(includeInactive: true));
        // Templates stay out of searches even when inactive objects are asked for.
        Assert.DoesNotContain(template, EngineObject.FindObjectsByType<Holder>(includeInactive: true));
        Assert.Null(a.GameObject.Transform.Parent);
        var child = new GameObject("child", a.Transform);
        child.AddComponent<Holder>();
        child.SetActive(false);
        // The search begins with the object itself, so a is found before any child.
        Assert.Same(a, a.GetComponentInChildren<Holder>());
        Assert.Single(a.GetComponentsInChildren<Holder>());
        // Now both count: a itself and the inactive child, which the call above left out.
        Assert.Equal(2, a.GetComponentsInChildren<Holder>(includeInactive: true).Length);
    }

    [Theory]
    [InlineData("Enemy", true)]
    [InlineData("Ground", false)]
    public void Tags_compare_exactly(string tag, bool expected)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("e") { Tag = "Enemy" };
        Assert.Equal(expected, go.CompareTag(tag));
    }
}

public class LayerTests
{
    /// <summary>
    /// Each known name sets the bit at its layer's index, Default being bit 0; an unknown name adds
    /// nothing, so "Nowhere" alone gives 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { "AI" }, 1 << Layers.Ai)]
    [InlineData(new[] { "Default", "AI" }, 1 | (1 << Layers.Ai))]
    [InlineData(new[] { "Nowhere" }, 0)]
    public void Masks_are_built_from_layer_names(string[] names, int mask) => Assert.Equal(mask, Layers.GetMask(names));

    [Fact]
    public void Layer_index_outside_the_thirty_two_is_refused()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("x") { Layer = Layers.NameToLayer("AI") };
        Assert.Equal(Layers.Ai, go.Layer);
        // Valid indices run from 0 to 31, so 32 is the first one refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => go.Layer = 32);
    }
}

public class DestroyedEqualityTests
{
    [Fact]
    public void Two_destroyed_objects_equal_null_but_not_each_other_so_lists_find_the_right_one()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var list = new List<GameObject> { a, b };
        EngineObject.DestroyImmediate(a);
        EngineObject.DestroyImmediate(b);
        Assert.True(a == null && b == null);
        // The operator treats both sides as null, so two different destroyed objects compare equal
        // here, while Equals below tells them apart.
        Assert.True(a == b); // both read as missing
        Assert.False(a.Equals(b));
        Assert.True(a.Equals(null));
        // List.Remove finds its item through Equals. If destroyed objects were equal to each other
        // there, it would stop at a, the first entry, and remove the wrong one.
        list.Remove(b);
        Assert.Same(a, Assert.Single(list));
    }
}
