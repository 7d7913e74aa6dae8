using System.Numerics;

namespace Engine;

/// <summary>
/// The world's physics: its colliders and rigid bodies, queries over them, and the physics step of the
/// frame. The step runs at a fixed <see cref="FixedTimeStep"/>, as many times per frame as the frame's
/// scaled time holds (none while time stands still), single-threaded, so a headless run replays exactly.
/// Each step: bodies are simulated (kinematic ones follow their transforms, shared out over the steps of
/// the frame), simulated bodies' transforms are written, then trigger contacts are found and their
/// callbacks raised. Made on first use, which gives particles their collision test; from then on the frame runs
/// the step at its physics place.
/// </summary>
public sealed class PhysicsWorld
{
    public const float FixedTimeStep = 1f / 60f;
    /// <summary>A long frame runs at most this many steps; the rest of its time is dropped, not owed.</summary>
    public const int MaxStepsPerFrame = 30;
    /// <summary>
    /// Further than this in one step, a collider or kinematic body is taken to have been put somewhere (a
    /// pooled shot at a muzzle, a respawn) rather than to have travelled: it is neither swept nor driven there.
    /// </summary>
    public const float JumpDistance = 10f;

    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<RigidbodyState> _bodies = new();
    // What a step has to look at: the enabled colliders, in the order they joined; those switched off since
    // the last step, to be let go by it; and the bodies not parked, in the order they joined. A parked body
    // (kinematic, nothing in the solver, no live collider: a ragdoll part at rest in its enemy; or switched
    // off with its solver body laid aside: a pooled shot between flights) is not looked at again until a
    // live collider moves with it, it stops being kinematic or its object is switched on.
    private readonly List<Collider> _watched = new();
    private readonly List<Collider> _released = new();
    private readonly List<RigidbodyState> _awake = new();
    // Beside it, each of those bodies' order of joining: woken bodies are merged back into their places by
    // these, not by the bodies' records, each a wait on memory.
    private readonly List<int> _awakeOrders = new();
    // Bodies unparked since the step last placed the bodies: put back among the awake, in their places,
    // all at once when it next does, rather than one by one, each moving the rest of the list along.
    private readonly List<RigidbodyState> _woken = new();
    private int _nextBodyOrder;
    private readonly TriggerTracker _triggers = new();
    private readonly ColliderGrid _grid = new();
    private readonly List<Transform> _moved = new();
    private readonly List<Collider> _dirty = new();
    // Triggers whose records are out of date while nothing that counts triggers has looked: a shot turned
    // in the update and flown by the step is placed once, after the step, rather than for every search
    // for enemies and every spark in between, which pass triggers by. Those placed on their own since
    // (a look at one collider's bounds) stay listed with their mark taken off.
    private readonly List<Collider> _deferred = new();
    // Of those, the triggers on simulated bodies, whose records the step makes only after the solver has
    // moved them; checked again only when bodies changed since they were last checked.
    private readonly List<Collider> _riding = new();
    private int _ridingLayout, _ridingSwitches;
    /// <summary>This step's live colliders on simulated bodies, which stand where the solver leaves them.</summary>
    private readonly List<Collider> _riders = new();
    // This step's live colliders, and those the solver has to hear of (live solid ones, and any with a shape
    // in it to let go), both in the order they joined: the rest of the step looks at these alone.
    private readonly List<Collider> _stepLive = new();
    private readonly List<Collider> _toSolver = new();
    /// <summary>Counts switches of bodies between kinematic and simulated.</summary>
    private int _kinematicSwitches;
    private readonly List<int> _candidates = new();
    private ulong[] _hits = new ulong[4];
    // Beside each bit set by a sphere's search, the grid's number of the collider it stands for.
    private int[] _hitItems = new int[256];
    private bool _indicesStale;
    /// <summary>Counts changes that may give a collider another body to move with: bodies joining or leaving, colliders changing parents.</summary>
    private int _bodyLayout;
    private readonly ShapeCaster _caster;
    private RigidbodySolver _solver;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private double _accumulator;
    private int _nextOrder;

    internal PhysicsWorld(World world)
    {
        _world = world;
        _caster = new ShapeCaster(world, this, _watched, _grid);
        var particles = world.Particles;
        particles.CollisionSource ??= _caster;
    }

    /// <summary>The pull on bodies that use gravity; (0, -9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_solver != null) _solver.Gravity = value;
        }
    }

    public int ColliderCount => _colliders.Count;
    public int BodyCount => _bodies.Count;

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Colliders' records made so far (each time one is placed again where its transforms put it), for tests.</summary>
    internal long RecordsMade { get; private set; }

    /// <summary>Trigger contacts going on.</summary>
    public int TriggerContactCount => _triggers.ContactCount;

    /// <summary>Trigger contacts going on or pooled for later ones, for tests.</summary>
    internal int MadeTriggerContactCount => _triggers.MadeContactCount;

    /// <summary>Whether the rigid-body solver has been started (it is, once a body is not kinematic).</summary>
    internal bool HasSolver => _solver != null;

    /// <summary>Bodies the solver simulates now; a switched-off body's, kept for when it comes back, is not one of them.</summary>
    internal int SolverBodyCount => _solver?.BodyCount ?? 0;

    /// <summary>Solver bodies kept for switched-off bodies.</summary>
    internal int ShelvedSolverBodyCount => _solver?.ShelvedCount ?? 0;

    /// <summary>Solver shapes made for colliders so far, for tests.</summary>
    internal long SolverShapesMade => _solver?.ShapesMade ?? 0;

    internal IParticleCollisionSource ParticleCaster => _caster;

    internal void Add(Collider c)
    {
        c.physicsOrder = _nextOrder++;
        c.wasLive = false;
        c.physics = this;
        c.listIndex = _colliders.Count;
        _colliders.Add(c);
        // Room, with its making, for the step it moves in with all the rest.
        _moved.EnsureCapacity(_colliders.Count);
        _dirty.EnsureCapacity(_colliders.Count);
        _deferred.EnsureCapacity(_colliders.Count);
        _riding.EnsureCapacity(_colliders.Count);
        _riders.EnsureCapacity(_colliders.Count);
        _stepLive.EnsureCapacity(_colliders.Count);
        _toSolver.EnsureCapacity(_colliders.Count);
        _released.EnsureCapacity(_colliders.Count);
        _triggers.Joined(c, _colliders.Count);
        Watch(c, c.Enabled);
    }

    internal void ReserveContacts(Collider c) => _triggers.Reserve(c);

    internal void Remove(Collider c)
    {
        Watch(c, false);
        _colliders.Remove(c);
        _triggers.Release(c);
        _solver?.RemoveShape(c);
        // Out of this world, it takes nothing of its solver along.
        c.spareSolverShape = null;
        c.wasLive = false;
        c.physics = null;
        _indicesStale = true;
    }

    /// <summary>
    /// Starts or stops keeping a collider's record: an enabled one is counted in every transform above it,
    /// so their moves are heard, and filed in the grid; a disabled one is neither, and its moves cost nothing.
    /// </summary>
    internal void Watch(Collider c, bool on)
    {
        if (on == c.watched) return;
        c.watched = on;
        c.bodyLayout = _bodyLayout - 1;
        int at = _watched.BinarySearch(c, JoinOrder.Instance);
        if (on) _watched.Insert(~at, c);
        else
        {
            _watched.RemoveAt(at);
            _released.Add(c);
        }
        var own = c.Transform;
        if (on) (own.collidersHere ??= new List<Collider>(1)).Add(c);
        else own.collidersHere.Remove(c);
        int delta = on ? 1 : -1;
        for (var t = own; t != null; t = t.parentInternal)
        {
            t.collidersBelow += delta;
            t.physicsWatcher = this;
        }
        if (on) MarkDirty(c);
        else _grid.Unfile(c);
    }

    /// <summary>The object of the colliders on <paramref name="t"/> was switched on or off, by itself or with a parent.</summary>
    internal void ActivityChanged(Transform t)
    {
        var here = t.collidersHere;
        if (here == null) return;
        for (int i = 0; i < here.Count; i++) _grid.LivenessChanged(here[i]);
    }

    /// <summary>A transform with enabled colliders on it or under it moved: their records are made again before they are next read.</summary>
    internal void TransformMoved(Transform t)
    {
        t.moveQueued = true;
        _moved.Add(t);
    }

    /// <summary>The grid keeps each collider's layer from when it was filed: filed anew, before it is next read.</summary>
    internal void LayerChanged(Collider c)
    {
        _grid.Unfile(c);
        MarkDirty(c);
    }

    internal void MarkDirty(Collider c)
    {
        if (c.dirtyQueued) return;
        c.dirtyQueued = true;
        _dirty.Add(c);
    }

    /// <summary>The collider's shape where its transforms put it now.</summary>
    internal WorldShape Current(Collider c)
    {
        Refresh(RecordLook.Solids);
        if (c.deferred) Place(c);
        return c.shape;
    }

    /// <summary>Which colliders' records a look needs up to date.</summary>
    internal enum RecordLook
    {
        /// <summary>Every collider's.</summary>
        All,
        /// <summary>The solid colliders': the look passes triggers by.</summary>
        Solids,
        /// <summary>All but those of triggers on simulated bodies, which the step places again once the solver has moved them.</summary>
        BeforeSolver,
    }

    /// <summary>Brings the records of the colliders that moved, or changed size, since the last look up to date, as far as <paramref name="look"/> needs.</summary>
    internal void Refresh(RecordLook look = RecordLook.All)
    {
        // A crowd's moved transforms and their colliders lie all over the heap: asked for some places ahead,
        // their waits on memory overlap.
        var moved = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_moved);
        for (int i = 0; i < moved.Length; i++)
        {
            FetchMoved(moved, i);
            var t = moved[i];
            t.moveQueued = false;
            MarkBelow(t);
        }
        _moved.Clear();
        for (int i = 0; i < _dirty.Count; i++)
        {
            if (i + FetchPlacedAhead < _dirty.Count) CacheHints.PrefetchObject(_dirty[i + FetchPlacedAhead], Collider.PlacedBytes);
            if (i + FetchPlacedObjectsAhead < _dirty.Count) _dirty[i + FetchPlacedObjectsAhead].Transform.PrefetchPose();
            var c = _dirty[i];
            if (!c.watched)
            {
                c.dirtyQueued = false;
                continue;
            }
            if (look != RecordLook.All && c.IsTrigger)
            {
                bool rides = Rides(c);
                if (rides || look == RecordLook.Solids)
                {
                    c.deferred = true;
                    (rides ? _riding : _deferred).Add(c);
                    continue;
                }
            }
            Place(c);
        }
        _dirty.Clear();
        if (look != RecordLook.Solids) PlaceWaiting(look);
        if (_indicesStale)
        {
            _indicesStale = false;
            for (int i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                c.listIndex = i;
                // The grid keeps it beside each filed collider's box, for the order of a search's answer.
                _grid.Reordered(c);
            }
        }
    }

    /// <summary>Places the triggers whose records waited, but for those on simulated bodies when the solver is about to move them.</summary>
    private void PlaceWaiting(RecordLook look)
    {
        PlaceAll(_deferred);
        if (look == RecordLook.All || _solver == null) PlaceAll(_riding);
        else if (_riding.Count > 0 && (_ridingLayout != _bodyLayout || _ridingSwitches != _kinematicSwitches))
        {
            // Bodies came, went, changed parents or were switched since these were checked: each is checked again.
            int kept = 0;
            for (int i = 0; i < _riding.Count; i++)
            {
                var c = _riding[i];
                if (!c.deferred) continue;
                if (c.watched && Rides(c)) _riding[kept++] = c;
                else Place(c);
            }
            _riding.RemoveRange(kept, _riding.Count - kept);
        }
        _ridingLayout = _bodyLayout;
        _ridingSwitches = _kinematicSwitches;
    }

    /// <summary>
    /// Whether the last step found <paramref name="c"/> on a simulated body and nothing has changed that since:
    /// the step reads such a body's colliders where the solver leaves them, and before that places every
    /// record still out of date, one on a body that sleeps through the step too.
    /// </summary>
    private bool Rides(Collider c) => c.rides && c.ridesLayout == _bodyLayout && c.ridesSwitches == _kinematicSwitches;

    /// <summary>Places every collider of <paramref name="list"/> still waiting, and empties it.</summary>
    private void PlaceAll(List<Collider> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.deferred) continue;
            if (c.watched) Place(c);
            else c.deferred = c.dirtyQueued = false;
        }
        list.Clear();
    }

    /// <summary>A body was switched between kinematic and simulated: what rides on it may have to be placed before the solver.</summary>
    internal void KinematicSwitched() => _kinematicSwitches++;

    /// <summary>Makes <paramref name="c"/>'s record again where its transforms put it now.</summary>
    private void Place(Collider c)
    {
        RecordsMade++;
        c.dirtyQueued = false;
        c.deferred = false;
        c.shape = c.ComputeShape();
        c.bounds = c.shape.Bounds;
        _grid.Refile(c);
    }

    /// <summary>A collider became a trigger or stopped being one: a record that waited as a trigger's is made now.</summary>
    internal void TriggerSwitched(Collider c)
    {
        if (c.deferred) Place(c);
        _grid.TriggerSwitched(c);
    }

    private void MarkBelow(Transform t)
    {
        // Only what is counted here is read: a crowd's transforms are far apart in memory, and each
        // component or child looked at on the way costs a miss.
        var here = t.collidersHere;
        int own = 0;
        if (here != null)
        {
            own = here.Count;
            for (int i = 0; i < own; i++) MarkDirty(here[i]);
        }
        if (t.collidersBelow <= own) return;
        var children = t.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].collidersBelow > 0) MarkBelow(children[i]);
    }

    /// <summary>A transform with colliders under it changed parents: they may move with another body now.</summary>
    internal void BodiesRearranged() => _bodyLayout++;

    internal void Add(Rigidbody rb)
    {
        _bodyLayout++;
        var s = rb.state;
        s.WasLive = false;
        s.Order = _nextBodyOrder++;
        s.World = this;
        s.Parked = false;
        _bodies.Add(s);
        // Room for every body to be awake at once, made while the world grows rather than when they wake.
        _awake.EnsureCapacity(_bodies.Count);
        _awakeOrders.EnsureCapacity(_bodies.Count);
        _woken.EnsureCapacity(_bodies.Count);
        _awake.Add(s);
        _awakeOrders.Add(s.Order);
    }

    /// <summary>A parked body may take part again: back among those each step looks at, in its place.</summary>
    internal void Unpark(RigidbodyState s)
    {
        if (!s.Parked) return;
        s.Parked = false;
        _woken.Add(s);
    }

    /// <summary>Puts the bodies woken since the last placing among the awake, each in its place by the order it joined.</summary>
    private void MergeWoken()
    {
        // Few at a time (shots fired since the last step): sorted by insertion, then merged in from the back.
        for (int i = 1; i < _woken.Count; i++)
        {
            var w = _woken[i];
            int j = i - 1;
            for (; j >= 0 && _woken[j].Order > w.Order; j--) _woken[j + 1] = _woken[j];
            _woken[j + 1] = w;
        }
        int n = _awake.Count, m = _woken.Count;
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(_awake, n + m);
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(_awakeOrders, n + m);
        var awake = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_awake);
        var orders = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_awakeOrders);
        int a = n - 1, k = n + m - 1;
        for (int b = m - 1; b >= 0; k--)
        {
            var w = _woken[b];
            if (a >= 0 && orders[a] > w.Order)
            {
                awake[k] = awake[a];
                orders[k] = orders[a];
                a--;
            }
            else
            {
                awake[k] = w;
                orders[k] = w.Order;
                b--;
            }
        }
        _woken.Clear();
    }

    /// <summary>
    /// <paramref name="go"/> was switched on, or put under an active parent: its bodies and those under it
    /// that were parked while switched off take part again from the next step.
    /// </summary>
    internal void Activated(GameObject go)
    {
        if (_awake.Count + _woken.Count == _bodies.Count) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Rigidbody rb && rb.state.World == this) Unpark(rb.state);
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            // A child switched off by itself stays off whatever its parent does.
            if (child.activeSelf) Activated(child);
        }
    }

    internal void Remove(Rigidbody rb)
    {
        _bodyLayout++;
        var s = rb.state;
        _bodies.Remove(s);
        if (!s.Parked)
        {
            int at = _awake.IndexOf(s);
            if (at < 0) _woken.Remove(s);
            else
            {
                _awake.RemoveAt(at);
                _awakeOrders.RemoveAt(at);
            }
        }
        s.Parked = false;
        s.World = null;
        _solver?.RemoveBody(s);
    }

    /// <summary>The frame's physics step: this frame's scaled time.</summary>
    internal void StepFrame() => Step(_world.Time.DeltaTime);
    /// <summary>Adds a frame's scaled time and runs the fixed steps it completes.</summary>
    public void Step(float scaledDelta)
    {
        if (!(scaledDelta > 0f)) return;
        _accumulator += scaledDelta;
        int steps = (int)((_accumulator + 1e-7) / FixedTimeStep);
        if (steps <= 0) return;
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            _accumulator = 0;
        }
        else _accumulator = Math.Max(0, _accumulator - steps * (double)FixedTimeStep);
        for (int i = 0; i < steps; i++) StepOnce(steps - i);
    }

    /// <summary>One fixed step; <paramref name="remaining"/> counts this one and those still to run this frame.</summary>
    private void StepOnce(int remaining)
    {
        StepCount++;
        float share = 1f / remaining;
        // Colliders first: they tell which bodies have anything live to move.
        PlaceColliders(share);
        bool simulate = PlaceBodies(share);

        if (simulate && _solver == null)
        {
            // The first body to simulate: those placed before the solver was there are brought in now.
            _solver = new RigidbodySolver(_gravity);
            for (int i = 0; i < _awake.Count; i++) _solver.Enrol(_awake[i]);
        }
        if (_solver != null)
        {
            _solver.SyncShapes(_toSolver);
            _solver.Prepare(_awake, FixedTimeStep);
            _solver.Step(FixedTimeStep);
            _solver.WriteBack();
            // Simulated bodies have moved: so have their colliders, and those that waited for them are placed now.
            Refresh();
            for (int i = 0; i < _riders.Count; i++)
            {
                var c = _riders[i];
                c.stepShape = c.shape;
                c.stepBounds = c.bounds;
            }
        }

        // It also records where each collider stood, for the next step's sweeps: one pass over them all, not two.
        _triggers.Detect(_stepLive, StepCount);
        _triggers.Dispatch(_world);
    }

    /// <summary>
    /// Which bodies take part, and where each kinematic one should be at the end of this step; with a solver
    /// running, each body is brought into it in the same pass, so a crowd's bodies are each looked at once.
    /// </summary>
    private bool PlaceBodies(float share)
    {
        bool simulate = false;
        var solver = _solver;
        int kept = 0;
        if (_woken.Count > 0) MergeWoken();
        var awake = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_awake);
        var orders = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_awakeOrders);
        for (int i = 0; i < awake.Length; i++)
        {
            // Each body's record, then its body, then the body's object and transform, asked for some places
            // ahead, each found through the one before.
            if (i + FetchPlacedAhead < awake.Length) CacheHints.PrefetchObject(awake[i + FetchPlacedAhead], RigidbodyState.StepReadBytes);
            if (i + FetchPlacedObjectsAhead < awake.Length) CacheHints.PrefetchObject(awake[i + FetchPlacedObjectsAhead].Body, Rigidbody.StepReadBytes);
            if (i + FetchPosesAhead < awake.Length)
            {
                var ahead = awake[i + FetchPosesAhead];
                CacheHints.PrefetchObject(ahead.Body.GameObject, GameObject.LivenessReadBytes);
                if (ahead.IsKinematic) ahead.Body.Transform.PrefetchPose();
            }
            var s = awake[i];
            // Decided before the hierarchy is asked whether the body is live: that walk is the cost saved,
            // and the rest of the step does not look at an idle body at all.
            s.Idle = s.ColliderStep != StepCount && (s.Solver == null || s.Solver.Shelved) && s.IsKinematic;
            if (s.Idle)
            {
                // Its pose was not read: the next step takes it where it stands, as a newcomer.
                s.Live = false;
                s.WasLive = false;
                s.Parked = true;
                continue;
            }
            orders[kept] = orders[i];
            awake[kept++] = s;
            var rb = s.Body;
            s.Live = rb.IsLive;
            // A simulated body's pose is read where it is handed to the solver, which starts it from there:
            // the same pose, for nothing moves a transform in between.
            if (s.Live && !rb.IsKinematic) simulate = true;
            else
            {
                if (s.Live)
                {
                    var t = rb.Transform;
                    var position = t.Position;
                    var rotation = t.Rotation;
                    if (s.WasLive && share < 1f && Vector3.DistanceSquared(s.LastPosition, position) <= JumpDistance * JumpDistance)
                    {
                        position = Vector3.Lerp(s.LastPosition, position, share);
                        rotation = Quaternion.Slerp(s.LastRotation, rotation, share);
                    }
                    s.TargetPosition = position;
                    s.TargetRotation = rotation;
                }
                // Where the next step of the frame shares the way out from; nothing in this step reads it again.
                s.LastPosition = s.TargetPosition;
                s.LastRotation = s.TargetRotation;
            }
            s.WasLive = s.Live;
            if (solver == null) continue;
            solver.Enrol(s);
            if (!s.Live && (s.Solver == null || s.Solver.Shelved))
            {
                // Switched off with its solver body laid aside (a pooled shot between flights): nothing is
                // asked of it until its object is switched on again or a live collider moves with it.
                s.Parked = true;
                kept--;
            }
        }
        _awake.RemoveRange(kept, _awake.Count - kept);
        _awakeOrders.RemoveRange(kept, _awakeOrders.Count - kept);
        return simulate;
    }

    /// <summary>Each live collider's body and its shape at the end of this step, as far as transforms tell.</summary>
    private void PlaceColliders(float share)
    {
        Refresh(RecordLook.BeforeSolver);
        _riders.Clear();
        _stepLive.Clear();
        _toSolver.Clear();
        // Switched off since the last step: out of the solver, and newcomers when they come back.
        for (int i = 0; i < _released.Count; i++)
        {
            var c = _released[i];
            if (c.watched) continue;
            c.stepLive = c.wasLive = false;
            c.stepBody = null;
            _solver?.RemoveShape(c);
        }
        _released.Clear();
        var watched = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_watched);
        for (int i = 0; i < watched.Length; i++)
        {
            // The colliders lie all over the heap and the step reads nearly all of each, its object too:
            // asked for some places ahead, their waits on memory overlap.
            if (i + FetchPlacedAhead < watched.Length) CacheHints.PrefetchObject(watched[i + FetchPlacedAhead], Collider.PlacedBytes);
            if (i + FetchPlacedObjectsAhead < watched.Length)
            {
                var ahead = watched[i + FetchPlacedObjectsAhead];
                CacheHints.PrefetchObject(ahead.GameObject, GameObject.LivenessReadBytes);
                CacheHints.Prefetch(ahead.attachedState);
            }
            var c = watched[i];
            c.stepLive = c.IsLive;
            if (!c.stepLive)
            {
                // Not live, it sweeps from nowhere when it is next; a shape it had goes out of the solver.
                c.stepBody = null;
                c.wasLive = false;
                if (c.solverShape != null) _toSolver.Add(c);
                continue;
            }
            _stepLive.Add(c);
            if (!c.IsTrigger || c.solverShape != null) _toSolver.Add(c);
            if (c.bodyLayout != _bodyLayout)
            {
                // Looking for it means a walk up the hierarchy through every component on the way.
                c.attachedBody = c.AttachedRigidbody;
                c.attachedState = c.attachedBody?.state;
                c.bodyLayout = _bodyLayout;
            }
            c.stepBody = c.attachedBody;
            // The body's record keeps its kinematic switch too: read there, the body itself is not looked at.
            var body = c.attachedState;
            bool moving = body == null || body.IsKinematic;
            c.rides = !moving;
            c.ridesLayout = _bodyLayout;
            c.ridesSwitches = _kinematicSwitches;
            if (c.rides) _riders.Add(c);
            if (body != null)
            {
                body.ColliderStep = StepCount;
                if (body.Parked) Unpark(body);
            }
            if (moving && c.wasLive && share < 1f && Vector3.DistanceSquared(c.lastShape.Center, c.shape.Center) <= JumpDistance * JumpDistance)
            {
                c.stepShape = WorldShape.Lerp(c.lastShape, c.shape, share);
                c.stepBounds = c.stepShape.Bounds;
            }
            else
            {
                c.stepShape = c.shape;
                c.stepBounds = c.bounds;
            }
        }
    }

    // How many colliders ahead the step's placing asks for a collider, and for its object (found through
    // the collider, so asked for later).
    private const int FetchPlacedAhead = 8;
    private const int FetchPlacedObjectsAhead = 4;
    // And how many ahead a body's transform, found through two objects on the way.
    private const int FetchPosesAhead = 2;
    // How many moved transforms ahead the look at their colliders asks for one; then, each found through
    // the one before and so asked for nearer, for its list of colliders, the list's storage, and the first
    // collider on it. A look at a transform whose colliders are up to date does little, so the leads are long.
    private const int FetchMovedAhead = 24;
    private const int FetchMovedListsAhead = 16;
    private const int FetchMovedItemsAhead = 8;
    private const int FetchMovedCollidersAhead = 4;

    private static void FetchMoved(ReadOnlySpan<Transform> moved, int i)
    {
        if (i + FetchMovedAhead < moved.Length)
        {
            var ahead = moved[i + FetchMovedAhead];
            CacheHints.Prefetch(ref ahead.collidersBelow);
            CacheHints.Prefetch(ref ahead.collidersHere);
        }
        if (i + FetchMovedListsAhead < moved.Length) CacheHints.Prefetch(moved[i + FetchMovedListsAhead].collidersHere);
        if (i + FetchMovedItemsAhead < moved.Length && moved[i + FetchMovedItemsAhead].collidersHere is { Count: > 0 } list)
            CacheHints.Prefetch(ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list)[0]);
        if (i + FetchMovedCollidersAhead < moved.Length && moved[i + FetchMovedCollidersAhead].collidersHere is { Count: > 0 } near)
            CacheHints.Prefetch(ref near[0].dirtyQueued);
    }

    // How many colliders ahead a sphere's search asks for the owner it last found of a collider in reach:
    // the loop between does little, so memory needs a good lead.
    private const int FetchOwnersAhead = 12;

    /// <summary>Live colliders on the masked layers overlapping the sphere, in the order they joined the world; fills <paramref name="results"/> and returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~0, TriggerQuery triggers = TriggerQuery.Include)
        => OverlapSphere<Component>(center, radius, results, null, layerMask, triggers);

    /// <summary>
    /// The same search, filling <paramref name="owners"/> as well, beside <paramref name="results"/>, with
    /// the first <typeparamref name="T"/> on each collider's object, or null: what its object's look-up
    /// would give, without a look at the collider or its object where the grid knows it already.
    /// </summary>
    public int OverlapSphere<T>(Vector3 center, float radius, List<Collider> results, List<T> owners, int layerMask = ~0, TriggerQuery triggers = TriggerQuery.Include)
        where T : Component
    {
        results.Clear();
        owners?.Clear();
        Refresh(triggers == TriggerQuery.Ignore ? RecordLook.Solids : RecordLook.All);
        if (!_grid.OverlapSphere(center, radius, layerMask, triggers == TriggerQuery.Ignore, _candidates))
        {
            // Wider than the grid's table: every collider is a candidate, already in order.
            for (int i = 0; i < _watched.Count; i++)
            {
                var c = _watched[i];
                if (!OverlapsSphere(c, center, radius, layerMask, triggers)) continue;
                results.Add(c);
                owners?.Add(c.GameObject.GetComponent<T>());
            }
            return results.Count;
        }

        // The grid offers candidates in no order; a bit per place in the list puts the answer back in it.
        int words = (_colliders.Count + 63) >> 6;
        if (_hits.Length < words) _hits = new ulong[Math.Max(words, _hits.Length * 2)];
        if (owners != null && _hitItems.Length < _colliders.Count) _hitItems = new int[Math.Max(_colliders.Count, _hitItems.Length * 2)];
        int first = int.MaxValue, last = -1;
        // The grid offers only live colliders of the masked layers that the sphere reaches, triggers left
        // out when asked, with their shapes as the refresh above left them, and their places in the list:
        // nothing of the colliders is read here. A blast over a crowd reaches hundreds of colliders spread
        // over the heap, each a wait on memory, then its object another.
        var candidates = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_candidates);
        int reached = candidates.Length;
        for (int k = 0; k < reached; k++)
        {
            int item = candidates[k];
            int i = _grid.Order(item);
            _hits[i >> 6] |= 1UL << (i & 63);
            if (i < first) first = i;
            if (i > last) last = i;
            if (owners == null) continue;
            _hitItems[i] = item;
            if (k + FetchOwnersAhead < reached) _grid.PrefetchOwner(candidates[k + FetchOwnersAhead]);
        }
        _candidates.Clear();
        if (last < 0) return 0;
        // Written straight into the list's storage: a blast fills hundreds, and an add checks each
        // collider's type against the list's, a cost the span does not pay.
        int count = 0;
        for (int w = first >> 6; w <= last >> 6; w++) count += System.Numerics.BitOperations.PopCount(_hits[w]);
        var written = Grown(results, count);
        var found = owners != null ? Grown(owners, count) : default;
        var ownerType = owners != null ? typeof(T) : null;
        int n = 0;
        for (int w = first >> 6; w <= last >> 6; w++)
        {
            ulong bits = _hits[w];
            _hits[w] = 0;
            while (bits != 0)
            {
                int bit = System.Numerics.BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                int i = (w << 6) + bit;
                if (owners != null) found[n] = _grid.Owner<T>(_hitItems[i], ownerType);
                written[n++] = _colliders[i];
            }
        }
        return count;
    }

    /// <summary>
    /// <paramref name="list"/> set to hold <paramref name="count"/> items, as its storage to write them in;
    /// grown as adds would grow it, by doubling, so a caller's list settles at the same size: grown to the
    /// count alone, each blast a little bigger than the last would grow it again.
    /// </summary>
    private static Span<T> Grown<T>(List<T> list, int count)
    {
        if (list.Capacity < count)
        {
            int capacity = Math.Max(4, list.Capacity);
            while (capacity < count) capacity *= 2;
            list.Capacity = capacity;
        }
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(list, count);
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
    }

    private static bool OverlapsSphere(Collider c, Vector3 center, float radius, int layerMask, TriggerQuery triggers)
    {
        // The shape first, then the hierarchy: most candidates stand in a cell of the sphere but outside it.
        if (!c.watched || (c.IsTrigger && triggers == TriggerQuery.Ignore)) return false;
        if (!ShapeMath.OverlapsSphere(c.shape, center, radius)) return false;
        return (layerMask & (1 << c.GameObject.Layer)) != 0 && c.IsLive;
    }

    /// <summary>The first live collider on the masked layers that a ray meets within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, TriggerQuery triggers = TriggerQuery.Include)
        => SphereCast(origin, 0f, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>The first live collider on the masked layers that a ball moving along <paramref name="direction"/> touches.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, TriggerQuery triggers = TriggerQuery.Include)
    {
        hit = default;
        float length = direction.Length();
        if (length < 1e-6f || !(maxDistance > 0f)) return false;
        float distance = MathF.Min(maxDistance, 1e5f);
        return Cast(origin, origin + direction / length * distance, MathF.Max(0f, radius), layerMask, triggers, out hit);
    }

    /// <summary>The nearest collider a ball meets on its way, colliders placed where they stand now; a tie goes to the one that joined first.</summary>
    private bool Cast(Vector3 from, Vector3 to, float radius, int layerMask, TriggerQuery triggers, out RaycastHit hit)
    {
        hit = default;
        Refresh(triggers == TriggerQuery.Ignore ? RecordLook.Solids : RecordLook.All);
        var reach = Bounds.FromMinMax(Vector3.Min(from, to) - new Vector3(radius), Vector3.Max(from, to) + new Vector3(radius));
        float length = Vector3.Distance(from, to);
        float bestFraction = float.MaxValue;
        int bestIndex = int.MaxValue;
        // A cast longer than the grid's table (a ray from the camera) tests every collider.
        bool near = _grid.Query(reach, layerMask, _candidates);
        int count = near ? _candidates.Count : _watched.Count;
        for (int i = 0; i < count; i++)
        {
            var c = near ? _grid.Collider(_candidates[i]) : _watched[i];
            if (!c.watched || (c.IsTrigger && triggers == TriggerQuery.Ignore) || !c.bounds.Intersects(reach)) continue;
            if ((layerMask & (1 << c.GameObject.Layer)) == 0 || !c.IsLive) continue;
            if (!ShapeMath.Cast(c.shape, from, to, radius, out float f, out var p, out var n)) continue;
            if (f > bestFraction || (f == bestFraction && c.listIndex > bestIndex)) continue;
            bestFraction = f;
            bestIndex = c.listIndex;
            hit = new RaycastHit(c, p, n, f * length);
        }
        _candidates.Clear();
        return hit.Collider != null;
    }
}
