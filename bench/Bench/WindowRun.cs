using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Bench;

/// <summary>
/// The window's frame rate, uncapped: the busiest arena stepped and drawn, then, in the same window, as
/// many boxes as the arena drew instances, all of one mesh and material (batched into a few draw
/// calls) and standing still, so the ratio says what the arena costs beyond drawing that many instances.
/// Each frame is split into its simulation, the renderer's CPU work (gathering batches, then handing
/// them to GL) and showing the picture, so the drawing's own rate reads apart from the simulation's,
/// however fast that one gets. Needs a display (run under xvfb-run); without one it says so and is skipped.
/// </summary>
internal static class WindowRun
{
    /// <param name="screenshot">Where to write a picture of the arena as measuring begins, to compare looks; null for none.</param>
    public static void Run(int frames, string screenshot = null)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("Window: no display (run the benchmark under xvfb-run -a for the window's figures)");
            return;
        }
        using var window = new DesktopWindow();
        FrameSplit arena;
        int enemies;
        using (var busiest = new Arena())
        {
            busiest.FillTracks(Busiest.EnginesPerTrack, Busiest.WagonsPerEngine);
            busiest.SpawnRound(Busiest.Enemies / 2, 2.2f, 3.5f);
            busiest.SpawnRound(Busiest.Enemies - Busiest.Enemies / 2, 4.5f, 6.5f);
            busiest.Host.RunFor(2f);
            busiest.World.TargetFrameRate = 0;
            enemies = busiest.FactoryEnemies;
            arena = Measure(busiest.World, window, frames, () => busiest.FireExtraShots(6), screenshot);
        }

        var boxWorld = new World(seed: 1, platform: RuntimePlatform.Desktop);
        boxWorld.Scenes.Register(0, "Boxes", _ => BuildBoxes(arena.Instances));
        boxWorld.Boot(0);
        boxWorld.TargetFrameRate = 0;
        var boxes = Measure(boxWorld, window, frames, null);
        Console.WriteLine($"Window ({window.Width} x {window.Height}, uncapped, {frames} frames each; medians of ms a frame):");
        Print("busiest arena", arena);
        Console.WriteLine($"    {arena.Renderers} renderers enrolled; {enemies} enemies: {arena.EnemyInstances / Math.Max(1, enemies):0.0} instances and {arena.EnemyDrawCalls} draw calls of humanoid parts and their weapons");
        Print("batched boxes", boxes);
        Console.WriteLine($"  arena / boxes: {arena.Fps / boxes.Fps:0.00} with the simulation, {arena.DrawFps / boxes.DrawFps:0.00} drawing alone");
    }

    private static void Print(string name, FrameSplit f)
    {
        Console.WriteLine($"  {name}: {f.Fps:0.0} fps, {f.Instances} instances in {f.DrawCalls} batches, {f.GlDrawCalls} GL draw calls;"
            + $" simulation {f.StepMs:0.00}, batches {f.CollectMs:0.00} ({f.CollectMs * 1000.0 / Math.Max(1, f.Instances):0.00} us an instance),"
            + $" renderer {f.DrawMs:0.00}, showing {f.PresentMs:0.00}; drawing alone {f.DrawFps:0.0} fps, allocating {f.DrawBytes:0} bytes a frame");
    }

    /// <summary>What one run of frames cost, and where.</summary>
    private readonly record struct FrameSplit(double Fps, double StepMs, double CollectMs, double DrawMs, double PresentMs,
        int Instances, int DrawCalls, int GlDrawCalls, int EnemyInstances, int EnemyDrawCalls, int Renderers, double DrawBytes)
    {
        /// <summary>The frame rate the renderer and the picture's showing allow, with no simulation in the frame.</summary>
        public double DrawFps => 1000.0 / (DrawMs + PresentMs);
    }

    private static FrameSplit Measure(World world, DesktopWindow window, int frames, Action everyFrame, string screenshot = null)
    {
        using var host = new DesktopHost(world, window);
        host.Run(30, _ => everyFrame?.Invoke()); // meshes uploaded, batches made
        if (screenshot != null) host.Run(1, _ => host.SaveScreenshot(screenshot));
        var step = new List<double>(frames);
        var collect = new List<double>(frames);
        var draw = new List<double>(frames);
        var present = new List<double>(frames);
        var bytes = new List<double>(frames);
        int instances = 0, drawCalls = 0, glDrawCalls = 0;
        var clock = Stopwatch.StartNew();
        host.Run(frames, _ =>
        {
            everyFrame?.Invoke();
            instances = Math.Max(instances, host.Renderer.LastInstances);
            drawCalls = Math.Max(drawCalls, host.Renderer.LastDrawCalls);
            glDrawCalls = Math.Max(glDrawCalls, host.Renderer.LastGlMeshDrawCalls);
        });
        double seconds = clock.Elapsed.TotalSeconds;
        // The timings of a frame are known once it is shown, so they are read a frame at a time.
        for (int i = 0; i < Math.Min(frames, 60); i++)
        {
            host.Run(1);
            step.Add(host.LastStepSeconds * 1000.0);
            collect.Add(host.Renderer.LastCollectSeconds * 1000.0);
            draw.Add(host.LastDrawSeconds * 1000.0);
            present.Add(host.LastPresentSeconds * 1000.0);
            bytes.Add(host.LastDrawAllocatedBytes);
        }
        var (enemyInstances, enemyCalls) = CountEnemyParts(world);
        return new FrameSplit(frames / seconds, Stats.Median(step), Stats.Median(collect), Stats.Median(draw), Stats.Median(present),
            instances, drawCalls, glDrawCalls, enemyInstances, enemyCalls, world.Rendering.Renderers.Count, Stats.Median(bytes));
    }

    /// <summary>Visible mesh renderers under the enemies, and the distinct meshes and materials among them.</summary>
    private static (int Instances, int Batches) CountEnemyParts(World world)
    {
        using var entered = world.Enter();
        int count = 0;
        var batches = new HashSet<(Mesh, Material)>();
        foreach (var enemy in EngineObject.FindObjectsByType<Characters.Enemy.EnemyBehaviour>())
            foreach (var renderer in enemy.GetComponentsInChildren<MeshRenderer>())
            {
                var mesh = renderer.GetComponent<MeshFilter>()?.SharedMesh;
                if (!renderer.IsVisible || mesh == null) continue;
                foreach (var material in renderer.SharedMaterials)
                {
                    count++;
                    batches.Add((mesh, material));
                }
            }
        return (count, batches.Count);
    }

    private static void BuildBoxes(int count)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.Transform.Position = new Vector3(0f, 52f, -50f);
        camera.Transform.Rotation = MathUtil.Euler(50f, 0f, 0f);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.Euler(50f, -30f, 0f);
        var mesh = MeshFactory.Box(0.4f);
        var material = new Material { Color = new Color(0.6f, 0.4f, 0.3f) };
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            var box = new GameObject("Box");
            box.Transform.Position = new Vector3((i % side - side / 2f) * 0.8f, 0.2f, (i / side - side / 2f) * 0.8f);
            box.AddComponent<MeshFilter>().SharedMesh = mesh;
            box.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
    }
}
