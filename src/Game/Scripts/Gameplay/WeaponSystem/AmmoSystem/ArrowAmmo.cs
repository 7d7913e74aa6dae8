/*
 * Flies the arrow frame by frame in its target's local space, since the base class has made it a
 * child of the target, so the arc follows a moving target. PlayTween starts Fly without awaiting
 * it; when the travelled length covers the distance, Fly calls OnTweenComplete, which deals the
 * damage and sends the arrow back to its pool. The wait reserved in OnCreate is released in
 * OnDestroyed.
 */
using System.Runtime.CompilerServices;
using System.Numerics;
using Characters;
using Engine;

namespace WeaponSystem.AmmoSystem;

/// <summary>A homing arrow: it arcs over to its target's origin, its head turning along the arc.</summary>
public class ArrowAmmo : AmmoHomingBase
{
    [Serialized] private Transform rotationTarget;
    // Arc Angles
    [Serialized] private float startAngle = 45f;
    [Serialized] private float apexAngle = 90f;
    [Serialized] private float endAngle = 0f;
    [Serialized] private float apexTime = 0.5f;
    // Arc Settings
    [Serialized] private float arcFactor = 0.2f;
    [Serialized] private float minArcHeight = 0.5f;

    // An arrow's flight waits with the arrow's making, as its archer's pool grows.
    protected override void OnCreate()
    {
        base.OnCreate();
        GameTasks.Reserve(typeof(ArrowAmmo), nameof(Fly));
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GameTasks.Release(typeof(ArrowAmmo), nameof(Fly));
    }

    protected override void PlayTween(Character target)
    {
        Fly(target).Forget();
    }

    [AsyncMethodBuilder(typeof(GameTaskMethodBuilder))]
    private async ValueTask Fly(Character target)
    {
        var start = Transform.LocalPosition;
        var end = target.Transform.InverseTransformPoint(target.Transform.Position);
        float dx = end.X - start.X, dy = end.Y - start.Y;

        float rotation = MathF.Abs(dy) < 0.01f ? 0f : MathF.Atan2(dy, dx) * MathUtil.Rad2Deg;
        Transform.LocalRotation = MathUtil.Euler(0f, 0f, rotation);
        var scale = Transform.LocalScale;
        // Abs sets the sign afresh, so a pooled arrow mirrored by an earlier shot does not stay
        // mirrored.
        Transform.LocalScale = new Vector3(scale.X, dx < 0f ? -MathF.Abs(scale.Y) : MathF.Abs(scale.Y), scale.Z);

        float distance = MathF.Abs(dx);
        // Length counts X alone, so a near-vertical shot takes half its Y instead: dx 0.05 and dy
        // 4 give 2. At zero the loop is skipped and the arrow lands at once.
        if (distance < 0.1f) distance = MathF.Abs(dy) * 0.5f;
        float height = MathF.Max(minArcHeight, distance * arcFactor);
        float travelled = 0f;
        if (rotationTarget != null) rotationTarget.LocalRotation = MathUtil.Euler(0f, 0f, startAngle);

        while (travelled < distance)
        {
            travelled += _speed * Time.DeltaTime;
            float t = MathUtil.Clamp01(travelled / distance);
            // The lift is zero at both ends and peaks at t = 0.5. With the default settings and dx
            // 5, height is 1, so t = 0.25 lifts by 0.75.
            Transform.LocalPosition = new Vector3(start.X + dx * t, start.Y + dy * t + 4f * height * t * (1f - t), start.Z);
            float head = t <= apexTime
                ? startAngle + (apexAngle - startAngle) * MathUtil.Clamp01(t / apexTime)
                : apexAngle + (endAngle - apexAngle) * MathUtil.Clamp01((t - apexTime) / (1f - apexTime));
            if (rotationTarget != null) rotationTarget.LocalRotation = MathUtil.Euler(0f, 0f, head);
            await GameTasks.NextFrame();
            // An arrow destroyed with its target ends here, touching nothing.
            if (this == null) return;
        }
        OnTweenComplete();
    }

    protected override void TryProcessTrigger(Collider other, bool isEntering)
    {
    }
}
