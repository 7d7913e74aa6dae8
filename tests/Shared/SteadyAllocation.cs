namespace TestSupport;

/// <summary>What a stretch of frames allocates once the game is warm.</summary>
/// <remarks>
/// The count is this thread's, but not all of it is the game's. While a test's frames run, the runtime
/// sometimes does its own warm-up on the same thread: it compiles a hot loop again part-way through
/// (more often on a busy host, where the background compiler falls behind), loads a type a method needs,
/// or fills a cache shared by every thread of the test run; whichever thread gets there first pays for it,
/// a few kilobytes, once. A cost of the game's own comes back every time its frames run. So a measurement
/// is taken again when it counted anything, and the least count stands: a one-off drops out, a cost of
/// the game's stays in every try.
/// </remarks>
internal static class SteadyAllocation
{
    /// <summary>How many times a measurement is taken at most before its least count is given.</summary>
    public const int Tries = 4;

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

    /// <summary>
    /// Runs <paramref name="window"/> until one run allocates nothing on this thread, at most
    /// <see cref="Tries"/> times in a row, and gives the least count. For frames that can run again from
    /// where the last run left off and do the same.
    /// </summary>
    public static long Least(Action window)
    {
        ArgumentNullException.ThrowIfNull(window);
        return LeastOfFresh(() => Measure(window));
    }

    /// <summary>
    /// For what happens once in a scene's life (a crowd's first swing, a first volley): each try builds
    /// its own scene, measures its stretch with <see cref="Measure"/> and checks what it must, and gives
    /// the bytes counted. Tries until one counts nothing, at most <see cref="Tries"/>; the least count.
    /// </summary>
    public static long LeastOfFresh(Func<long> attempt)
    {
        ArgumentNullException.ThrowIfNull(attempt);
        long least = long.MaxValue;
        for (int i = 0; i < Tries && least > 0; i++) least = Math.Min(least, attempt());
        return least;
    }

    /// <summary>The bytes <paramref name="window"/> allocates on this thread, counted once.</summary>
    public static long Measure(Action window)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        window();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
