/*
 * Finds a stockpile on entry and sets the agent walking to it. The agent does the moving, so the
 * tick is empty, and the gatherer's own distance check ends the trip.
 */
using AI.Base.Interfaces;
using AI.OrvikExample.Entities;
using Engine;

namespace AI.OrvikExample.States;

/// <summary>Carries the load to the stockpile.</summary>
public class ReturnToStockpile : IState
{
    private static readonly int Speed = Animator.StringToHash("Speed");

    private readonly Gatherer _gatherer;
    private readonly NavMeshAgent _navMeshAgent;
    private readonly Animator _animator;

    public ReturnToStockpile(Gatherer gatherer, NavMeshAgent navMeshAgent, Animator animator)
    {
        _gatherer = gatherer;
        _navMeshAgent = navMeshAgent;
        _animator = animator;
    }

    public void Tick()
    {
    }

    public void OnEnter()
    {
        // Looked up on each entry and stored on the gatherer, where the arrival check and the
        // unloading state read it.
        _gatherer.StockPile = EngineObject.FindFirstObjectByType<StockPile>();
        if (_gatherer.StockPile == null)
        {
            Log.Warning($"{_gatherer.GameObject.Name} has no StockPile in the scene to carry its load to: it waits where it stands");
            // The agent stays off and the lookup is not repeated until the state is entered again.
            return;
        }
        _navMeshAgent.Enabled = true;
        _navMeshAgent.SetDestination(_gatherer.StockPile.Transform.Position);
        _animator.SetFloat(Speed, 1f);
    }

    public void OnExit()
    {
        _navMeshAgent.Enabled = false;
        _animator.SetFloat(Speed, 0f);
    }
}
