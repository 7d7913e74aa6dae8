using System.Diagnostics;

namespace Engine.Desktop;

/// <summary>
/// The desktop host's real clock: the time each frame takes, frames per second over the last second, and
/// the wait through the rest of a frame under a frame-rate cap.
/// </summary>
internal sealed class FrameClock
{
    /// <summary>
    /// The shortest rest of a capped frame worth sleeping through: the system's sleep wakes a millisecond
    /// or more late, so a shorter rest is spun out instead.
    /// </summary>
    private const double ShortestSleepSeconds = 0.002;

    /// <summary>How much earlier than due a sleep is asked to wake, so its lateness does not overrun the frame.</summary>
    private const double SleepWakeMarginSeconds = 0.0015;

    /// <summary>The first frame has no previous one to measure from; without a cap it counts as a 60 Hz frame.</summary>
    private const float UncappedFirstFrameSeconds = 1f / 60f;

    /// <summary>Frames per second are averaged over this span, long enough to smooth single slow frames.</summary>
    private const double FpsWindowSeconds = 1.0;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastFrameStart = -1;
    private double _fpsWindowStart;
    private int _fpsFrames;

    /// <summary>Frames counted over the last second of running.</summary>
    public float FramesPerSecond { get; private set; }

    /// <summary>Starts a frame at <paramref name="frameStart"/>; returns the real time since the last one started.</summary>
    public float BeginFrame(int targetFrameRate, out double frameStart)
    {
        frameStart = _clock.Elapsed.TotalSeconds;
        float realDelta = _lastFrameStart < 0
            ? (targetFrameRate > 0 ? 1f / targetFrameRate : UncappedFirstFrameSeconds)
            : (float)(frameStart - _lastFrameStart);
        _lastFrameStart = frameStart;
        return realDelta;
    }

    /// <summary>Counts a frame that started at <paramref name="frameStart"/> and has been shown.</summary>
    public void CountFrame(double frameStart)
    {
        _fpsFrames++;
        double span = frameStart - _fpsWindowStart;
        if (span >= FpsWindowSeconds)
        {
            FramesPerSecond = (float)(_fpsFrames / span);
            _fpsFrames = 0;
            _fpsWindowStart = frameStart;
        }
    }

    /// <summary>Waits until a frame of <paramref name="targetFrameRate"/> begun at <paramref name="frameStart"/> is due to end; 0 or less waits not at all.</summary>
    public void WaitForCap(double frameStart, int targetFrameRate)
    {
        if (targetFrameRate <= 0) return;
        double due = frameStart + 1.0 / targetFrameRate;
        double left = due - _clock.Elapsed.TotalSeconds;
        // Sleep the bulk (the scheduler is coarse), then yield through the last stretch. This sleep
        // paces the frame to the cap and waits for nothing else.
#pragma warning disable RS0030
        if (left > ShortestSleepSeconds) Thread.Sleep((int)((left - SleepWakeMarginSeconds) * 1000));
#pragma warning restore RS0030
        while (_clock.Elapsed.TotalSeconds < due) Thread.Yield();
    }
}
