using Characters;
using Engine;
using EventBusses;

/// <summary>A flame holder arming its flamethrower while the main base stands; the flames do the rest.</summary>
public class FlamethrowerAttacking : GunHolderAttackingState
{
    private readonly MainBaseGetterAsATarget _target;

    public FlamethrowerAttacking(CharacterCombatManager combatManager, RangedWeapon rangedWeapon, Transform weaponTransform, WorldText aiText,
        Animator rangedWeaponAnimator, IEventBus eventBus, MainBaseGetterAsATarget target)
        : base(combatManager, rangedWeapon, weaponTransform, aiText, rangedWeaponAnimator, eventBus, "Attacking (FLAME)")
    {
        _target = target;
    }

    protected override Character Target => _target.CurrentTarget;

    protected override bool Aims => false;

    protected override void Fire()
    {
        var target = _target.CurrentTarget;
        if (target != null && !target.IsCharacterDead) _rangedWeapon.Shoot(target);
    }
}
