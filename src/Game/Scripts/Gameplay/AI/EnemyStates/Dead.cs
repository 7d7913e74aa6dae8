/*
 * Handles an enemy's death as a state: entry turns off its collider, halts movement and starts the
 * death animation, then each tick adds frame time to a timer that ends in the object's
 * destruction. Entry does not reset the timer, so one instance counts a single death.
 */
using AI.Base.Interfaces;
using Characters;
using Characters.Enemy;
using Engine;

namespace AI.EnemyStates;

// Falls, lies still long enough to dissolve, then goes.
public class Dead : IState
{
    private const float TimeBeforeDestroy = 1.5f;

    private readonly CharacterAnimationController _animationController;
    private readonly Collider _collider2D;
    private readonly WorldText _aiText;
    private readonly EnemyMovementController _enemyMovementController;
    private float _deathTimer = 0f;

    public Dead(CharacterAnimationController animationController, Collider collider2D, WorldText aiText, EnemyMovementController enemyMovementController)
    {
        _animationController = animationController;
        _collider2D = collider2D;
        _aiText = aiText;
        _enemyMovementController = enemyMovementController;
    }

    public void Tick()
    {
        _deathTimer += Time.DeltaTime;
        // The object is reached through its collider, which still leads to it after being disabled
        // on entry.
        if (_deathTimer >= TimeBeforeDestroy) EngineObject.Destroy(_collider2D.GameObject);
    }

    public void OnEnter()
    {
        _aiText.Text = "Dead";
        // Trains pass through the dead.
        _collider2D.Enabled = false;
        _enemyMovementController.StopCharacter(false);
        _animationController.Dead();
    }

    public void OnExit()
    {
    }
}
