using System.Numerics;

namespace Engine;

/// <summary>
/// A scale punch: swings away from the start scale and back, the swings dying away linearly, and ends on
/// the start scale. It runs on linear time by default: the dying swing is its shape already.
/// </summary>
internal sealed class PunchScaleTween : ValueTween
{
    private readonly Transform _transform;
    private readonly Vector3 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private Vector3 _from;

    public PunchScaleTween(Transform transform, Vector3 punch, float duration, int vibrato, float elasticity) : base(duration)
    {
        _transform = transform ?? throw new ArgumentNullException(nameof(transform));
        _punch = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = MathUtil.Clamp01(elasticity);
        target = transform;
        ease = Ease.Linear;
    }

    /// <summary>The scale it started from, and returns to.</summary>
    internal Vector3 StartScale => _from;

    internal override void OnStart() => _from = _transform.LocalScale;

    internal override void Apply(float eased, bool end)
    {
        if (end)
        {
            _transform.LocalScale = _from;
            return;
        }
        float swing = MathF.Sin(eased * _vibrato * MathF.PI) * (1f - eased);
        if (swing < 0f) swing *= _elasticity;
        _transform.LocalScale = _from + _punch * swing;
    }
}
