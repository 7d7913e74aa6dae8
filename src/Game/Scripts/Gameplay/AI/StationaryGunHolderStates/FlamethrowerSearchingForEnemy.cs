/*
 * Keeps the weapon disarmed while looking for a target. The target holder is shared through the
 * constructor, so what a tick finds here is visible to others that hold the same object.
 */
using AI.Base.Interfaces;
using Characters;
using Engine;

/// <summary>A flame or arc holder waiting for the main base to be its target.</summary>
public class FlamethrowerSearchingForEnemy : IState
{
    private static readonly int CanAttack = Animator.StringToHash("CanAttack");

    private readonly CharacterCombatManager _combatManager;
    private readonly WorldText _aiText;
    private readonly Animator _rangedWeaponAnimator;
    private readonly string _name;
    private readonly MainBaseGetterAsATarget _target;

    public FlamethrowerSearchingForEnemy(CharacterCombatManager combatManager, WorldText aiText, Animator rangedWeaponAnimator, string name, MainBaseGetterAsATarget target)
    {
        _combatManager = combatManager;
        _aiText = aiText;
        _rangedWeaponAnimator = rangedWeaponAnimator;
        _name = name;
        _target = target;
    }

    public void Tick()
    {
        // The nearest-enemy lookup runs only while the held target is not valid.
        if (!_target.HasValidTarget) _target.UpdateTarget(_combatManager.FindNearestEnemy());
    }

    public void OnEnter()
    {
        _aiText.Text = "Searching (FLAME)";
        // GunHolderAttackingState raises this flag and leaves it up on exit, so it is lowered
        // here.
        _rangedWeaponAnimator.SetBool(CanAttack, false);
    }

    public void OnExit()
    {
    }
}
