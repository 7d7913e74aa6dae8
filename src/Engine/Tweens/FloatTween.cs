/*
 * Blends two fixed floats by the eased fraction and hands the result to a setter.
 */
namespace Engine;

internal sealed class FloatTween : ValueTween
{
    private readonly float _from, _to;
    private readonly Action<float> _setter;

    public FloatTween(float from, float to, float duration, Action<float> setter) : base(duration)
    {
        _from = from;
        _to = to;
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
    }

    /// <summary>
    /// Unclamped: 0 to 10 at eased 1.1 gives 11.
    /// </summary>
    internal override void Apply(float eased, bool end) => _setter(end ? _to : _from + (_to - _from) * eased);
}
