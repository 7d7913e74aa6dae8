using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Bench;

/// <summary>
/// The window's frame rate, uncapped: the busiest arena stepped and drawn, then, in the same window, as
/// many boxes as the arena drew instances, all of one mesh and material (batched into a few draw
/// calls) and standing still, so the ratio says what the arena costs beyond drawing that many instances.
/// Needs a display (run under xvfb-run); without one it says so and is skipped.
/// </summary>
internal static class WindowRun
{
    public static void Run(int frames)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("Window: no display (run the benchmark under xvfb-run -a for the window's figures)");
            return;
        }
        using var window = new DesktopWindow();
        int instances;
        double arenaFps, arenaSimulation;
        using (var arena = new Arena())
        {
            arena.FillTracks(Busiest.EnginesPerTrack, Busiest.WagonsPerEngine);
            arena.SpawnRound(Busiest.Enemies / 2, 2.2f, 3.5f);
            arena.SpawnRound(Busiest.Enemies - Busiest.Enemies / 2, 4.5f, 6.5f);
            arena.Host.RunFor(2f);
            arena.World.TargetFrameRate = 0;
            (arenaFps, instances, arenaSimulation) = Measure(arena.World, window, frames, () => arena.FireExtraShots(6));
        }

        var boxes = new World(seed: 1, platform: RuntimePlatform.Desktop);
        boxes.Scenes.Register(0, "Boxes", _ => BuildBoxes(instances));
        boxes.Boot(0);
        boxes.TargetFrameRate = 0;
        var (boxFps, boxInstances, _) = Measure(boxes, window, frames, null);

        Console.WriteLine($"Window ({window.Width} x {window.Height}, uncapped, {frames} frames each):");
        Console.WriteLine($"  busiest arena: {arenaFps:0.0} fps, {instances} instances drawn, of which {arenaSimulation:0.0} ms a frame simulating");
        Console.WriteLine($"  batched boxes: {boxFps:0.0} fps, {boxInstances} instances drawn");
        Console.WriteLine($"  arena / boxes: {arenaFps / boxFps:0.00}");
    }

    private static (double Fps, int Instances, double SimulationMs) Measure(World world, DesktopWindow window, int frames, Action everyFrame)
    {
        using var host = new DesktopHost(world, window);
        host.Run(30, _ => everyFrame?.Invoke()); // meshes uploaded, batches made
        var clock = Stopwatch.StartNew();
        int instances = 0;
        host.Run(frames, _ =>
        {
            everyFrame?.Invoke();
            instances = Math.Max(instances, host.Renderer.LastInstances);
        });
        double seconds = clock.Elapsed.TotalSeconds;
        // The simulation's share, stepped again headless-style on the same world for comparison.
        var step = Stopwatch.StartNew();
        for (int i = 0; i < 30; i++) world.Step(1f / 60f);
        return (frames / seconds, instances, step.Elapsed.TotalMilliseconds / 30);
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
