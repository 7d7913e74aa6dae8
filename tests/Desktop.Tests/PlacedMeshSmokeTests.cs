using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>
/// Real pixels of the solid batches of small meshes placed on the CPU, against the same scene drawn with an
/// instanced draw per batch: turned, stretched and mirrored parts, smooth and flat ones, lit and plain, with
/// a large mesh and a see-through one drawn instanced among them, and more crates than one stretch of the
/// placed buffer holds.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PlacedMeshSmokeTests
{
    /// <summary>Crates behind the rest, 24 corners each: more corners than 16-bit indices reach in one stretch.</summary>
    private const int Crates = 3000;

    /// <summary>A channel may move by this much where the CPU's rounding of a corner differs from GL's.</summary>
    private const int ChannelTolerance = 2;

    private readonly WindowFixture _window;

    public PlacedMeshSmokeTests(WindowFixture window) => _window = window;

    private static void BuildScene()
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 3f, -9f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 2f));
        cam.BackgroundColor = new Color(0.1f, 0.1f, 0.15f);
        new GameObject("Sun").AddComponent<Light>().Transform.Rotation = MathUtil.Euler(40f, 30f, 0f);

        var crate = MeshFactory.Box(0.12f);
        for (int i = 0; i < Crates; i++)
            RenderSmokeTests.AddBox("Crate" + i, crate, new Color(i % 7 / 7f, 0.4f, 1f - i % 5 / 5f),
                new Vector3(i % 75 * 0.16f - 6f, i / 75 * 0.16f - 3f, 8f));

        // Turned and stretched: its normals turn by the inverse transpose, or its faces are lit wrongly.
        var stretched = RenderSmokeTests.AddBox("Stretched", MeshFactory.Box(1f), new Color(0.9f, 0.3f, 0.2f), new Vector3(-3f, 0f, 0f));
        stretched.Transform.Rotation = MathUtil.Euler(20f, 35f, 10f);
        stretched.Transform.LocalScale = new Vector3(1.6f, 0.5f, 0.8f);
        // Mirrored: its corners wind the other way round, and the placed draw must cull the faces the instanced one culls.
        var mirrored = RenderSmokeTests.AddBox("Mirrored", MeshFactory.Box(1f), new Color(0.2f, 0.8f, 0.3f), new Vector3(-1f, 0f, 0f));
        mirrored.Transform.Rotation = MathUtil.Euler(0f, 30f, 0f);
        mirrored.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        RenderSmokeTests.AddBox("Smooth", MeshFactory.Sphere(0.7f), new Color(0.9f, 0.8f, 0.2f), new Vector3(1f, 0f, 0f));
        var plain = RenderSmokeTests.AddBox("Plain", MeshFactory.Cylinder(0.5f, 1.4f), new Color(0.3f, 0.5f, 0.9f), new Vector3(3f, 0f, 0f));
        plain.SharedMaterial = new Material(Material.UnlitShader) { Color = new Color(0.3f, 0.5f, 0.9f) };
        // Too many corners to place: drawn instanced between the placed batches.
        RenderSmokeTests.AddBox("Large", MeshFactory.Sphere(0.8f, 32), new Color(0.7f, 0.7f, 0.7f), new Vector3(0f, 1.8f, 1f));
        var glass = RenderSmokeTests.AddBox("Glass", MeshFactory.Box(1.2f), new Color(0.2f, 0.9f, 0.9f, 0.5f), new Vector3(0f, -1.6f, -1f));
        glass.Transform.Rotation = MathUtil.Euler(0f, 45f, 0f);
    }

    private FrameCapture Capture(bool placed, string screenshot, out int batches, out int glCalls, out int instances)
    {
        int b = 0, gl = 0, n = 0;
        var frame = _window.CaptureScene(_ => BuildScene(), frames: 3, screenshot, host =>
        {
            b = host.Renderer.LastDrawCalls;
            gl = host.Renderer.LastGlMeshDrawCalls;
            n = host.Renderer.LastInstances;
        }, everyFrame: host => host.Renderer.PlacesSmallMeshes = placed);
        batches = b;
        glCalls = gl;
        instances = n;
        return frame;
    }

    [DisplayFact]
    public void Small_solid_meshes_placed_on_the_cpu_show_what_their_instanced_draws_show_in_a_few_draw_calls()
    {
        var placed = Capture(placed: true, "placed-meshes.png", out int batches, out int glCalls, out int instances);
        var instanced = Capture(placed: false, "instanced-meshes.png", out int batchesInstanced, out int glCallsInstanced, out int instancesInstanced);

        int differing = 0, beyond = 0;
        string first = null;
        for (int y = 0; y < placed.Height; y++)
            for (int x = 0; x < placed.Width; x++)
            {
                var a = placed.GetPixel32(x, y);
                var b = instanced.GetPixel32(x, y);
                int worst = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                if (worst == 0) continue;
                differing++;
                if (worst <= ChannelTolerance) continue;
                beyond++;
                first ??= $"({x}, {y}): {a} placed, {b} instanced";
            }
        // Only where an edge's rounding tips a pixel the other way: a few in the thousand-crate wall's seams.
        Assert.True(beyond <= placed.Width * placed.Height / 2000, $"{beyond} pixels differ by more than {ChannelTolerance}, the first at {first} ({differing} differ at all)");

        Assert.Equal(Crates + 6, instances);
        Assert.Equal(instancesInstanced, instances);
        Assert.Equal(batchesInstanced, batches);
        Assert.Equal(batchesInstanced, glCallsInstanced);
        // Lit crates, boxes and the sphere up to the plain cylinder, which breaks the run; the large sphere
        // and the glass instanced; the crates' second stretch adds one.
        Assert.InRange(glCalls, 3, 6);
        Assert.True(glCalls < glCallsInstanced, $"{glCalls} draw calls placed, {glCallsInstanced} instanced");
    }
}
