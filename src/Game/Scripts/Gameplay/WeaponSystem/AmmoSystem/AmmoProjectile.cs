using System.Numerics;
using System.Runtime.CompilerServices;
using Characters;
using Engine;

namespace WeaponSystem.AmmoSystem;

/// <summary>A straight shot: a constant velocity towards where the target stood, hitting the first enemy it touches.</summary>
public class AmmoProjectile : AmmoBase
{
    private const int LifeTimeMs = 1500;

    protected Rigidbody _rigidbody;
    private float _speed;
    private bool _hasReturnedToPool;
    // Each firing is a new flight; a life timer left over from an earlier flight of this pooled shot finds
    // the number moved on and does nothing, so a hit needs no cancellation (and none is paid for).
    private int _flight;
    // A shot that hits flies again long before its last flight's timer would run out; that timer, which
    // would do nothing when it did, ends as the next flight begins instead of holding a wait.
    private readonly GameTimer _lifeTimer = new();

    protected override void OnCreate()
    {
        _rigidbody = GetComponent<Rigidbody>();
        _speed = (ObjectUIIdentifierSo as AmmoProjectileSO).Speed;
        _rigidbody.UseGravity = false;
        // The life timer of a flight waits with the shot's making, as its weapon's pool grows.
        GameTasks.Reserve(typeof(AmmoProjectile), nameof(AutoDisableAfterTime));
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GameTasks.Release(typeof(AmmoProjectile), nameof(AutoDisableAfterTime));
    }

    public override void FireAt(Character target)
    {
        _hasReturnedToPool = false;
        _flight++;
        _lifeTimer.EndNow();
        var direction = MathUtil.Normalized(target.Transform.Position + new Vector3(0f, 0.5f, 0f) - Transform.Position);
        _rigidbody.Velocity = direction * _speed;
        Transform.Rotation = MathUtil.LookRotation(direction, Vector3.UnitY);
        AutoDisableAfterTime(_flight).Forget();
    }

    [AsyncMethodBuilder(typeof(GameTaskMethodBuilder))]
    private async ValueTask AutoDisableAfterTime(int flight)
    {
        await _lifeTimer.Wait(LifeTimeMs / 1000f);
        if (this == null) return; // went with its scene
        if (flight != _flight) return;
        DisableAndEnqueue();
    }

    protected override void TryProcessTrigger(Collider other, bool isEntering)
    {
        if (!isEntering || !other.CompareTag("Enemy")) return;
        var character = other.GetComponent<Character>();
        if (character == null || ReferenceEquals(character, ConnectedCombatManager.Character)) return;
        character.CharacterCombatManager.GetDamage(Damage, DamageTypes.Normal);
        DisableAndEnqueue();
    }

    protected override void TryProcessTrigger(Collider2D other, bool isEntering)
    {
    }

    private void DisableAndEnqueue()
    {
        if (_hasReturnedToPool) return;
        _hasReturnedToPool = true;
        GameObject.SetActive(false);
        ReturnToOwnerPool();
    }
}
