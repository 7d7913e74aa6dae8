namespace Engine;

/// <summary>
/// Moves its object along a spline at <see cref="FollowSpeed"/> units per second of game time, in its per-frame
/// callback, so anything placed relative to it in the after-frame callbacks sees this frame's position.
/// It faces the way it travels. With <see cref="Follow"/> clear it stays where it was last put.
/// </summary>
public sealed class SplineFollower : GameBehaviour
{
    public Spline Spline;
    public SplineDirection Direction = SplineDirection.Forward;
    public float FollowSpeed;
    public SplineWrapMode WrapMode = SplineWrapMode.Clamp;
    public bool Follow = true;
    /// <summary>The stretch of the spline the follower keeps to.</summary>
    public double ClipFrom;
    public double ClipTo = 1.0;

    /// <summary>The sample the follower last evaluated; its percent is where the object stands.</summary>
    public SplineSample Result { get; private set; }

    /// <summary>Re-reads the spline after it, or the follower's spline, changed.</summary>
    public void Rebuild()
    {
        if (Spline == null) return;
        Spline.Rebuild();
        Result = Spline.Evaluate(ClipPercent(Result.Percent));
    }

    /// <summary>Puts the object on the spline at <paramref name="percent"/>, facing its direction of travel.</summary>
    public void SetPercent(double percent)
    {
        if (Spline == null) return;
        Place(ClipPercent(percent));
    }

    /// <summary><paramref name="percent"/> kept within the clip range.</summary>
    public double ClipPercent(double percent)
    {
        double from = Math.Min(ClipFrom, ClipTo), to = Math.Max(ClipFrom, ClipTo);
        return Math.Clamp(percent, from, to);
    }

    protected internal override void OnUpdate()
    {
        if (!Follow || Spline == null) return;
        double length = Spline.Length;
        if (length <= 0.0) return;
        double step = (int)Direction * (double)FollowSpeed * Time.DeltaTime / length;
        if (step == 0.0) return;
        double from = Math.Min(ClipFrom, ClipTo), to = Math.Max(ClipFrom, ClipTo);
        double percent = Result.Percent + step;
        if (WrapMode == SplineWrapMode.Loop && to > from)
        {
            double range = to - from;
            percent = from + ((percent - from) % range + range) % range;
        }
        Place(Math.Clamp(percent, from, to));
    }

    private void Place(double percent)
    {
        var sample = Spline.Evaluate(percent);
        Result = sample;
        var facing = (int)Direction * sample.Forward;
        Transform.SetPositionAndRotation(sample.Position, MathUtil.LookRotation(facing, sample.Up));
    }
}
