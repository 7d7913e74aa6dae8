using System.Diagnostics;
using Bench;
using Content;
using Engine;

// One run prints every figure the performance section of the README quotes.
// --default-run is the child process of the fresh-process figure; --quick shortens the measured runs;
// --busiest-only stops after the busiest arena (for a profiler); --allocations lists what its frames allocate;
// --window-only runs the window's figures alone (under xvfb-run -a); --screenshot <file.png> keeps a picture of the arena;
// --scaling-only <n> runs the scaling curve's arena of n enemies alone (for a profiler), with its CPU time too
// (and, with --allocations, what its frames allocate).
if (args.Contains("--default-run")) return DefaultRun.RunChild();

bool quick = args.Contains("--quick");
int scalingAt = Array.IndexOf(args, "--scaling-only");
if (scalingAt >= 0)
{
    if (scalingAt + 1 >= args.Length || !int.TryParse(args[scalingAt + 1], out int count) || count < 2)
    {
        Console.Error.WriteLine("--scaling-only needs a number of enemies of at least 2, as in --scaling-only 500");
        return 2;
    }
    // Some seconds unmeasured first, so the measured frames run on fully compiled code as they do after the
    // busiest arena in the whole run: the runtime recompiles hot code only after a pause in new code.
    Scaling.Warm(count, 4.0);
    using var crowdSampler = args.Contains("--allocations") ? new AllocationSampler() : null;
    Scaling.Run(quick ? 120 : 300, new[] { count }, cpuTime: true, crowdSampler);
    crowdSampler?.Print(15);
    return 0;
}
int shotAt = Array.IndexOf(args, "--screenshot");
string screenshot = shotAt >= 0 && shotAt + 1 < args.Length ? args[shotAt + 1] : null;
if (args.Contains("--window-only"))
{
    WindowRun.Run(quick ? 120 : 300, screenshot);
    return 0;
}
Console.WriteLine("Train Defence benchmark: headless, one thread, fixed step of 1/60 s");
Console.WriteLine();
using (var sampler = args.Contains("--allocations") ? new AllocationSampler() : null)
{
    Busiest.Run(quick ? 300 : 900, sampler);
    sampler?.Print(15);
}
Console.WriteLine();
if (args.Contains("--busiest-only")) return 0;
Scaling.Run(quick ? 120 : 300, Scaling.Counts);
Console.WriteLine();
if (!args.Contains("--no-default-run")) DefaultRun.RunParent();
Console.WriteLine();
if (!args.Contains("--no-window")) WindowRun.Run(quick ? 120 : 300, screenshot);
return 0;
