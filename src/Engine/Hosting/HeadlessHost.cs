using System.Diagnostics;

namespace Engine;

/// <summary>
/// Steps a world with a fixed time step on a manual clock: tests, benchmarks and simulations run the
/// same frame as the window. The world is current on this thread while the host lives.
/// </summary>
/// <remarks>
/// A world swallows every callback failure so one faulty component cannot stop the frame; a headless run
/// would then pass over faults nobody looked at. So the host owns up to them: every failure the world
/// reported must have been declared with <see cref="ExpectFailure(string)"/> or one of its overloads,
/// and <see cref="VerifyFailures"/> throws otherwise. Disposing verifies, unless the host joined a
/// <see cref="HostWatch"/> that someone will end: then the watch verifies, which lets a test's own
/// assertion failure be reported beside the world's failures instead of being hidden by them.
/// </remarks>
public sealed class HeadlessHost : IDisposable
{
    private readonly IDisposable _entered;
    private readonly HostWatch _watch;
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly List<ExpectedFailure> _expected = new();
    // The world keeps only its latest failures, so the host keeps its own list of those not yet verified.
    private readonly List<Exception> _unverified = new();
    private bool _disposed;

    public HeadlessHost(World world = null, float fixedStep = 1f / 60f)
    {
        World = world ?? new World(seed: 1);
        FixedStep = fixedStep;
        _unverified.AddRange(World.Failures);
        World.FailureReported += _unverified.Add;
        _entered = World.Enter();
        _watch = HostWatch.ForNewHost(this);
    }

    public World World { get; }
    public float FixedStep { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(FixedStep);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of real (unscaled) time have passed.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FixedStep - 1e-6);
        Step(frames);
    }

    /// <summary>
    /// Steps until <paramref name="condition"/> holds and returns the frames it took. The condition is
    /// checked before each frame, so one that already holds costs no frame, and after the last; at most
    /// <paramref name="maxFrames"/> frames are stepped, then it throws a <see cref="TimeoutException"/>
    /// saying "timed out waiting for <paramref name="description"/> after N frames".
    /// </summary>
    public int RunUntil(string description, Func<bool> condition, int maxFrames = 10_000)
    {
        ArgumentNullException.ThrowIfNull(condition);
        ArgumentOutOfRangeException.ThrowIfNegative(maxFrames);
        for (int frames = 0; ; frames++)
        {
            if (condition()) return frames;
            if (frames == maxFrames) throw new TimeoutException($"timed out waiting for {description} after {maxFrames} frames");
            World.Step(FixedStep);
        }
    }

    /// <summary>
    /// Steps until <paramref name="condition"/> holds, as the frame-limited wait does, for something that
    /// waits on another thread (a worker, the disk): the limit is real time, and the thread sleeps a
    /// millisecond between frames so the other side gets to run. The timeout says "timed out waiting
    /// for <paramref name="description"/> after N frames" and the time it allowed.
    /// </summary>
    public int RunUntil(string description, Func<bool> condition, TimeSpan realTimeLimit)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var clock = Stopwatch.StartNew();
        for (int frames = 0; ; frames++)
        {
            if (condition()) return frames;
            if (clock.Elapsed >= realTimeLimit)
                throw new TimeoutException($"timed out waiting for {description} after {frames} frames ({realTimeLimit.TotalSeconds:0.###} s)");
            World.Step(FixedStep);
            // The wait is bounded by the limit above; the pause only lets the worker or the disk get on.
#pragma warning disable RS0030
            Thread.Sleep(1);
#pragma warning restore RS0030
        }
    }

    /// <summary>Declares that the world will report a failure whose message (or an inner one's) contains <paramref name="messageFragment"/>.</summary>
    public HeadlessHost ExpectFailure(string messageFragment) =>
        ExpectFailure($"a failure saying \"{messageFragment}\"", ex => ExpectedFailure.Says(ex, messageFragment));

    /// <summary>Declares that the world will report a <typeparamref name="TException"/>, saying <paramref name="messageFragment"/> when one is given.</summary>
    public HeadlessHost ExpectFailure<TException>(string messageFragment = null) where TException : Exception =>
        ExpectFailure(messageFragment == null ? $"a failure of type {typeof(TException).Name}" : $"a failure of type {typeof(TException).Name} saying \"{messageFragment}\"",
            ex => ex is TException && (messageFragment == null || ExpectedFailure.Says(ex, messageFragment)));

    /// <summary>
    /// Declares that the world will report failures <paramref name="match"/> accepts: any number of them,
    /// at least one, or <see cref="VerifyFailures"/> says the expected failure never came.
    /// </summary>
    public HeadlessHost ExpectFailure(string description, Func<Exception, bool> match)
    {
        ArgumentNullException.ThrowIfNull(match);
        _expected.Add(new ExpectedFailure(description, match));
        return this;
    }

    /// <summary>
    /// Throws an <see cref="UndeclaredFailuresException"/> listing, with their stacks, the failures
    /// reported since the last verification that nothing declared. Each is reported once, so verifying
    /// again later only speaks of what happened since. A declared failure may still be to come, so only
    /// the host's end (its disposal, or its watch's end) says which never came.
    /// </summary>
    public void VerifyFailures() => Verify(atEnd: false);

    internal void Verify(bool atEnd)
    {
        var undeclared = new List<Exception>();
        foreach (var failure in _unverified)
        {
            bool covered = false;
            foreach (var expected in _expected) covered |= expected.Covers(failure);
            if (!covered) undeclared.Add(failure);
        }
        _unverified.Clear();

        var missing = new List<string>();
        foreach (var expected in _expected)
        {
            if (!atEnd || expected.Seen || expected.ReportedMissing) continue;
            expected.ReportedMissing = true;
            missing.Add(expected.Description);
        }
        if (undeclared.Count > 0 || missing.Count > 0) throw new UndeclaredFailuresException(undeclared, missing);
    }

    /// <summary>Leaves the world and, unless a watch verifies for it, verifies its failures.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Leaving puts back the creating thread's world and synchronization context; on any other thread
        // that would hand it someone else's.
        if (Environment.CurrentManagedThreadId == _thread) _entered.Dispose();
        World.FailureReported -= _unverified.Add;
        if (_watch is not { Claimed: true }) Verify(atEnd: true);
    }
}
