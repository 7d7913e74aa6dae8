/*
 * Apply blends two fixed colours channel by channel by the eased fraction and pushes the result
 * through the setter given at construction.
 */
namespace Engine;

internal sealed class ColorTween : ValueTween
{
    private readonly Color _from, _to;
    private readonly Action<Color> _setter;

    public ColorTween(Color from, Color to, float duration, Action<Color> setter) : base(duration)
    {
        _from = from;
        _to = to;
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
    }

    // Unclamped, so an overshooting easing overshoots the colour as it does any other value.
    internal override void Apply(float eased, bool end)
    {
        // The end hands over _to itself, because from + (to - from) * 1 can miss it by float
        // rounding.
        if (end)
        {
            _setter(_to);
            return;
        }
        _setter(new Color(
            _from.R + (_to.R - _from.R) * eased,
            _from.G + (_to.G - _from.G) * eased,
            _from.B + (_to.B - _from.B) * eased,
            _from.A + (_to.A - _from.A) * eased));
    }
}
