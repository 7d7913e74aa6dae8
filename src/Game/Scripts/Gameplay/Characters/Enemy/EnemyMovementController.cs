/*
 * Steers the enemy's navigation agent and keeps its animation, speed and physics body in step with
 * it. MoveCharacter and StopCharacter are opposite switches, and both finish in SetPhysicsState,
 * so the flag passed with the latest call decides whether physics may push the body. Speed is
 * handled apart from them and comes from the TemporaryValue of the speed property, so stopping or
 * moving leaves it as it was.
 */
using System.Numerics;
using Engine;
using PropertySystem;

namespace Characters.Enemy;

// Moves an enemy over the navigation mesh and hands its main body to physics when it is pushed around.
public class EnemyMovementController
{
    private readonly Collider _collider;
    private readonly Rigidbody _rigidbody2D;
    private readonly CharacterAnimationController _animationController;
    private readonly EnemyBehaviour _enemyBehaviour;
    private readonly GameObject _model;
    private readonly PropertyData _speedProperty;
    private readonly NavMeshAgent _navmeshAgent;
    private CancellationTokenSource _rotationCTS;

    public EnemyMovementController(Collider collider, Rigidbody rigidbody2D, CharacterAnimationController animationController,
        EnemyBehaviour enemyBehaviour, GameObject model, PropertyData speedProperty, NavMeshAgent navmeshAgent)
    {
        _collider = collider;
        _rigidbody2D = rigidbody2D;
        _animationController = animationController;
        _enemyBehaviour = enemyBehaviour;
        _model = model;
        _speedProperty = speedProperty;
        _navmeshAgent = navmeshAgent;
        SetSpeedToDefault();
    }

    public void SetSpeedToDefault()
    {
        _navmeshAgent.Speed = _speedProperty.TemporaryValue;
    }

    public void StopCharacter(bool shouldActivatePhysics)
    {
        // Replaces the old goal with the enemy's own position, so the agent no longer holds a
        // route to where it was heading.
        _navmeshAgent.Destination = _enemyBehaviour.Transform.Position;
        _animationController.Idle();
        _navmeshAgent.IsStopped = true;
        StopRotater();
        SetPhysicsState(shouldActivatePhysics);
    }

    public void MoveCharacter(Vector3 pos, bool shouldActivatePhysics)
    {
        _navmeshAgent.Destination = pos;
        MoveCharacterInternal(shouldActivatePhysics);
    }

    private void MoveCharacterInternal(bool shouldActivatePhysics)
    {
        _animationController.Run();
        _navmeshAgent.IsStopped = false;
        SetPhysicsState(shouldActivatePhysics);
    }

    // Speed changes (slows, upgrades) blend in over a few frames rather than jolting the walk.
    public void IncreaseSpeedSmoothly(float smoothRate)
    {
        float current = _navmeshAgent.Speed;
        float target = _speedProperty.TemporaryValue;
        // The step is a share of the remaining gap, so it has to be called repeatedly to arrive.
        // With a frame of 0.02 s and a rate of 5 the share is 0.1, and a speed of 2 with a target
        // of 4 becomes 2.2. The upper clamp keeps a long frame from overshooting.
        float t = Math.Clamp(Time.DeltaTime * smoothRate, 0f, 1f);
        _navmeshAgent.Speed = current + (target - current) * t;
    }

    public void StopRotater()
    {
        if (_rotationCTS == null) return;
        _rotationCTS.Cancel();
        _rotationCTS.Dispose();
        _rotationCTS = null;
    }

    private void SetPhysicsState(bool shouldActivatePhysics)
    {
        _rigidbody2D.IsKinematic = !shouldActivatePhysics;
    }

    public bool GetIsReachedDistance(float checkPointDistance) => checkPointDistance >= _navmeshAgent.RemainingDistance;

    /// <summary>
    /// Leaves the destination and IsStopped alone; the agent stays at zero until one of the other
    /// speed methods raises it.
    /// </summary>
    public void SetSpeedToZero()
    {
        _navmeshAgent.Speed = 0f;
    }
}
