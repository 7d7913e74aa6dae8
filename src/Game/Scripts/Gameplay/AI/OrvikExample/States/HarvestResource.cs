using AI.Base.Interfaces;
using AI.OrvikExample.Entities;
using Engine;

namespace AI.OrvikExample.States;

/// <summary>Takes from the pile at a steady pace, swinging at it each time.</summary>
public class HarvestResource : IState
{
    private static readonly int Harvest = Animator.StringToHash("Harvest");

    private readonly Gatherer _gatherer;
    private readonly Animator _animator;
    private float _resourcesPerSecond = 3;
    private float _nextTakeResourceTime;

    public HarvestResource(Gatherer gatherer, Animator animator)
    {
        _gatherer = gatherer;
        _animator = animator;
    }

    public void Tick()
    {
        if (_gatherer.Target == null) return;
        if (_nextTakeResourceTime > Time.TimeSinceStart) return;

        _nextTakeResourceTime = Time.TimeSinceStart + 1f / _resourcesPerSecond;
        _gatherer.TakeFromTarget();
        // The swing shows even when the pile had nothing left to give.
        _animator.SetTrigger(Harvest);
    }

    public void OnEnter()
    {
    }

    public void OnExit()
    {
    }
}
