using AI.Base.Interfaces;
using Characters;
using Characters.Enemy;
using Engine;

namespace AI.EnemyStates;

// Run over by an engine: the ragdoll flies, the enemy takes a lethal blow and is put away a little later.
public class Crushed : IState
{
    private const float CrushDamage = 500f;
    private const float TimeBeforeDeactivation = 2.0f;

    private readonly Collider _collider;
    private readonly WorldText _aiText;
    private readonly EnemyMovementController _enemyMovementController;
    private readonly CharacterCombatManager _characterCombatManager;
    private readonly CharacterAnimationController _animationController;
    private float _deathTimer = 0f;

    public Crushed(Collider collider, WorldText aiText, EnemyMovementController enemyMovementController,
        CharacterCombatManager characterCombatManager, CharacterAnimationController animationController)
    {
        _collider = collider;
        _aiText = aiText;
        _enemyMovementController = enemyMovementController;
        _characterCombatManager = characterCombatManager;
        _animationController = animationController;
    }

    public void Tick()
    {
        _deathTimer += Time.DeltaTime;
        // Deactivated, not destroyed: the ragdoll parts stay where they fell until the object goes.
        if (_deathTimer >= TimeBeforeDeactivation) _collider.GameObject.SetActive(false);
    }

    public void OnEnter()
    {
        _aiText.Text = "Crushed";
        _collider.Enabled = false;
        // The ragdoll takes over from the animation.
        _animationController.DisableAnimator();
        _enemyMovementController.StopCharacter(false);
        _characterCombatManager.GetDamage(CrushDamage, DamageTypes.Normal);
    }

    public void OnExit()
    {
    }
}
