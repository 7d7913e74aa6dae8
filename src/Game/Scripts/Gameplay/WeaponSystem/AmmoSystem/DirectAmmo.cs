/*
 * Tweens the shot through its target's local space, so it keeps up with a moving target, and
 * leaves damage and pooling to the base class's completion step.
 */
using System.Numerics;
using Characters;
using Engine;

namespace WeaponSystem.AmmoSystem;

/// <summary>A homing shot that slides straight to its target's origin.</summary>
public class DirectAmmo : AmmoHomingBase
{
    private Action _onTweenComplete;

    protected override void PlayTween(Character target)
    {
        var end = target.Transform.InverseTransformPoint(target.Transform.Position);
        var start = Transform.LocalPosition;
        float angle = MathF.Atan2(end.Y - start.Y, end.X - start.X) * MathUtil.Rad2Deg;
        Transform.Rotation = MathUtil.Euler(0f, 0f, angle);
        _moveTween?.Kill();
        // Duration is distance over speed: 6 units at speed 3 take 2 seconds. The completion
        // delegate is made once and reused by later shots.
        _moveTween = Tween.MoveLocal(Transform, end, Vector3.Distance(end, start) / _speed)
            .SetEase(Ease.Linear)
            .OnComplete(_onTweenComplete ??= OnTweenComplete);
    }

    protected override void TryProcessTrigger(Collider other, bool isEntering)
    {
    }
}
