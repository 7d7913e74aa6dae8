/*
 * Makes the gun holder attack for as long as its injected target is valid and search when it is
 * not. Start-up in the base class calls SetStates after finding the weapon, and the base's update
 * then drives the machine.
 */
using Engine;
using Engine.Injection;

/// <summary>A gun holder with a flamethrower: it burns whatever runs into its flames while the main base stands.</summary>
public class FlameThrowerCharacter : StationaryGunHolderCharacter
{
    private MainBaseGetterAsATarget _target;
    private FlamethrowerSearchingForEnemy _searchingState;
    private FlamethrowerAttacking _attackingState;

    [Inject]
    private void Inject(MainBaseGetterAsATarget target)
    {
        Log.Info("Flamethrowercharacter Injected");
        _target = target;
    }

    /// <summary>
    /// Replaces the base states entirely, so the last found enemy plays no part in the switching.
    /// The target has to be injected before this runs.
    /// </summary>
    protected override void SetStates()
    {
        _searchingState = new FlamethrowerSearchingForEnemy(CharacterCombatManager, AIText, _rangedWeapon.Animator, Name, _target);
        _attackingState = new FlamethrowerAttacking(CharacterCombatManager, _rangedWeapon, _weaponTransform, AIText, _rangedWeapon.Animator, _eventBus, _target);
        // The two conditions are exact opposites, so only one transition can apply at a time.
        _stateMachine.AddTransition(_searchingState, _attackingState, () => _target.HasValidTarget);
        _stateMachine.AddTransition(_attackingState, _searchingState, () => !_target.HasValidTarget);
        _stateMachine.SetState(_searchingState);
    }
}
