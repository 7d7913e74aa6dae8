/*
 * Keeps a gatherer running while its detector remembers a beast. Entry drops the load and raises
 * the agent's speed; each tick picks a new point when the current run is nearly done. Exit
 * restores what entry changed on the agent and the animator.
 */
using System.Numerics;
using AI.Base.Interfaces;
using AI.OrvikExample.Entities;
using Engine;

namespace AI.OrvikExample.States;

/// <summary>Drops the load and runs away from the beast, fast, raising dust.</summary>
public class Flee : IState
{
    private static readonly int FleeParameter = Animator.StringToHash("Flee");

    private const float FLEE_SPEED = 6f;
    private const float FLEE_DISTANCE = 5f;

    private readonly Gatherer _gatherer;
    private readonly NavMeshAgent _navMeshAgent;
    private readonly EnemyDetector2 _enemyDetector;
    private readonly Animator _animator;
    private readonly ParticleSystem _particleSystem;
    private float _initialSpeed;

    public Flee(Gatherer gatherer, NavMeshAgent navMeshAgent, EnemyDetector2 enemyDetector, Animator animator, ParticleSystem particleSystem)
    {
        _gatherer = gatherer;
        _navMeshAgent = navMeshAgent;
        _enemyDetector = enemyDetector;
        _animator = animator;
        _particleSystem = particleSystem;
    }

    public void Tick()
    {
        if (_navMeshAgent.RemainingDistance < 1f) _navMeshAgent.SetDestination(GetRandomPoint());
    }

    // A run away from the beast, onto the nearest walkable ground.
    private Vector3 GetRandomPoint()
    {
        var position = _gatherer.Transform.Position;
        // Nothing here is random: the point lies straight away from the beast. A gatherer at x =
        // 10 with the beast at x = 7 aims for x = 15, then for walkable ground near it. If none is
        // found it stays put and tries again next tick.
        var directionFromEnemy = MathUtil.Normalized(position - _enemyDetector.GetNearestBeastPosition());
        var endPoint = position + directionFromEnemy * FLEE_DISTANCE;
        return World.Required.Navigation.SamplePosition(endPoint, out var hit, 10f) ? hit : position;
    }

    public void OnEnter()
    {
        // The walking states disable the agent as they exit, so it must be on before a tick steers
        // it.
        _navMeshAgent.Enabled = true;
        _gatherer.DropAllResources();
        _animator.SetBool(FleeParameter, true);
        // Saved before being overwritten, since exit puts this value back.
        _initialSpeed = _navMeshAgent.Speed;
        _navMeshAgent.Speed = FLEE_SPEED;
        _particleSystem.Play();
    }

    public void OnExit()
    {
        _navMeshAgent.Speed = _initialSpeed;
        _navMeshAgent.Enabled = false;
        _animator.SetBool(FleeParameter, false);
    }
}
