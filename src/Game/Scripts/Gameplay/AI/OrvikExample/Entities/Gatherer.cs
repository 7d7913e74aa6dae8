/*
 * Drives a worker through a state machine built once on creation and ticked every frame. The
 * states do the work and share data through this object: the search writes Target, the return trip
 * writes StockPile, and the load count lives here. The conditions registered in OnCreate read
 * those values to choose the next state. Harvesting raises the count, unloading lowers it, and
 * fleeing clears it.
 */
using AI.Base;
using AI.OrvikExample.States;
using Engine;

namespace AI.OrvikExample.Entities;

/// <summary>
/// Walks to one of the nearest piles, harvests it, carries the load to the stockpile and starts again; when a
/// beast comes near it drops what it carries on the spot and runs until the beast has been gone a while.
/// </summary>
public class Gatherer : GameBehaviour
{
    /// <summary>
    /// Raised after each change of the load, with the new amount, so a listener needs no polling.
    /// </summary>
    public event Action<int> OnGatheredChanged;

    [Serialized] private int _maxCarried = 20;
    private StateMachine _stateMachine;
    private int _gathered;

    public GatherableResource Target { get; set; }
    public StockPile StockPile { get; set; }

    protected override void OnCreate()
    {
        var navMeshAgent = GetComponent<NavMeshAgent>();
        var animator = GetComponent<Animator>();
        var enemyDetector = GameObject.AddComponent<EnemyDetector2>();
        var fleeParticleSystem = GetComponentInChildren<ParticleSystem>();

        _stateMachine = new StateMachine();

        var search = new SearchForResource(this);
        var moveToSelected = new MoveToSelectedResource(this, navMeshAgent, animator);
        var harvest = new HarvestResource(this, animator);
        var returnToStockpile = new ReturnToStockpile(this, navMeshAgent, animator);
        var placeResourcesInStockpile = new PlaceResourcesInStockpile(this);
        var flee = new Flee(this, navMeshAgent, enemyDetector, animator, fleeParticleSystem);

        At(search, moveToSelected, HasTarget);
        At(moveToSelected, search, StuckForOverASecond);
        At(moveToSelected, harvest, ReachedResource);
        // This and the next rule cannot both hold: with 12 of 20 carried and an empty pile it
        // searches again, while at 20 it heads for the stockpile even if the pile has more.
        At(harvest, search, TargetIsDepletedAndICanCarryMore);
        At(harvest, returnToStockpile, InventoryFull);
        At(returnToStockpile, placeResourcesInStockpile, ReachedStockpile);
        // Unloading goes on until the last unit is out, so a new search starts with an empty load.
        At(placeResourcesInStockpile, search, () => _gathered == 0);

        _stateMachine.AddAnyTransition(flee, () => enemyDetector.EnemyInRange);
        // The detector forgets the beast only 3 s after one leaves its trigger, which keeps the
        // gatherer running for that time too.
        At(flee, search, () => !enemyDetector.EnemyInRange);

        _stateMachine.SetState(search);

        void At(AI.Base.Interfaces.IState from, AI.Base.Interfaces.IState to, Func<bool> condition) => _stateMachine.AddTransition(from, to, condition);
        bool HasTarget() => Target != null;
        bool StuckForOverASecond() => moveToSelected.TimeStuck > 1f;
        bool ReachedResource() => Target != null && System.Numerics.Vector3.Distance(Transform.Position, Target.Transform.Position) < 1f;
        bool TargetIsDepletedAndICanCarryMore() => (Target == null || Target.IsDepleted) && _gathered < _maxCarried;
        bool InventoryFull() => _gathered >= _maxCarried;
        bool ReachedStockpile() => StockPile != null && System.Numerics.Vector3.Distance(Transform.Position, StockPile.Transform.Position) < 1f;
    }

    protected override void OnUpdate() => _stateMachine.Tick();

    public void TakeFromTarget()
    {
        // Needs a Target, which the harvest state checks before calling. A pile with nothing left
        // changes no count and raises no event.
        if (!Target.Take()) return;
        _gathered++;
        OnGatheredChanged?.Invoke(_gathered);
    }

    /// <summary>One unit out of what the gatherer carries; false when it carries nothing.</summary>
    public bool Take()
    {
        if (_gathered <= 0) return false;
        _gathered--;
        OnGatheredChanged?.Invoke(_gathered);
        return true;
    }

    /// <summary>Leaves everything carried as a pile where the gatherer stands.</summary>
    public void DropAllResources()
    {
        if (_gathered <= 0) return;
        var woodDropper = FindFirstObjectByType<WoodDropper>();
        if (woodDropper != null) woodDropper.Drop(_gathered, Transform.Position);
        else Log.Warning($"{GameObject.Name} drops {_gathered} units with no WoodDropper in the scene to leave them as a pile: they are lost");
        // Cleared after the amount has gone to the dropper, which would otherwise make a pile of
        // zero. It is cleared without a dropper as well, so the gatherer flees empty either way.
        _gathered = 0;
        OnGatheredChanged?.Invoke(_gathered);
    }
}
