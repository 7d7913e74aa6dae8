using Characters;
using Engine;
using EventBusses;

/// <summary>
/// The attacking states of the holders whose target provider always names the main base (the arc and
/// the flamethrower): they attack its current target and fire only while it stands.
/// </summary>
public abstract class MainBaseAttackingState : GunHolderAttackingState
{
    private readonly MainBaseGetterAsATarget _target;

    protected MainBaseAttackingState(CharacterCombatManager combatManager, RangedWeapon rangedWeapon, Transform weaponTransform, WorldText aiText,
        Animator rangedWeaponAnimator, IEventBus eventBus, MainBaseGetterAsATarget target, string label)
        : base(combatManager, rangedWeapon, weaponTransform, aiText, rangedWeaponAnimator, eventBus, label)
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
