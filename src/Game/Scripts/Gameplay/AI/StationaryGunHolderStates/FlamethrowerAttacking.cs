using Characters;
using Engine;
using EventBusses;

/// <summary>A flame holder arming its flamethrower while the main base stands; the flames do the rest.</summary>
public class FlamethrowerAttacking : MainBaseAttackingState
{
    public FlamethrowerAttacking(CharacterCombatManager combatManager, RangedWeapon rangedWeapon, Transform weaponTransform, WorldText aiText,
        Animator rangedWeaponAnimator, IEventBus eventBus, MainBaseGetterAsATarget target)
        : base(combatManager, rangedWeapon, weaponTransform, aiText, rangedWeaponAnimator, eventBus, target, "Attacking (FLAME)")
    {
    }

    protected override bool Aims => false;
}
