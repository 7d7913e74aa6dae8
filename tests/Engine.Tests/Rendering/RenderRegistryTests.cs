/*
 * Checks which renderers, cameras, lights and texts World.Rendering lists, and which light it
 * names as the main one. The tests never register a component themselves: adding it to an ordinary
 * GameObject enrols it, and destroying it or its object takes it out. Objects are made while a
 * HeadlessHost is open, and the registry is read from that host's world. DestroyImmediate shows at
 * once, whereas Destroy and scene loading are checked after a Step.
 */
using Engine;

namespace Engine.Tests.Rendering;

public class RenderRegistryTests
{
    /// <summary>
    /// Without a parent the box is a root object. The renderer's Name reads as the name given here,
    /// which lets the tests identify entries in the registry by name.
    /// </summary>
    private static MeshRenderer AddBox(string name, Transform parent = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().SharedMesh = MeshFactory.Box(1f);
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material();
        return r;
    }

    [Fact]
    public void Renderers_cameras_lights_and_texts_enrol_when_added_and_leave_when_destroyed()
    {
        using var host = new HeadlessHost();
        var reg = host.World.Rendering;
        var renderer = AddBox("Box");
        var camera = new GameObject("Cam").AddComponent<Camera>();
        var light = new GameObject("Sun").AddComponent<Light>();
        var text = new GameObject("Text").AddComponent<ScreenText>();
        Assert.Contains(renderer, reg.Renderers);
        Assert.Contains(camera, reg.Cameras);
        Assert.Contains(light, reg.Lights);
        Assert.Contains(text, reg.Texts);

        // Two are destroyed through their GameObject and two as single components, since both
        // routes have to end in leaving the registry.
        EngineObject.Destroy(renderer.GameObject);
        EngineObject.Destroy(camera);
        EngineObject.Destroy(light.GameObject);
        EngineObject.Destroy(text);
        Assert.Single(reg.Renderers); // a destroy is carried out at the end of the frame
        host.Step();
        Assert.Empty(reg.Renderers);
        Assert.Empty(reg.Cameras);
        Assert.Empty(reg.Lights);
        Assert.Empty(reg.Texts);
    }

    [Fact]
    public void Templates_never_enrol_and_their_copies_do()
    {
        using var host = new HeadlessHost();
        var reg = host.World.Rendering;
        var template = GameObject.CreateTemplate("Shot");
        template.AddComponent<MeshFilter>().SharedMesh = MeshFactory.Sphere(0.2f);
        template.AddComponent<MeshRenderer>().SharedMaterial = new Material();
        // A child of a template counts as template too, so its camera must stay out until the
        // whole tree is copied.
        new GameObject("Lens", template.Transform).AddComponent<Camera>();
        Assert.Empty(reg.Renderers);
        Assert.Empty(reg.Cameras);

        var copy = EngineObject.Instantiate(template);
        Assert.Same(copy.GetComponent<MeshRenderer>(), Assert.Single(reg.Renderers));
        Assert.Single(reg.Cameras);
    }

    [Fact]
    public void Loading_another_scene_empties_the_registry_of_what_the_old_scene_held()
    {
        var world = new World(seed: 1);
        // Registering only stores the builder: after booting scene 0 the count is 2, without the
        // box of scene 1.
        world.Scenes.Register(0, "A", _ => { AddBox("A1"); AddBox("A2"); new GameObject("Cam").AddComponent<Camera>(); });
        world.Scenes.Register(1, "B", _ => AddBox("B1"));
        using var host = new HeadlessHost(world);
        world.Boot(0);
        host.Step();
        Assert.Equal(2, world.Rendering.Renderers.Count);
        world.Scenes.LoadScene(1);
        host.Step();
        Assert.Equal("B1", Assert.Single(world.Rendering.Renderers).Name);
        // Scene B has no camera, so an entry here could only be left over from scene A.
        Assert.Empty(world.Rendering.Cameras);
    }

    [Fact]
    public void Removing_renderers_in_any_order_keeps_the_rest_enrolled_once()
    {
        using var host = new HeadlessHost();
        var reg = host.World.Rendering;
        var boxes = new List<MeshRenderer>();
        for (int i = 0; i < 6; i++) boxes.Add(AddBox("Box" + i));
        // Takes one from the middle, the first and the last, by position in the boxes list; the
        // renderer goes while its GameObject stays.
        foreach (int i in new[] { 2, 0, 5 }) EngineObject.DestroyImmediate(boxes[i]);
        // Names are sorted because the registry's order is not part of the check. Comparing whole
        // sequences also catches a renderer listed twice.
        Assert.Equal(new[] { "Box1", "Box3", "Box4" }, reg.Renderers.Select(r => r.Name).OrderBy(n => n));
        var late = AddBox("Late");
        // Removing an older entry after both removals and an addition checks that the registry
        // still finds the right one: 1, 3, 4 and Late become 1, 4 and Late.
        EngineObject.DestroyImmediate(boxes[3].GameObject);
        Assert.Equal(new[] { "Box1", "Box4", "Late" }, reg.Renderers.Select(r => r.Name).OrderBy(n => n));
        Assert.Contains(late, reg.Renderers);
    }

    [Fact]
    public void A_renderer_is_visible_only_while_enabled_and_active_in_the_hierarchy()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent");
        var r = AddBox("Child", parent.Transform);
        Assert.True(r.IsVisible);
        parent.SetActive(false);
        Assert.False(r.IsVisible);
        Assert.Contains(r, host.World.Rendering.Renderers); // still enrolled: it comes back when re-activated
        parent.SetActive(true);
        // The parent is active again by now, so the disabled component alone has to hide the
        // renderer.
        r.Enabled = false;
        Assert.False(r.IsVisible);
        r.Enabled = true;
        Assert.True(r.IsVisible);
    }

    [Fact]
    public void The_scene_is_lit_by_the_brightest_enabled_light()
    {
        using var host = new HeadlessHost();
        var dim = new GameObject("Dim").AddComponent<Light>();
        dim.Intensity = 0.5f;
        var bright = new GameObject("Bright").AddComponent<Light>();
        bright.Intensity = 2f;
        Assert.Same(bright, host.World.Rendering.MainLight);
        // The lights drop out in two ways, by an inactive object and by a disabled component. With
        // none left the answer is null.
        bright.GameObject.SetActive(false);
        Assert.Same(dim, host.World.Rendering.MainLight);
        dim.Enabled = false;
        Assert.Null(host.World.Rendering.MainLight);
    }
}
