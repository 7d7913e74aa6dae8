namespace Characters.Enemy;

// An enemy that fires its gun on its attack events.
public class RangedEnemy : EnemyBehaviour
{
    protected override BaseAttacking CreateAttackingState()
        => new RangedAttacking(AnimationController, CharacterDataHolder.AttackingInterval, CharacterCombatManager, EventBus, CharacterWeaponManager, model);
}
