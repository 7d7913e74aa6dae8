/*
 * Runs the gun holder on an injected target provider instead of the enemy last found by its combat
 * manager. The base class calls SetStates during start-up, once the weapon is known, and ticks the
 * resulting machine.
 */
using Engine.Injection;

/// <summary>A gun holder with an electric arc, stretched towards the air above the main base.</summary>
public class ElectricArcCharacter : StationaryGunHolderCharacter
{
    private MainBaseGetterAsATarget _targetProvider;
    private FlamethrowerSearchingForEnemy _searchingState;
    private ElectricAttacking _attackingState;

    [Inject]
    private void Inject(MainBaseGetterAsATarget targetProvider)
    {
        _targetProvider = targetProvider;
    }

    /// <summary>
    /// Does not call the base version, whose own states and transitions would otherwise join these.
    /// The provider must be injected earlier, as both states receive it here.
    /// </summary>
    protected override void SetStates()
    {
        _searchingState = new FlamethrowerSearchingForEnemy(CharacterCombatManager, AIText, _rangedWeapon.Animator, Name, _targetProvider);
        _attackingState = new ElectricAttacking(CharacterCombatManager, _rangedWeapon, _weaponTransform, AIText, _rangedWeapon.Animator, _eventBus, _targetProvider);
        _stateMachine.AddTransition(_searchingState, _attackingState, () => _targetProvider.HasValidTarget);
        _stateMachine.AddTransition(_attackingState, _searchingState, () => !_targetProvider.HasValidTarget);
        _stateMachine.SetState(_searchingState);
    }
}
