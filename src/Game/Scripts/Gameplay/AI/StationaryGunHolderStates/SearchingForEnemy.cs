/*
 * Keeps a gun holder supplied with a live target: the result of the search is not used here but
 * read back through the combat manager's LastFoundEnemy.
 */
using AI.Base.Interfaces;
using Characters;
using Engine;

/// <summary>A plain gun holder looking for the nearest live enemy in range.</summary>
public class SearchingForEnemy : IState
{
    private static readonly int CanAttack = Animator.StringToHash("CanAttack");

    private readonly CharacterCombatManager _combatManager;
    private readonly WorldText _aiText;
    private readonly Animator _rangedWeaponAnimator;
    private readonly string _name;

    public SearchingForEnemy(CharacterCombatManager combatManager, WorldText aiText, Animator rangedWeaponAnimator, string name)
    {
        _combatManager = combatManager;
        _aiText = aiText;
        _rangedWeaponAnimator = rangedWeaponAnimator;
        _name = name;
    }

    public void Tick()
    {
        var last = _combatManager.LastFoundEnemy;
        // The overlap query runs only while there is no live find; an enemy found earlier is kept
        // without checking its distance again.
        if (last == null || last.IsCharacterDead) _combatManager.FindNearestEnemy();
    }

    public void OnEnter()
    {
        _aiText.Text = "Searching For Enemy";
        _rangedWeaponAnimator.SetBool(CanAttack, false);
    }

    public void OnExit()
    {
    }
}
