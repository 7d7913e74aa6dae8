using System.Numerics;
using AI.Base.Interfaces;
using AI.OrvikExample.Entities;
using Engine;

namespace AI.OrvikExample.States;

/// <summary>Walks to the chosen pile, counting the time it does not move at all.</summary>
public class MoveToSelectedResource : IState
{
    private static readonly int Speed = Animator.StringToHash("Speed");

    private readonly Gatherer _gatherer;
    private readonly NavMeshAgent _navMeshAgent;
    private readonly Animator _animator;
    private Vector3 _lastPosition = Vector3.Zero;

    public float TimeStuck;

    public MoveToSelectedResource(Gatherer gatherer, NavMeshAgent navMeshAgent, Animator animator)
    {
        _gatherer = gatherer;
        _navMeshAgent = navMeshAgent;
        _animator = animator;
    }

    public void Tick()
    {
        // Only a gatherer that has not moved at all counts as stuck; the count builds up over the whole walk.
        if (_gatherer.Transform.Position == _lastPosition) TimeStuck += Time.DeltaTime;
        _lastPosition = _gatherer.Transform.Position;
    }

    public void OnEnter()
    {
        TimeStuck = 0f;
        _navMeshAgent.Enabled = true;
        _navMeshAgent.SetDestination(_gatherer.Target.Transform.Position);
        _animator.SetFloat(Speed, 1f);
    }

    public void OnExit()
    {
        _navMeshAgent.Enabled = false;
        _animator.SetFloat(Speed, 0f);
    }
}
