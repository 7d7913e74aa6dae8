/*
 * Runs a two-state machine that searches for an enemy and attacks it while it remains valid.
 * OnStart fetches the spawned weapon, fills the protected fields and calls SetStates, which
 * subclasses override to supply other states; OnUpdate then ticks the machine.
 */
using AI.Base;
using Characters;
using Engine;
using Engine.Injection;
using EventBusses;

/// <summary>A character standing on a train car (or the main base) that aims and fires its ranged weapon by itself.</summary>
public class StationaryGunHolderCharacter : Character
{
    protected StateMachine _stateMachine;
    private SearchingForEnemy _searchingState;
    private Attacking _attackingState;
    protected RangedWeapon _rangedWeapon;
    protected Transform _weaponTransform;
    protected IEventBus _eventBus;

    [Inject]
    private void Inject(IEventBus eventBus)
    {
        _eventBus = eventBus;
    }

    protected override void OnStart()
    {
        base.OnStart();
        // Made before the weapon check, so OnUpdate still has a machine to call when start-up
        // stops early.
        _stateMachine = new StateMachine();
        var spawned = CharacterWeaponManager.SpawnedWeapon;
        // The cast gives null both for a missing weapon and for one that is not ranged, so the
        // check below covers both.
        _rangedWeapon = spawned as RangedWeapon;
        _weaponTransform = spawned != null ? spawned.Transform : null;
        if (_rangedWeapon == null || _weaponTransform == null)
        {
            Log.Error("Weapon not properly initialized.");
            return;
        }
        SetStates();
    }

    /// <summary>
    /// An override can rely on the weapon and its transform being set, and has to choose the
    /// starting state itself.
    /// </summary>
    protected virtual void SetStates()
    {
        _searchingState = new SearchingForEnemy(CharacterCombatManager, AIText, _rangedWeapon.Animator, Name);
        _attackingState = new Attacking(CharacterCombatManager, _rangedWeapon, _weaponTransform, AIText, _rangedWeapon.Animator, _eventBus);
        _stateMachine.AddTransition(_searchingState, _attackingState, LastEnemyIsValid);
        _stateMachine.AddTransition(_attackingState, _searchingState, () => !LastEnemyIsValid());
        _stateMachine.SetState(_searchingState);
    }

    private bool LastEnemyIsValid()
    {
        var enemy = CharacterCombatManager.LastFoundEnemy;
        // The holder's own death also ends validity, which sends it from attacking back to
        // searching.
        return enemy != null && !enemy.IsCharacterDead && !IsCharacterDead;
    }

    protected override void OnUpdate()
    {
        _stateMachine.Tick();
    }
}
