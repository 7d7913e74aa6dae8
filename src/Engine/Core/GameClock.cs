/*
 * Advance turns one frame's measured delta into capped real time and scaled game time and adds
 * each to its running total; the static Time class reads the same values from the clock that
 * World.Required supplies.
 */
namespace Engine;

/// <summary>The world's clock: real and scaled time of the current frame.</summary>
public sealed class GameClock
{
    public const float MaxRealDelta = 1f / 3f;
    private float _timeScale = 1f;

    /// <summary>Global; survives scene loads. 0 stands game time still.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            // NaN fails every comparison, so it needs its own test; let in, it would turn the Time
            // total into NaN for good.
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            // DeltaTime keeps its value until the next Advance applies the new scale.
            _timeScale = value;
        }
    }

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public int FrameCount { get; private set; }

    internal void Advance(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        // Capped before scaling: a 0.5 s frame at scale 2 counts as 1/3 s unscaled and 2/3 s
        // scaled.
        UnscaledDeltaTime = MathF.Min(realDelta, MaxRealDelta);
        DeltaTime = UnscaledDeltaTime * _timeScale;
        Time += DeltaTime;
        UnscaledTime += UnscaledDeltaTime;
        FrameCount++;
    }
}

/// <summary>The running world's clock, for game code.</summary>
public static class Time
{
    public static float DeltaTime => World.Required.Time.DeltaTime;
    public static float UnscaledDeltaTime => World.Required.Time.UnscaledDeltaTime;
    /// <summary>
    /// Summed as double, narrowed to float only on reading, so rounding here never builds up in the
    /// total.
    /// </summary>
    public static float TimeSinceStart => (float)World.Required.Time.Time;
    public static float UnscaledTimeSinceStart => (float)World.Required.Time.UnscaledTime;
    public static int FrameCount => World.Required.Time.FrameCount;

    public static float TimeScale
    {
        get => World.Required.Time.TimeScale;
        set => World.Required.Time.TimeScale = value;
    }
}
