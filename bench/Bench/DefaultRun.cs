using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>
/// The default arena for 300 s of game time in a fresh process, as a player would get it: the
/// factories' own spawning, the timed trains. The child reports its frame time and object count per
/// minute; the parent times the whole process.
/// </summary>
internal static class DefaultRun
{
    private const int Seconds = 300;

    public static void RunParent()
    {
        var self = Environment.ProcessPath;
        var dll = typeof(DefaultRun).Assembly.Location;
        var start = new ProcessStartInfo(self!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Started through the dotnet host when this process was.
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) start.ArgumentList.Add(dll);
        start.ArgumentList.Add("--default-run");
        var clock = Stopwatch.StartNew();
        using var child = Process.Start(start)!;
        string output = child.StandardOutput.ReadToEnd();
        if (!child.WaitForExit(TimeSpan.FromMinutes(10))) throw new TimeoutException("the default run did not end within 10 minutes");
        clock.Stop();
        Console.WriteLine($"Default arena, {Seconds} s of game time in a fresh process: {clock.Elapsed.TotalSeconds:0.0} s wall time");
        Console.Write(output);
    }

    /// <summary>The commonest objects at the top of the scene, by name: where strays pile up.</summary>
    private static string LooseObjects()
    {
        var roots = EngineObject.FindObjectsByType<Transform>(includeInactive: true).Where(t => t.Parent == null);
        return string.Join(", ", roots.GroupBy(t => t.GameObject.Name).OrderByDescending(g => g.Count()).Take(4).Select(g => $"{g.Count()} {g.Key}"));
    }

    /// <summary>Objects active in the hierarchy: crushed enemies are laid aside switched off for the rest of the run.</summary>
    private static int ActiveObjects() => EngineObject.FindObjectsByType<Transform>().Length;

    public static int RunChild()
    {
        using var arena = new Arena(seed: 1, levelUps: true);
        var clock = new Stopwatch();
        var times = new List<double>();
        var start = arena.World.Time.Time;
        for (int minute = 1; minute <= Seconds / 60; minute++)
        {
            times.Clear();
            for (int i = 0; i < 60 * 60; i++)
            {
                arena.TakeOfferedCard();
                clock.Restart();
                arena.Host.Step();
                clock.Stop();
                times.Add(clock.Elapsed.TotalMilliseconds);
                // The default game ends after five minutes or when the base falls; the run is over then.
                if (arena.World.Scenes.ActiveScene?.BuildIndex != Content.GameScenes.Gameplay) break;
            }
            Console.WriteLine($"  minute {minute}: median {Stats.Median(times):0.000} ms per frame, {arena.World.LiveObjectCount} objects ({ActiveObjects()} active), {arena.FactoryEnemies} enemies, {EngineObject.FindObjectsByType<Trains.TrainEngine>().Length} trains; loose objects: {LooseObjects()}");
            if (arena.World.Scenes.ActiveScene?.BuildIndex != Content.GameScenes.Gameplay)
            {
                Console.WriteLine($"  the arena ended after {arena.World.Time.Time - start:0} s");
                break;
            }
        }
        return 0;
    }
}
