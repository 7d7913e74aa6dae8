/*
 * Checks which objects Scene.RootObjects holds and in what order, reading it through Names. One
 * test moves objects under a parent and back and destroys one; the other takes a root out of its
 * scene with DontDestroyOnLoad and then loads that scene again.
 */
using Engine;

namespace Engine.Tests.Core;

public class SceneRootsTests
{
    private static string[] Names(Scene scene) => scene.RootObjects.Select(o => o.Name).ToArray();

    [Fact]
    public void Roots_keep_their_order_as_objects_go_under_a_parent_come_back_and_are_destroyed()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var c = new GameObject("c");
        var d = new GameObject("d");
        var scene = a.Scene;
        Assert.Equal(new[] { "a", "b", "c", "d" }, Names(scene));

        b.Transform.SetParent(a.Transform); // a shot landing on its target
        Assert.Equal(new[] { "a", "c", "d" }, Names(scene));
        b.Transform.SetParent(null); // fired again: back at the top, after the others
        Assert.Equal(new[] { "a", "c", "d", "b" }, Names(scene));
        b.Transform.SetParent(null); // already a root: nothing moves, and it is there once
        Assert.Equal(new[] { "a", "c", "d", "b" }, Names(scene));

        EngineObject.Destroy(c);
        host.Step();
        Assert.Equal(new[] { "a", "d", "b" }, Names(scene));
        Assert.Equal("d", scene.RootObjects[1].Name);

        // Made as a child of d, e has not been a root before; detaching it must append it at the
        // end, not place it beside d.
        var e = new GameObject("e", d.Transform);
        e.Transform.SetParent(null);
        Assert.Equal(new[] { "a", "d", "b", "e" }, Names(scene));
        Assert.Equal(4, scene.RootObjects.Count);
    }

    [Fact]
    public void A_root_kept_across_loads_leaves_its_scene_and_outlives_the_next_load()
    {
        var world = new World();
        using var host = new HeadlessHost(world);
        // The builder runs again on the second load, so a new "stays" is made while the kept one
        // lives on. That is why the later checks compare the object itself as well as names.
        world.Scenes.Register(0, "first", _ =>
        {
            new GameObject("stays");
            new GameObject("goes");
        });
        world.Boot(0);
        host.Step();
        var first = world.Scenes.ActiveScene;
        var stays = first.RootObjects.Single(o => o.Name == "stays");
        EngineObject.DontDestroyOnLoad(stays);
        Assert.Equal(new[] { "goes" }, Names(first));
        // Out of the first scene, the object still belongs to one: its Scene now leads to another
        // whose roots include it.
        Assert.Contains(stays, stays.Scene.RootObjects);

        world.Scenes.LoadScene(0);
        host.Step();
        Assert.True(stays != null);
        Assert.DoesNotContain(stays, world.Scenes.ActiveScene.RootObjects); // the builder made its own again
        Assert.Equal(new[] { "stays", "goes" }, Names(world.Scenes.ActiveScene));
        Assert.Equal(new[] { "stays" }, Names(stays.Scene));
    }
}
