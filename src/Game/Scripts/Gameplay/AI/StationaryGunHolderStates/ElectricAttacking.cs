using Characters;
using Engine;
using EventBusses;

/// <summary>An arc holder facing the main base and arming its arc while the base stands.</summary>
public class ElectricAttacking : GunHolderAttackingState
{
    private readonly MainBaseGetterAsATarget _target;

    public ElectricAttacking(CharacterCombatManager combatManager, RangedWeapon rangedWeapon, Transform weaponTransform, WorldText aiText,
        Animator rangedWeaponAnimator, IEventBus eventBus, MainBaseGetterAsATarget target)
        : base(combatManager, rangedWeapon, weaponTransform, aiText, rangedWeaponAnimator, eventBus, "Attacking (ELECTRIC)")
    {
        _target = target;
    }

    protected override Character Target => _target.CurrentTarget;

    protected override void Fire()
    {
        var target = _target.CurrentTarget;
        if (target != null && !target.IsCharacterDead) _rangedWeapon.Shoot(target);
    }
}
