using System.Diagnostics;

namespace Bench;

/// <summary>Frame time over the number of enemies, round the base, before the first train comes.</summary>
internal static class Scaling
{
    public static readonly int[] Counts = { 10, 100, 200, 500, 1000 };

    /// <summary>Steps an arena of <paramref name="count"/> enemies, unmeasured and silent, for <paramref name="seconds"/> of wall time.</summary>
    public static void Warm(int count, double seconds)
    {
        var output = Console.Out;
        Console.SetOut(TextWriter.Null);
        try
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                using var arena = Spawned(count);
                for (int i = 0; i < 300 && clock.Elapsed.TotalSeconds < seconds; i++) arena.Host.Step();
            }
        }
        finally { Console.SetOut(output); }
    }

    private static Arena Spawned(int n)
    {
        var arena = new Arena();
        // Bunched at the base and walking up to it, as in the busiest arena.
        arena.SpawnRound(n / 2, 2.2f, 3.5f);
        arena.SpawnRound(n - n / 2, 4.5f, 6.5f);
        return arena;
    }

    public static void Run(int frames, IReadOnlyList<int> counts, bool cpuTime = false, AllocationSampler sampler = null)
    {
        Console.WriteLine($"Scaling (median ms per frame over {frames} frames, enemies walking and bunched at the base):");
        double lastN = 0, lastT = 0;
        foreach (int n in counts)
        {
            using var arena = Spawned(n);
            arena.Host.RunFor(1f);
            var times = new List<double>(frames);
            var cpuTimes = new List<double>(frames);
            var clock = new Stopwatch();
            if (sampler != null) sampler.Recording = true;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                double cpuBefore = cpuTime ? ThreadCpuClock.Milliseconds() : 0;
                clock.Restart();
                arena.Host.Step();
                clock.Stop();
                times.Add(clock.Elapsed.TotalMilliseconds);
                if (cpuTime) cpuTimes.Add(ThreadCpuClock.Milliseconds() - cpuBefore);
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            if (sampler != null) sampler.Recording = false;
            double t = Stats.Median(times);
            string exponent = lastN > 0 ? $"  local exponent {Math.Log(t / lastT) / Math.Log(n / lastN):0.00}" : "";
            Console.WriteLine($"  {n,5} enemies: {t:0.000} ms ({t * 1000 / n:0.0} us per enemy), {allocated / frames} B allocated per frame{exponent}");
            // On a shared machine the wall time also holds the time other work had the core.
            if (cpuTime && ThreadCpuClock.Available) Console.WriteLine($"         CPU time per frame: median {Stats.Median(cpuTimes):0.000} ms");
            lastN = n;
            lastT = t;
        }
    }
}
