namespace Engine;

/// <summary>A value tween from one value to another, handed to a setter: the float and colour tweens.</summary>
internal sealed class LerpTween<T> : ValueTween
{
    private readonly T _from, _to;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;

    public LerpTween(T from, T to, float duration, Action<T> setter, Func<T, T, float, T> lerp) : base(duration)
    {
        _from = from;
        _to = to;
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _lerp = lerp;
    }

    // The end is the target exactly, not the last step of the curve.
    internal override void Apply(float eased, bool end) => _setter(end ? _to : _lerp(_from, _to, eased));
}

/// <summary>The blends of the value tweens: unclamped, so an overshooting easing overshoots the value too.</summary>
internal static class TweenLerp
{
    public static readonly Func<float, float, float, float> Float = static (from, to, t) => from + (to - from) * t;

    public static readonly Func<Color, Color, float, Color> Color = static (from, to, t) => new Color(
        from.R + (to.R - from.R) * t,
        from.G + (to.G - from.G) * t,
        from.B + (to.B - from.B) * t,
        from.A + (to.A - from.A) * t);
}
