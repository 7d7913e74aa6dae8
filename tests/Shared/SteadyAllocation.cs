namespace TestSupport;

/// <summary>What a stretch of frames allocates once the game is warm.</summary>
internal static class SteadyAllocation
{
    /// <summary>
    /// Runs <paramref name="window"/> twice in a row and gives the smaller of the two byte counts on this
    /// thread. A one-off (a method compiled again at a higher tier, a shared cache filled by whichever test
    /// gets there first) lands in one window only; a per-frame cost lands in both.
    /// </summary>
    public static long LeastOfTwo(Action window)
    {
        long first = Measure(window);
        long second = Measure(window);
        return Math.Min(first, second);
    }

    private static long Measure(Action window)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        window();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
