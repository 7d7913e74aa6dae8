/*
 * Holds an enemy while a push plays out. Entry stops its own movement, plays the hit reaction,
 * deals a small blow and turns off the collider; exit hands the body back from physics. Ticks only
 * count time, so the decision to leave is taken outside this class.
 */
using AI.Base.Interfaces;
using Characters;
using Characters.Enemy;
using Engine;

namespace AI.EnemyStates;

// Pushed by a wagon: physics carries the body for a moment, then the enemy walks on.
public class Knockbacked : IState
{
    private const float KnockbackDamage = 1f;

    private readonly WorldText _aiText;
    private readonly EnemyMovementController _movementController;
    private readonly Rigidbody _rigidbody;
    private readonly EnemyBehaviour _enemyBehaviour;
    private readonly CharacterAnimationController _animationController;
    private readonly CharacterCombatManager _characterCombatManager;
    private readonly Collider _collider;

    /// <summary>
    /// Seconds since the latest entry, for whoever decides when the push is over; entry sets it
    /// back to zero, so a second push gets its full time.
    /// </summary>
    public float KnockbackTimer { get; set; } = 0f;

    public Knockbacked(WorldText aiText, EnemyMovementController movementController, Rigidbody rigidbody, EnemyBehaviour enemyBehaviour,
        CharacterAnimationController animationController, CharacterCombatManager characterCombatManager, Collider collider)
    {
        _aiText = aiText;
        _movementController = movementController;
        _rigidbody = rigidbody;
        _enemyBehaviour = enemyBehaviour;
        _animationController = animationController;
        _characterCombatManager = characterCombatManager;
        _collider = collider;
    }

    public void Tick()
    {
        KnockbackTimer += Time.DeltaTime;
    }

    public void OnEnter()
    {
        _aiText.Text = "Knockbacked";
        _movementController.StopCharacter(true);
        _animationController.GetHit();
        KnockbackTimer = 0f;
        _characterCombatManager.GetDamage(KnockbackDamage, DamageTypes.Normal);
        // While flying it cannot be caught by another train car.
        _collider.Enabled = false;
    }

    public void OnExit()
    {
        // Kinematic again, so forces left from the push no longer move the body once the enemy
        // walks on.
        _rigidbody.IsKinematic = true;
        _collider.Enabled = true;
        _enemyBehaviour.SetKnockbacked(false);
    }
}
