namespace Engine;

/// <summary>A tween of one value over a fixed duration, shaped by its easing.</summary>
internal abstract class ValueTween : Tween
{
    private float _duration;

    internal ValueTween(float duration) => SetDuration(duration);

    private protected void SetDuration(float duration) => _duration = MathF.Max(0f, duration);

    public override float Duration => _duration;

    internal override void Render(float local, bool end)
    {
        float eased = end ? 1f : Easing.Evaluate(ease, _duration <= 0f ? 1f : local / _duration);
        try { Apply(eased, end); }
        catch (Exception ex) { Report(ex); }
    }

    /// <summary>Writes the value at eased progress <paramref name="eased"/>; on <paramref name="end"/> the exact end value.</summary>
    internal abstract void Apply(float eased, bool end);
}
