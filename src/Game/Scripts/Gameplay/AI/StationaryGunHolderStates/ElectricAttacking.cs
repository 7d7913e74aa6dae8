using Characters;
using Engine;
using EventBusses;

/// <summary>An arc holder facing the main base and arming its arc while the base stands.</summary>
public class ElectricAttacking : MainBaseAttackingState
{
    public ElectricAttacking(CharacterCombatManager combatManager, RangedWeapon rangedWeapon, Transform weaponTransform, WorldText aiText,
        Animator rangedWeaponAnimator, IEventBus eventBus, MainBaseGetterAsATarget target)
        : base(combatManager, rangedWeapon, weaponTransform, aiText, rangedWeaponAnimator, eventBus, target, "Attacking (ELECTRIC)")
    {
    }
}
