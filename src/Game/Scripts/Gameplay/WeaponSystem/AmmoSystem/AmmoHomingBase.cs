using Characters;
using Engine;

namespace WeaponSystem.AmmoSystem;

/// <summary>A shot that rides on its target as a child until it lands, and hurts it then.</summary>
public abstract class AmmoHomingBase : AmmoBase
{
    protected float _speed;
    protected Tween _moveTween;
    protected Character _targetCharacter;
    // Between the shot and its landing the shot belongs to no pool, so a target that dies takes it along unseen.
    private bool _inFlight;

    protected override void OnCreate()
    {
        _speed = (ObjectUIIdentifierSo as AmmoProjectileSO).Speed;
    }

    public override void FireAt(Character target)
    {
        // Without a target the shot stays where the weapon placed it, never fired and never returned.
        if (target == null) return;
        _targetCharacter = target;
        _inFlight = true;
        Transform.SetParent(target.Transform, true);
        PlayTween(target);
    }

    protected abstract void PlayTween(Character target);

    protected void OnTweenComplete()
    {
        _inFlight = false;
        if (_targetCharacter != null) _targetCharacter.CharacterCombatManager.GetDamage(Damage, DamageTypes.Normal);
        GameObject.SetActive(false);
        ReturnToOwnerPool();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        _moveTween?.Kill();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_inFlight && _ownerWeapon != null) _ownerWeapon.ReplaceLostProjectile();
    }

    protected override void TryProcessTrigger(Collider2D other, bool isEntering)
    {
    }
}
