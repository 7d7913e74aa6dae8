using System.Numerics;

namespace Engine;

/// <summary>
/// A scale punch: swings away from the start scale and back, the swings dying away linearly, and ends on
/// the start scale.
/// </summary>
internal sealed class PunchScaleTween : SwingTween
{
    private readonly Vector3 _punch;
    private readonly float _elasticity;

    public PunchScaleTween(Transform transform, Vector3 punch, float duration, int vibrato, float elasticity) : base(transform, duration, vibrato)
    {
        _punch = punch;
        _elasticity = MathUtil.Clamp01(elasticity);
    }

    /// <summary>The scale it started from, and returns to.</summary>
    internal Vector3 StartScale => From;

    protected override Vector3 Swung(Transform transform) => transform.LocalScale;

    protected override void Swing(Transform transform, Vector3 value) => transform.LocalScale = value;

    protected override Vector3 Offset(float eased)
    {
        float swing = MathF.Sin(eased * Vibrato * MathF.PI) * (1f - eased);
        if (swing < 0f) swing *= _elasticity;
        return _punch * swing;
    }
}
