using System.Numerics;

namespace Engine;

/// <summary>
/// A tween that swings one of a transform's vectors away from where it stood at the start and ends back
/// there exactly, whatever the swing's last value. It runs on linear time by default: the kinds below give
/// the swing its dying shape themselves.
/// </summary>
internal abstract class SwingTween : ValueTween
{
    private readonly Transform _transform;
    private Vector3 _from;

    protected SwingTween(Transform transform, float duration, int vibrato) : base(duration)
    {
        _transform = transform ?? throw new ArgumentNullException(nameof(transform));
        Vibrato = Math.Max(1, vibrato);
        target = transform;
        ease = Ease.Linear;
    }

    /// <summary>How many swings the tween makes, at least one.</summary>
    protected int Vibrato { get; }

    /// <summary>The value it started from, and returns to.</summary>
    protected Vector3 From => _from;

    /// <summary>The transform's vector this kind swings.</summary>
    protected abstract Vector3 Swung(Transform transform);

    protected abstract void Swing(Transform transform, Vector3 value);

    /// <summary>How far from the start the vector stands at <paramref name="eased"/> time, before the end.</summary>
    protected abstract Vector3 Offset(float eased);

    internal override void OnStart() => _from = Swung(_transform);

    internal override void Apply(float eased, bool end) => Swing(_transform, end ? _from : _from + Offset(eased));
}
