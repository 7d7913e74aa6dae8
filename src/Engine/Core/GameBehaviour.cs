using System.Collections;

namespace Engine;

/// <summary>
/// The base of the game's own components. The world calls these in the frame order: creation, enable,
/// start (once, before the first per-frame call), per-frame, after-frame, contacts, disable, destroy.
/// </summary>
public abstract class GameBehaviour : Behaviour, IEnrolledInLanes
{
    internal LifecycleState lifecycle;
    internal int order; // creation order within the world, for stable iteration
    private int _updateSlot, _afterUpdateSlot; // its places in the per-frame and after-frame passes
    internal bool prefetchesUpdate; // its type gives a hint ahead of its per-frame callback

    int IEnrolledInLanes.GetLaneSlot(int lane) => lane == FrameCallbacks.UpdateLane ? _updateSlot : _afterUpdateSlot;

    void IEnrolledInLanes.SetLaneSlot(int lane, int slot)
    {
        if (lane == FrameCallbacks.UpdateLane) _updateSlot = slot;
        else _afterUpdateSlot = slot;
    }

    /// <summary>The enable callback ran and no disable followed yet: contacts and hits reach it.</summary>
    internal bool IsEnabledState => lifecycle is LifecycleState.StartPending or LifecycleState.Running;

    /// <summary>Its start callback has run: what it sets up there (a character's properties, say) can be read.</summary>
    public bool HasStarted => lifecycle is LifecycleState.Running or LifecycleState.Suspended;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnAfterUpdate() { }

    /// <summary>
    /// Asks the processor for what the coming per-frame callback will read, while the behaviours before it
    /// in the pass are called: a crowd's objects lie all over the heap, and each would otherwise wait on
    /// memory when reached. Stage 0 comes some behaviours ahead of the call, stage 1 fewer, so it can read
    /// what stage 0 asked for and ask for what that leads to. A hint only: it must change nothing, and it
    /// may come for a behaviour that is not called after all (disabled, or not started yet by then).
    /// </summary>
    protected internal virtual void PrefetchUpdate(int stage) { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    protected internal virtual void OnParticleCollision(GameObject other) { }
    protected internal virtual void OnMouseDown() { }

    /// <summary>Runs an enumerator routine, resumed at the update stage: yield null for a frame, or a <see cref="WaitForGameSeconds"/>.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Required.Scheduler.StartRoutine(this, routine);

    public void StopRoutine(Routine routine) => World.Required.Scheduler.StopRoutine(routine);

    public void StopAllRoutines() => World.Required.Scheduler.StopRoutines(this);

    /// <summary>Calls the named method of this component after <paramref name="seconds"/> of game time; lapses if the component is destroyed.</summary>
    public void Invoke(string methodName, float seconds) => World.Required.Scheduler.Invoke(this, methodName, seconds);

    public void CancelInvoke() => World.Required.Scheduler.CancelInvokes(this, null);

    public void CancelInvoke(string methodName) => World.Required.Scheduler.CancelInvokes(this, methodName);

    public bool IsInvoking(string methodName) => World.Required.Scheduler.IsInvoking(this, methodName);
}
