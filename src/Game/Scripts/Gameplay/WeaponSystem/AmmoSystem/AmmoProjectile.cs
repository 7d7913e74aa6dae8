using System.Numerics;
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
    private CancellationTokenSource _cts;

    protected override void OnCreate()
    {
        _rigidbody = GetComponent<Rigidbody>();
        _speed = (ObjectUIIdentifierSo as AmmoProjectileSO).Speed;
        _rigidbody.UseGravity = false;
    }

    public override void FireAt(Character target)
    {
        _hasReturnedToPool = false;
        _cts?.Cancel();
        _cts = new CancellationTokenSource();
        var direction = MathUtil.Normalized(target.Transform.Position + new Vector3(0f, 0.5f, 0f) - Transform.Position);
        _rigidbody.Velocity = direction * _speed;
        Transform.Rotation = MathUtil.LookRotation(direction, Vector3.UnitY);
        AutoDisableAfterTime(_cts.Token).Forget();
    }

    private async Task AutoDisableAfterTime(CancellationToken token)
    {
        await GameTasks.Delay(LifeTimeMs, token);
        if (this == null) return; // went with its scene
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
        _cts.Cancel();
        GameObject.SetActive(false);
        ReturnToOwnerPool();
    }
}
