using System.Numerics;
using Characters;
using Engine;

namespace WeaponSystem.AmmoSystem;

/// <summary>
/// A rocket: it chases a point running along a sine arc to where its target stood and bursts at the
/// end of the arc, after its time limit, or on touching a living character of the other side.
/// </summary>
public class RocketAmmo : AmmoAOEProjectile
{
    [Serialized] private float speed = 15f;
    [Serialized] private float arcHeight = 2f;
    [Serialized] private float selfDestructTime = 3f;
    private Vector3 _targetPos;
    private CancellationTokenSource _cts;

    protected override void FireAtPosition(Vector3 targetPos)
    {
        _targetPos = targetPos;
        _cts?.Cancel();
        _cts = new CancellationTokenSource();
        _hasExploded = false;
        _rigidbody.UseGravity = false;
        StartArcTrajectory(_cts.Token).Forget();
        AutoDestruct(_cts.Token).Forget();
    }

    private async Task StartArcTrajectory(CancellationToken token)
    {
        var start = Transform.Position;
        var end = _targetPos;
        float elapsed = 0f;
        float flightTime = Vector3.Distance(start, end) / speed;
        while (true)
        {
            // A rocket fired again in the same frame has a new flight: the old arc must end before it
            // looks at the explosion state, which the new flight has just reset.
            if (token.IsCancellationRequested || this == null) return;
            if (_hasExploded || elapsed >= flightTime)
            {
                Explode();
                return;
            }
            float dt = Time.DeltaTime;
            elapsed += dt;
            float t = MathUtil.Clamp01(elapsed / flightTime);
            var aim = start + (end - start) * t + new Vector3(0f, MathF.Sin(t * MathF.PI) * arcHeight, 0f);
            var direction = MathUtil.Normalized(aim - Transform.Position);
            _rigidbody.Velocity = direction * speed;
            var forward = Vector3.Lerp(Transform.Forward, direction, MathUtil.Clamp01(dt * 10f));
            if (MathUtil.Normalized(forward) != Vector3.Zero) Transform.Forward = forward;
            await GameTasks.NextFrame(token);
        }
    }

    private async Task AutoDestruct(CancellationToken token)
    {
        await GameTasks.Delay(selfDestructTime, token);
        if (this == null || _hasExploded) return;
        Explode();
    }

    /// <summary>Only a living character of the other side sets a rocket off early; ground and friends do not.</summary>
    protected override void TryProcessTrigger(Collider other, bool isEntering)
    {
        if (!isEntering || _hasExploded || ConnectedCombatManager == null) return;
        var character = other.GetComponent<Character>();
        if (character == null || character.IsCharacterDead || character.Faction == ConnectedCombatManager.Character.Faction) return;
        Explode();
    }

    protected override void TryProcessTrigger(Collider2D other, bool isEntering)
    {
    }
}
