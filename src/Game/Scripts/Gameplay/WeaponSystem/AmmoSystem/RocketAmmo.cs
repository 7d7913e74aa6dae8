using System.Numerics;
using System.Runtime.CompilerServices;
using Characters;
using Engine;

namespace WeaponSystem.AmmoSystem;

/// <summary>
/// A rocket: it chases a point running along a sine arc to where its target stood and bursts at the
/// end of the arc, after its time limit, or on touching a living character of the other side.
/// </summary>
public class RocketAmmo : AmmoAOEProjectile, IResumeHint
{
    [Serialized] private float speed = 15f;
    [Serialized] private float arcHeight = 2f;
    [Serialized] private float selfDestructTime = 3f;
    private Vector3 _targetPos;
    // Each firing is a new flight: the arc and the timer of an earlier flight of this pooled rocket find
    // the number moved on and end, so a refire needs no cancellation (and none is paid for).
    private int _flight;
    // A rocket that bursts early flies again long before its last flight's timer would run out; that
    // timer, which would do nothing when it did, ends as the next flight begins instead of holding a wait.
    private readonly GameTimer _selfDestructTimer = new();

    // A rocket flies one flight at a time, its arc and its timer waiting side by side: their waits are made
    // with the rocket, as its launcher's pool grows, not when more rockets are in the air than ever before.
    protected override void OnCreate()
    {
        base.OnCreate();
        GameTasks.Reserve(typeof(RocketAmmo), nameof(StartArcTrajectory));
        GameTasks.Reserve(typeof(RocketAmmo), nameof(AutoDestruct));
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GameTasks.Release(typeof(RocketAmmo), nameof(StartArcTrajectory));
        GameTasks.Release(typeof(RocketAmmo), nameof(AutoDestruct));
    }

    protected override void FireAtPosition(Vector3 targetPos)
    {
        _targetPos = targetPos;
        _flight++;
        _selfDestructTimer.EndNow();
        _hasExploded = false;
        _rigidbody.UseGravity = false;
        StartArcTrajectory(_flight).Forget();
        AutoDestruct(_flight).Forget();
    }

    [AsyncMethodBuilder(typeof(GameTaskMethodBuilder))]
    private async ValueTask StartArcTrajectory(int flight)
    {
        var start = Transform.Position;
        var end = _targetPos;
        float elapsed = 0f;
        float flightTime = Vector3.Distance(start, end) / speed;
        while (true)
        {
            // A rocket fired again in the same frame has a new flight: the old arc must end before it
            // looks at the explosion state, which the new flight has just reset.
            if (this == null || flight != _flight) return;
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
            await GameTasks.NextFrame(this);
        }
    }

    // What a step of the flight reads beyond the rocket itself: where it is and how it turns, and its body's velocity.
    private const int TransformReadBytes = 128, BodyReadBytes = 80;

    void IResumeHint.PrefetchResume()
    {
        CacheHints.PrefetchObject(Transform, TransformReadBytes);
        CacheHints.PrefetchObject(_rigidbody, BodyReadBytes);
    }

    [AsyncMethodBuilder(typeof(GameTaskMethodBuilder))]
    private async ValueTask AutoDestruct(int flight)
    {
        await _selfDestructTimer.Wait(selfDestructTime);
        if (this == null || flight != _flight || _hasExploded) return;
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
