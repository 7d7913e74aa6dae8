using Engine.Injection;
using EventBusses;
using PropertySystem;

namespace Characters.Enemy;

// An enemy that hits the main base with its own blows.
public class MeleeEnemy : EnemyBehaviour
{
    private IEventBus _eventBus;

    [Inject]
    private void Inject(IEventBus eventBus)
    {
        _eventBus = eventBus;
    }

    // The damage is taken once, here: upgrades of the property later in the run do not reach living enemies.
    protected override BaseAttacking CreateAttackingState()
        => new MeleeAttacking(AnimationController, CharacterDataHolder.AttackingInterval, CharacterCombatManager, _eventBus,
            CharacterPropertyManager.GetProperty(PropertyQuery.Damage).TemporaryValue, model, EnemyMovementController, MainBase, this, AIText);
}
