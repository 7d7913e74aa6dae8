namespace Engine;

/// <summary>
/// Steps a world with a fixed time step on a manual clock: tests, benchmarks and simulations run the
/// same frame as the window. The world is current on this thread while the host lives.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly IDisposable _entered;

    public HeadlessHost(World world = null, float fixedStep = 1f / 60f)
    {
        World = world ?? new World(seed: 1);
        FixedStep = fixedStep;
        _entered = World.Enter();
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

    /// <summary>Steps until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.Step(FixedStep);
        }
        return condition();
    }

    public void Dispose() => _entered.Dispose();
}
