using System.Diagnostics;

namespace Bench;

/// <summary>
/// The busiest arena: 500 enemies walking and bunched at the base, both tracks with 8 engines of 6
/// wagons whose gun holders fire, and 500 shots in flight.
/// </summary>
internal static class Busiest
{
    public const int Enemies = 500;
    public const int EnginesPerTrack = 8;
    public const int WagonsPerEngine = 6;
    public const int Shots = 500;

    public static void Run(int frames, AllocationSampler sampler = null)
    {
        using var arena = new Arena();
        arena.FillTracks(EnginesPerTrack, WagonsPerEngine);
        // Half bunched against the base, half still walking up to it.
        arena.SpawnRound(Enemies / 2, 2.2f, 3.5f);
        arena.SpawnRound(Enemies - Enemies / 2, 4.5f, 6.5f);
        int extra = TuneShots(arena);

        var times = new List<double>(frames);
        var cpuTimes = new List<double>(frames);
        var bytes = new List<double>(frames);
        var steadyBytes = new List<double>(frames);
        var dyingBytes = new List<double>(frames);
        var clock = new Stopwatch();
        int startEnemies = arena.LiveEnemies();
        int shotsSeen = 0, shotSamples = 0;
        // The clock's first reading sets it up (a look-up of the system call): the bench's cost, not a frame's.
        ThreadCpuClock.Milliseconds();
        if (sampler != null) sampler.Recording = true;
        for (int i = 0; i < frames; i++)
        {
            // Counted before the extra shots: a pool that grows for them makes new objects in this frame too.
            int objects = arena.World.LiveObjectCount;
            int fallen = arena.FallenEnemies().Fallen;
            arena.FireExtraShots(extra);
            long before = GC.GetAllocatedBytesForCurrentThread();
            double cpuBefore = ThreadCpuClock.Milliseconds();
            clock.Restart();
            arena.Host.Step();
            clock.Stop();
            cpuTimes.Add(ThreadCpuClock.Milliseconds() - cpuBefore);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            times.Add(clock.Elapsed.TotalMilliseconds);
            bytes.Add(allocated);
            // Steady: no object came or went in the frame (no spawn, no removal), and no enemy fell in it or is
            // still playing out its death. A crushed enemy stays in the scene while its ragdoll flies and its
            // body dissolves, so the count of objects alone took the frames of its death for steady ones.
            var after = arena.FallenEnemies();
            if (arena.World.LiveObjectCount == objects && after.Fallen == fallen)
                (after.Dying == 0 ? steadyBytes : dyingBytes).Add(allocated);
            if (i % 60 == 0)
            {
                shotsSeen += Arena.ShotsInFlight();
                shotSamples++;
            }
        }
        if (sampler != null) sampler.Recording = false;
        int endEnemies = arena.LiveEnemies();
        Console.WriteLine($"Busiest arena ({Enemies} enemies, 2 tracks x {EnginesPerTrack} engines x {WagonsPerEngine} wagons, ~{Shots} shots), {frames} frames:");
        Console.WriteLine($"  enemies live at start / end: {startEnemies} / {endEnemies}; shots in flight, mean: {(double)shotsSeen / shotSamples:0}");
        Console.WriteLine($"  simulation per frame: median {Stats.Median(times):0.000} ms, 95th percentile {Stats.Percentile(times, 0.95):0.000} ms");
        if (ThreadCpuClock.Available)
            Console.WriteLine($"  CPU time per frame: median {Stats.Median(cpuTimes):0.000} ms, 95th percentile {Stats.Percentile(cpuTimes, 0.95):0.000} ms");
        Console.WriteLine($"  allocated per frame: median {Stats.Median(bytes):0} B, mean {bytes.Average():0} B; steady frames ({steadyBytes.Count}): median {Stats.Median(steadyBytes):0} B, mean {(steadyBytes.Count > 0 ? steadyBytes.Average() : 0):0} B, max {(steadyBytes.Count > 0 ? steadyBytes.Max() : 0):0} B");
        // Frames in which no object came or went and nobody fell, but a fallen enemy still played out its death.
        if (dyingBytes.Count > 0)
            Console.WriteLine($"  frames beside a death playing out ({dyingBytes.Count}): mean {dyingBytes.Average():0} B, max {dyingBytes.Max():0} B");
    }

    /// <summary>Extra shots per frame that keep about <see cref="Shots"/> in flight beside the holders' own.</summary>
    private static int TuneShots(Arena arena)
    {
        int extra = 0;
        for (int round = 0; round < 6; round++)
        {
            for (int i = 0; i < 120; i++)
            {
                arena.FireExtraShots(extra);
                arena.Host.Step();
            }
            int flying = Arena.ShotsInFlight();
            if (flying >= Shots * 0.95) break;
            // A shot lives about 90 frames at most; hits bring them back sooner.
            extra += Math.Max(1, (int)Math.Ceiling((Shots - flying) / 60.0));
        }
        return extra;
    }
}
