using Characters;
using Engine;
using EventBusses;
using Events;
using WeaponSystem.Managers;

// Fires the enemy's gun on each of its own attack events. It leaves the agent as the walk left it.
public class RangedAttacking : BaseAttacking
{
    private readonly CharacterCombatManager _combatManager;
    // The bus tells an attacker of its own swings only; its handler still checks, whatever bus it is given.
    private readonly Character _owner;
    private readonly IEventBus _eventBus;
    private readonly CharacterWeaponManager _characterWeaponManager;
    // Made once, not at each subscription: enemies go in and out of attacking all fight long.
    private readonly Action<OnCharacterAttacked> _onEnemyAttacked;

    public RangedAttacking(CharacterAnimationController animationController, float interval, CharacterCombatManager combatManager, IEventBus eventBus,
        CharacterWeaponManager characterWeaponManager, GameObject model)
        : base(animationController, interval, combatManager, model)
    {
        _combatManager = combatManager;
        _owner = combatManager.Character;
        _eventBus = eventBus;
        _characterWeaponManager = characterWeaponManager;
        _onEnemyAttacked = OnEnemyAttacked;
    }

    public override void OnEnter()
    {
        _eventBus.SubscribeForSender(_owner, AttackSender.Of, _onEnemyAttacked);
    }

    public override void OnExit()
    {
        _eventBus.UnsubscribeForSender(_owner, _onEnemyAttacked);
    }

    private void OnEnemyAttacked(OnCharacterAttacked message)
    {
        if (!ReferenceEquals(message.AttackedCharacter, _owner)) return;
        // Nothing in an enemy picks a target yet, so this usually finds none and holds fire.
        var target = _combatManager.LastFoundEnemy;
        if (target == null || target.IsCharacterDead) return;
        ((RangedWeapon)_characterWeaponManager.SpawnedWeapon).Shoot(target);
    }
}
