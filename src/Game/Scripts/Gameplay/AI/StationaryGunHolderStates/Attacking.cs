using Characters;
using Engine;
using EventBusses;

/// <summary>A plain gun holder turning to its enemy and arming its weapon; it shoots on its own attack animation.</summary>
public class Attacking : GunHolderAttackingState
{
    public Attacking(CharacterCombatManager combatManager, RangedWeapon rangedWeapon, Transform weaponTransform, WorldText aiText,
        Animator rangedWeaponAnimator, IEventBus eventBus)
        : base(combatManager, rangedWeapon, weaponTransform, aiText, rangedWeaponAnimator, eventBus, "Attacking to Enemy")
    {
    }

    protected override Character Target => _combatManager.LastFoundEnemy;

    // Whatever enemy it holds, alive or not: the arming already decided.
    protected override void Fire() => _rangedWeapon.Shoot(_combatManager.LastFoundEnemy);
}
