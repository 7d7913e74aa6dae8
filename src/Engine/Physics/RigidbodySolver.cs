using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine;

/// <summary>A rigid body's counterpart in the solver.</summary>
internal sealed class SolverBody
{
    public JBody Body;
    public bool Dynamic;
    public int ShapeCount;
    public bool MassDirty = true;
    public Vector3 WrittenPosition;
    public Quaternion WrittenRotation;
    /// <summary>
    /// Laid aside while its body is switched off: a static, shapeless body in the solver that nothing meets,
    /// kept so that switching the body on again (a pooled shot fired again) makes nothing new.
    /// </summary>
    public bool Shelved;

    public bool IsAsleep => Dynamic && !Shelved && !Body.IsActive;
}

/// <summary>A solid collider's counterpart in the solver: a shape on its rigid body's solver body, or on a static body of its own.</summary>
internal sealed class SolverShape
{
    public RigidBodyShape Shape;
    public JBody Owner;
    /// <summary>The rigid body it belongs to; null for a static collider, which owns <see cref="Owner"/>.</summary>
    public Rigidbody Body;
    public WorldShape Placed;    // static: in the world; on a body: relative to the body's pose
}

/// <summary>
/// The bridge to the rigid-body solver. Bodies that are not kinematic are simulated there, against every
/// solid collider: static colliders (no rigid body) become static solver bodies, kinematic bodies with solid
/// colliders become kinematic solver bodies driven towards their transforms, so they push without being
/// pushed. Triggers never reach the solver. Made only once a world has a body to simulate, and stepped on
/// this thread with a fixed step and a deterministic solve order, so a run replays exactly.
/// </summary>
internal sealed class RigidbodySolver
{
    private const float SizeFloor = 1e-4f;
    private const float Friction = 0.6f;
    private const float PoseTolerance = 1e-4f;

    private readonly JWorld _world;
    private int _shelved;
    /// <summary>This step's simulated bodies, in the order they joined: those whose poses the solver writes back.</summary>
    private readonly List<RigidbodyState> _simulated = new();

    public RigidbodySolver(Vector3 gravity)
    {
        _world = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = true,
            SubstepCount = 1,
        };
        _world.Gravity = gravity;
    }

    public Vector3 Gravity
    {
        set => _world.Gravity = value;
    }

    /// <summary>Solver bodies taking part in the simulation; those laid aside for switched-off bodies are not counted.</summary>
    public int BodyCount => _world.RigidBodies.Count - _shelved;

    /// <summary>Solver bodies laid aside for switched-off bodies, ready to be taken up again.</summary>
    public int ShelvedCount => _shelved;

    /// <summary>Solver shapes made for colliders so far; one made over in place is not counted again.</summary>
    public long ShapesMade { get; private set; }

    /// <summary>
    /// Brings one body taking part in this step into the solver, or lays its solver body aside while it is
    /// switched off: done as the step places the body, so each body is looked at once for both.
    /// </summary>
    public void Enrol(RigidbodyState s)
    {
        var rb = s.Body;
        if (!s.Live)
        {
            // A pooled shot waiting to be fired again: its own record tells, without a look at the body.
            if (s.Solver != null) Shelve(s);
            else if (!s.IsKinematic && !rb.destroyed) MakeShelved(s);
            return;
        }
        if (!rb.IsKinematic) Ensure(s);
        else if (s.Solver != null && !s.Solver.Shelved && s.Solver.Dynamic) SetDynamic(s, s.Solver, false);
    }

    /// <summary>Brings the solver in line with the colliders it has to hear of: live solid ones, and those with a shape to let go.</summary>
    public void SyncShapes(List<Collider> colliders)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            // Each collider, then its solver shape and its body, then the body's record and transform, asked
            // for some places ahead, each found through the one before.
            if (i + FetchAhead < colliders.Count) CacheHints.PrefetchObject(colliders[i + FetchAhead], Collider.PlacedBytes);
            if (i + FetchNearAhead < colliders.Count)
            {
                var ahead = colliders[i + FetchNearAhead];
                CacheHints.Prefetch(ahead.solverShape);
                CacheHints.Prefetch(ahead.stepBody);
            }
            if (i + FetchNearestAhead < colliders.Count && colliders[i + FetchNearestAhead].stepBody is { } near)
            {
                CacheHints.Prefetch(near.state);
                near.Transform.PrefetchPose();
            }
            var c = colliders[i];
            if (!c.stepLive || c.IsTrigger) { RemoveShape(c); continue; }
            if (c.stepBody != null) SyncBodyShape(c, c.stepBody);
            else SyncStaticShape(c);
        }
    }

    /// <summary>
    /// Hands the solver what the bodies' calls asked of this step and where the kinematic ones are driven,
    /// once their shapes are in; the simulated bodies are kept, in order, for <see cref="WriteBack"/>.
    /// </summary>
    public void Prepare(List<RigidbodyState> bodies, float h)
    {
        _simulated.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            // Each body's record, its solver body and its transform, asked for some places ahead: the step
            // placed them all since, and a crowd's no longer fit in the cache.
            FetchAround(bodies, i);
            var s = bodies[i];
            var rb = s.Body;
            var link = s.Solver;
            if (link == null || link.Shelved) continue;
            if (!link.Dynamic && link.ShapeCount == 0) { Shelve(s); continue; }
            if (s.SettingsDirty) ApplySettings(s, link);
            if (link.MassDirty)
            {
                link.MassDirty = false;
                link.Body.SetMassInertia(rb.Mass);
            }
            if (link.Dynamic)
            {
                PrepareDynamic(s, link);
                _simulated.Add(s);
            }
            else DriveKinematic(s, link, h);
        }
    }

    public void Step(float h) => _world.Step(h, false);

    // How many bodies ahead a pass over them asks for a body's record; then, found through it, for its
    // solver body and its body; then, found through those, for the solver's own body and the transform;
    // and last for what the solver keeps of the body's motion, which its setters and getters reach.
    private const int FetchAhead = 12;
    private const int FetchNearAhead = 8;
    private const int FetchNearerAhead = 4;
    private const int FetchNearestAhead = 2;

    private static void FetchAround(List<RigidbodyState> bodies, int i)
    {
        int count = bodies.Count;
        if (i + FetchAhead < count) CacheHints.PrefetchObject(bodies[i + FetchAhead], RigidbodyState.StepReadBytes);
        if (i + FetchNearAhead < count)
        {
            var s = bodies[i + FetchNearAhead];
            CacheHints.Prefetch(s.Solver);
            CacheHints.Prefetch(s.Body);
        }
        if (i + FetchNearerAhead < count && bodies[i + FetchNearerAhead] is { Solver: { Shelved: false } link } near)
        {
            CacheHints.Prefetch(link.Body);
            if (link.Dynamic) near.Body.Transform.PrefetchPose();
        }
        if (i + FetchNearestAhead < count && bodies[i + FetchNearestAhead].Solver is { Shelved: false } nearest)
        {
            ref var motion = ref nearest.Body.Data;
            CacheHints.Prefetch(ref motion.Position);
            CacheHints.Prefetch(ref motion.Orientation);
        }
    }

    /// <summary>Puts the simulated bodies' transforms where the solver left them, and reads their velocities back.</summary>
    public void WriteBack()
    {
        // Only the simulated bodies are looked at: the kinematic ones, a crowd's walkers, are most of the list.
        for (int i = 0; i < _simulated.Count; i++)
        {
            FetchAround(_simulated, i);
            var s = _simulated[i];
            var rb = s.Body;
            var body = s.Solver.Body;
            if (body.IsActive)
            {
                var t = rb.Transform;
                t.Position = body.Position;
                t.Rotation = body.Orientation;
                s.Solver.WrittenPosition = t.Position;
                s.Solver.WrittenRotation = t.Rotation;
            }
            else if ((Vector3)body.Velocity != Vector3.Zero || (Vector3)body.AngularVelocity != Vector3.Zero)
            {
                // Asleep is at rest: what was left of its motion must not come back when it wakes.
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            rb.ReadBack(body.Velocity, body.AngularVelocity);
        }
        _simulated.Clear();
    }

    private SolverBody Ensure(RigidbodyState s)
    {
        var rb = s.Body;
        var link = s.Solver;
        if (link == null)
        {
            var body = _world.CreateRigidBody();
            body.Tag = rb;
            body.Friction = Friction;
            body.Restitution = 0f;
            // A kinematic body starts where this step's drive is heading, a simulated one where its transform is.
            body.Position = rb.IsKinematic ? s.TargetPosition : rb.Transform.Position;
            body.Orientation = rb.IsKinematic ? s.TargetRotation : rb.Transform.Rotation;
            link = new SolverBody { Body = body, Dynamic = !rb.IsKinematic };
            body.MotionType = link.Dynamic ? MotionType.Dynamic : MotionType.Kinematic;
            link.WrittenPosition = rb.Transform.Position;
            link.WrittenRotation = rb.Transform.Rotation;
            s.Solver = link;
            s.SettingsDirty = true;
            s.VelocityDirty = s.AngularVelocityDirty = true;
            return link;
        }
        if (link.Shelved) TakeUp(s, link);
        else if (link.Dynamic == rb.IsKinematic) SetDynamic(s, link, !rb.IsKinematic);
        return link;
    }

    /// <summary>
    /// Lays a switched-off body's solver body aside instead of letting it go: static and, once its colliders
    /// have been let go later in the same sync, shapeless, so it neither moves nor meets anything.
    /// </summary>
    private void Shelve(RigidbodyState s)
    {
        var link = s.Solver;
        if (link == null || link.Shelved) return;
        link.Shelved = true;
        _shelved++;
        // A push waited for this solver body; one taken up again starts awake.
        s.PushedAwake = false;
        // Static drops its motion and puts it to sleep.
        link.Body.MotionType = MotionType.Static;
    }

    /// <summary>
    /// A solver body for a simulated body that is switched off, made shelved: a pooled shot gets its own
    /// in the step after it is made, with the rest of its making, and not in the middle of the fight when
    /// it is first fired.
    /// </summary>
    private void MakeShelved(RigidbodyState s)
    {
        var body = _world.CreateRigidBody();
        body.Tag = s.Body;
        body.Friction = Friction;
        body.Restitution = 0f;
        body.MotionType = MotionType.Static;
        s.Solver = new SolverBody { Body = body, Dynamic = true, Shelved = true };
        _shelved++;
    }

    /// <summary>A shelved solver body back in the simulation, set up as a new one would be.</summary>
    private void TakeUp(RigidbodyState s, SolverBody link)
    {
        var rb = s.Body;
        var body = link.Body;
        link.Shelved = false;
        _shelved--;
        link.Dynamic = !rb.IsKinematic;
        body.MotionType = link.Dynamic ? MotionType.Dynamic : MotionType.Kinematic;
        // A kinematic body starts where this step's drive is heading, a simulated one where its transform is.
        body.Position = rb.IsKinematic ? s.TargetPosition : rb.Transform.Position;
        body.Orientation = rb.IsKinematic ? s.TargetRotation : rb.Transform.Rotation;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.SetActivationState(true);
        link.WrittenPosition = rb.Transform.Position;
        link.WrittenRotation = rb.Transform.Rotation;
        link.MassDirty = true;
        s.SettingsDirty = true;
        s.VelocityDirty = s.AngularVelocityDirty = true;
    }

    private static void SetDynamic(RigidbodyState s, SolverBody link, bool dynamic)
    {
        var rb = s.Body;
        var body = link.Body;
        link.Dynamic = dynamic;
        body.MotionType = dynamic ? MotionType.Dynamic : MotionType.Kinematic;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        if (dynamic)
        {
            // Handed to physics: it starts from where its transform stands.
            body.Position = rb.Transform.Position;
            body.Orientation = rb.Transform.Rotation;
            link.WrittenPosition = rb.Transform.Position;
            link.WrittenRotation = rb.Transform.Rotation;
            link.MassDirty = true;
        }
        s.SettingsDirty = true;
        s.VelocityDirty = s.AngularVelocityDirty = true;
    }

    public void RemoveBody(RigidbodyState s)
    {
        var link = s.Solver;
        if (link == null) return;
        s.Solver = null;
        if (link.Shelved) _shelved--;
        // A push waited for this solver body; a new one starts awake.
        s.PushedAwake = false;
        if (link.Body.IsValid) _world.Remove(link.Body);
    }

    private static void ApplySettings(RigidbodyState s, SolverBody link)
    {
        var rb = s.Body;
        s.SettingsDirty = false;
        var body = link.Body;
        float h = PhysicsWorld.FixedTimeStep;
        body.AffectedByGravity = rb.UseGravity;
        body.Damping = (Math.Clamp(rb.Drag * h, 0f, 1f), Math.Clamp(rb.AngularDrag * h, 0f, 1f));
        body.AllowedMotion = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        link.MassDirty = true;
    }

    private void PrepareDynamic(RigidbodyState s, SolverBody link)
    {
        var rb = s.Body;
        var body = link.Body;
        var t = rb.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        // Where it starts this step from, which its placing left for here: were it made kinematic before
        // the next step of the frame, that step would share its way out from here.
        s.TargetPosition = s.LastPosition = position;
        s.TargetRotation = s.LastRotation = rotation;
        if (position != link.WrittenPosition || rotation != link.WrittenRotation)
        {
            // Moved by code since the last step: the body jumps there.
            body.Position = position;
            body.Orientation = rotation;
            link.WrittenPosition = position;
            link.WrittenRotation = rotation;
        }

        if (s.Sleep == SleepRequest.Wake || s.PushedAwake) body.SetActivationState(true);
        s.PushedAwake = false;
        if (s.VelocityDirty) { s.VelocityDirty = false; body.Velocity = rb.Velocity; }
        if (s.AngularVelocityDirty) { s.AngularVelocityDirty = false; body.AngularVelocity = rb.FreezeRotation ? Vector3.Zero : rb.AngularVelocity; }

        if (s.PendingDeltaV != Vector3.Zero)
        {
            body.Velocity = (Vector3)body.Velocity + s.PendingDeltaV;
            s.PendingDeltaV = Vector3.Zero;
        }
        if (s.PendingAngularImpulse != Vector3.Zero || s.PendingAngularDeltaV != Vector3.Zero)
        {
            if (!rb.FreezeRotation)
            {
                // The impulse turns the body through its inverse inertia, which the solver keeps in body space.
                JQuaternion q = body.Orientation;
                JVector impulse = s.PendingAngularImpulse;
                var local = JVector.ConjugatedTransform(impulse, q);
                var inverseInertia = body.InverseInertia;
                var turned = JVector.Transform(local, inverseInertia);
                Vector3 delta = JVector.Transform(turned, q);
                body.AngularVelocity = (Vector3)body.AngularVelocity + delta + s.PendingAngularDeltaV;
            }
            s.PendingAngularImpulse = Vector3.Zero;
            s.PendingAngularDeltaV = Vector3.Zero;
        }

        if (s.Sleep == SleepRequest.Sleep)
        {
            // At once, not from the step after: a body told to sleep does not fall one step further first.
            if (body.Island != null) _world.ForceSleepIsland(body.Island);
            else body.SetActivationState(false);
        }
        s.Sleep = SleepRequest.None;
    }

    private static void DriveKinematic(RigidbodyState s, SolverBody link, float h)
    {
        var body = link.Body;
        Vector3 current = body.Position;
        var target = s.TargetPosition;
        var targetRotation = s.TargetRotation;
        if (Vector3.DistanceSquared(current, target) > PhysicsWorld.JumpDistance * PhysicsWorld.JumpDistance)
        {
            body.Position = target;
            body.Orientation = targetRotation;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        // Driven by velocity, so what it pushes is pushed along rather than thrown out of an overlap.
        body.Velocity = (target - current) / h;
        Quaternion from = body.Orientation;
        var turn = targetRotation * Quaternion.Conjugate(from);
        if (turn.W < 0f) turn = -turn;
        float sin = MathF.Sqrt(turn.X * turn.X + turn.Y * turn.Y + turn.Z * turn.Z);
        if (sin < 1e-7f) body.AngularVelocity = JVector.Zero;
        else
        {
            float angle = 2f * MathF.Atan2(sin, turn.W);
            body.AngularVelocity = new Vector3(turn.X, turn.Y, turn.Z) / sin * (angle / h);
        }
    }

    private void SyncBodyShape(Collider c, Rigidbody rb)
    {
        var link = Ensure(rb.state);
        var t = rb.Transform;
        var inverse = Quaternion.Conjugate(t.Rotation);
        var relative = c.stepShape;
        relative.Center = Vector3.Transform(c.stepShape.Center - t.Position, inverse);
        relative.Rotation = Quaternion.Normalize(inverse * c.stepShape.Rotation);

        var existing = c.solverShape;
        if (existing != null && existing.Owner == link.Body)
        {
            if (Same(existing.Placed, relative, poseToo: true)) return;
            if (existing.Placed.Kind == relative.Kind && existing.Placed.AxisIndex == relative.AxisIndex)
            {
                Reshape(existing, relative, link);
                return;
            }
        }
        RemoveShape(c);
        link.ShapeCount++;
        var spare = c.spareSolverShape;
        if (spare != null && spare.Placed.Kind == relative.Kind && spare.Placed.AxisIndex == relative.AxisIndex)
        {
            // Switched on again (an enemy landing from a knock-back): the shape it had, made over for where it is now.
            c.spareSolverShape = null;
            spare.Owner = link.Body;
            spare.Body = rb;
            Fit((TransformedShape)spare.Shape, relative);
            link.Body.AddShape(spare.Shape, MassInertiaUpdateMode.Preserve);
            link.MassDirty = true;
            spare.Placed = relative;
            c.solverShape = spare;
            return;
        }
        ShapesMade++;
        var shape = new TransformedShape(BaseShape(relative), relative.Center, JMatrix.CreateFromQuaternion(ShapeOrientation(relative)));
        link.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        link.MassDirty = true;
        c.solverShape = new SolverShape { Shape = shape, Owner = link.Body, Body = rb, Placed = relative };
    }

    /// <summary>
    /// A collider on the same body whose size or place on it changed (a limb swelling and shrinking with its
    /// model's hit punch while the ragdoll flies) keeps its solver shape: taken off the body, made over and
    /// put back on, it meets the world as a shape made anew would, without a new one every step.
    /// </summary>
    private static void Reshape(SolverShape existing, in WorldShape relative, SolverBody link)
    {
        var placed = (TransformedShape)existing.Shape;
        link.Body.RemoveShape(placed, MassInertiaUpdateMode.Preserve);
        Fit(placed, relative);
        link.Body.AddShape(placed, MassInertiaUpdateMode.Preserve);
        link.MassDirty = true;
        existing.Placed = relative;
    }

    /// <summary>Gives a shape that is on no body the size and the place on its body of <paramref name="relative"/>.</summary>
    private static void Fit(TransformedShape placed, in WorldShape relative)
    {
        switch (placed.OriginalShape)
        {
            case SphereShape sphere:
                sphere.Radius = MathF.Max(SizeFloor, relative.Radius);
                break;
            case CapsuleShape capsule:
                capsule.Radius = MathF.Max(SizeFloor, relative.Radius);
                capsule.Length = 2f * relative.HalfSegment;
                break;
            case BoxShape box:
                box.Size = Vector3.Max(relative.HalfExtents * 2f, new Vector3(SizeFloor));
                break;
        }
        placed.Translation = relative.Center;
        placed.Transformation = JMatrix.CreateFromQuaternion(ShapeOrientation(relative));
    }

    private void SyncStaticShape(Collider c)
    {
        var placed = c.stepShape;
        var existing = c.solverShape;
        if (existing != null && existing.Body == null && Same(existing.Placed, placed, poseToo: false))
        {
            if (!Same(existing.Placed, placed, poseToo: true))
            {
                existing.Owner.Position = placed.Center;
                existing.Owner.Orientation = ShapeOrientation(placed);
                existing.Placed = placed;
            }
            return;
        }
        RemoveShape(c);
        ShapesMade++;
        var body = _world.CreateRigidBody();
        body.Tag = c;
        body.Friction = Friction;
        var shape = BaseShape(placed);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.Position = placed.Center;
        body.Orientation = ShapeOrientation(placed);
        body.MotionType = MotionType.Static;
        c.solverShape = new SolverShape { Shape = shape, Owner = body, Placed = placed };
    }

    public void RemoveShape(Collider c)
    {
        var link = c.solverShape;
        if (link == null) return;
        c.solverShape = null;
        if (!link.Owner.IsValid) return;
        if (link.Body == null)
        {
            _world.Remove(link.Owner);
            return;
        }
        var owner = link.Body.state.Solver;
        if (owner == null || owner.Body != link.Owner) return; // its body went, and took the shape along
        link.Owner.RemoveShape(link.Shape, MassInertiaUpdateMode.Preserve);
        owner.ShapeCount--;
        owner.MassDirty = true;
        // Off its body, the shape waits on its collider: switched on again, it goes back on without a new one.
        link.Owner = null;
        c.spareSolverShape = link;
    }

    private static RigidBodyShape BaseShape(in WorldShape s) => s.Kind switch
    {
        ShapeKind.Sphere => new SphereShape(MathF.Max(SizeFloor, s.Radius)),
        ShapeKind.Capsule => new CapsuleShape(MathF.Max(SizeFloor, s.Radius), 2f * s.HalfSegment),
        _ => new BoxShape(Vector3.Max(s.HalfExtents * 2f, new Vector3(SizeFloor))),
    };

    /// <summary>The solver's capsules lie along their local Y; ours may lie along X or Z.</summary>
    private static Quaternion ShapeOrientation(in WorldShape s)
    {
        if (s.Kind != ShapeKind.Capsule || s.AxisIndex == 1) return s.Rotation;
        var turn = s.AxisIndex == 0
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f)
            : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        return s.Rotation * turn;
    }

    private static bool Same(in WorldShape a, in WorldShape b, bool poseToo)
    {
        if (a.Kind != b.Kind || a.AxisIndex != b.AxisIndex) return false;
        if (MathF.Abs(a.Radius - b.Radius) > PoseTolerance || MathF.Abs(a.HalfSegment - b.HalfSegment) > PoseTolerance) return false;
        if (Vector3.DistanceSquared(a.HalfExtents, b.HalfExtents) > PoseTolerance * PoseTolerance) return false;
        if (!poseToo) return true;
        return Vector3.DistanceSquared(a.Center, b.Center) <= PoseTolerance * PoseTolerance
            && MathF.Abs(Quaternion.Dot(a.Rotation, b.Rotation)) >= 1f - PoseTolerance * PoseTolerance;
    }
}
