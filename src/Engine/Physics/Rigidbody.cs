using System.Numerics;

namespace Engine;

/// <summary>
/// A body the physics step moves. A kinematic body follows its transform, whatever moves it (tweens,
/// splines, code), and is never pushed, though it pushes others. Any other body is integrated at each fixed
/// step: its velocity, gravity, collisions with the static colliders and with other bodies, until it comes
/// to rest and sleeps. Its colliders are those on its object and on children without a body of their own.
/// Forces added between steps act at the next step.
/// </summary>
public sealed class Rigidbody : Component
{
    [Serialized] private float _mass = 1f;
    [Serialized] private float _drag;
    [Serialized] private float _angularDrag = 0.05f;
    [Serialized] private bool _useGravity = true;
    [Serialized] private bool _isKinematic;
    [Serialized] private bool _freezeRotation;

    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>The physics step's record of this body.</summary>
    internal readonly RigidbodyState state;

    /// <summary>About how many bytes of a body's own object the step reads: all of it, a small one.</summary>
    internal const int StepReadBytes = 104;

    public Rigidbody() => state = new RigidbodyState(this);

    /// <summary>In kilograms; at least 1e-6.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            float m = float.IsNaN(value) ? 1f : MathF.Max(1e-6f, value);
            if (m == _mass) return;
            _mass = m;
            state.SettingsDirty = true;
        }
    }

    /// <summary>Linear drag: the share of its speed a body loses per second, roughly.</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); state.SettingsDirty = true; }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); state.SettingsDirty = true; }
    }

    /// <summary>Whether <see cref="Physics.Gravity"/> pulls this body (when it is not kinematic).</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; state.SettingsDirty = true; }
    }

    /// <summary>
    /// Kinematic: moved by its transform alone, never by forces or contacts. Switching either way stops the
    /// body; a body handed back to physics starts from where its transform stands.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            state.KinematicChanged(value);
            if (!value) state.World?.Unpark(state);
            state.SettingsDirty = true;
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
            state.VelocityDirty = state.AngularVelocityDirty = true;
            state.ClearPending();
        }
    }

    /// <summary>Keeps the body upright: contacts and forces move it but never turn it.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set { _freezeRotation = value; state.SettingsDirty = true; }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            state.VelocityDirty = true;
            if (value != Vector3.Zero && state.Sleep == SleepRequest.Sleep) state.Sleep = SleepRequest.None;
        }
    }

    /// <summary>Angular velocity in world space, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            _angularVelocity = value;
            state.AngularVelocityDirty = true;
        }
    }

    /// <summary>The body's world position, its transform's.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Moves a kinematic body; it arrives at the next physics step, pushing what is in the way.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    /// <summary>True while the solver lets a body that has come to rest (or was told to sleep) stand still.</summary>
    public bool IsSleeping => !_isKinematic && state.Sleep switch
    {
        SleepRequest.Sleep => true,
        SleepRequest.Wake => false,
        _ => state.Solver != null && state.Solver.IsAsleep,
    };

    /// <summary>Stops the body and lets it sleep until something touches it or a force or velocity wakes it.</summary>
    public void Sleep()
    {
        state.Sleep = SleepRequest.Sleep;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        state.VelocityDirty = state.AngularVelocityDirty = true;
        state.ClearPending();
    }

    public void WakeUp() => state.Sleep = SleepRequest.Wake;

    /// <summary>Adds a force or a velocity change at the centre of the body; kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || destroyed) return;
        state.PendingDeltaV += mode switch
        {
            ForceMode.Force => force / _mass * PhysicsWorld.FixedTimeStep,
            ForceMode.Acceleration => force * PhysicsWorld.FixedTimeStep,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
        Wake();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a torque (world space) or an angular velocity change; kinematic bodies ignore it.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || destroyed) return;
        switch (mode)
        {
            case ForceMode.Force: state.PendingAngularImpulse += torque * PhysicsWorld.FixedTimeStep; break;
            case ForceMode.Impulse: state.PendingAngularImpulse += torque; break;
            case ForceMode.Acceleration: state.PendingAngularDeltaV += torque * PhysicsWorld.FixedTimeStep; break;
            default: state.PendingAngularDeltaV += torque; break;
        }
        Wake();
    }

    /// <summary>A force applied at a world point: it pushes the body and turns it about its origin.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || destroyed) return;
        AddForce(force, mode);
        var arm = position - Transform.Position;
        if (arm.LengthSquared() > 1e-12f) AddTorque(Vector3.Cross(arm, force), mode);
    }

    /// <summary>
    /// The push of an explosion at <paramref name="explosionPosition"/>: away from it, at the point of the
    /// body's colliders nearest to it (the body's origin when none is live), falling off linearly to nothing
    /// at <paramref name="explosionRadius"/> (a radius of 0 or less does not fall off). A positive
    /// <paramref name="upwardsModifier"/> lowers the apparent centre by that much, so bodies lift.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || destroyed) return;
        var point = NearestColliderPoint(explosionPosition);
        float distance = Vector3.Distance(point, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (distance > explosionRadius) return;
            falloff = 1f - distance / explosionRadius;
        }
        var away = point - (explosionPosition - Vector3.UnitY * upwardsModifier);
        float length = away.Length();
        var direction = length > 1e-6f ? away / length : Vector3.UnitY;
        AddForceAtPosition(direction * (explosionForce * falloff), point, mode);
    }

    private Vector3 NearestColliderPoint(Vector3 from)
    {
        var best = Transform.Position;
        float bestDistance = float.MaxValue;
        var comps = GameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || !c.IsLive) continue;
            var p = c.ClosestPointOnBounds(from);
            float d = Vector3.DistanceSquared(p, from);
            if (d < bestDistance) { bestDistance = d; best = p; }
        }
        return best;
    }

    private void Wake()
    {
        if (state.Sleep == SleepRequest.Sleep) state.Sleep = SleepRequest.None;
        if (state.Solver != null) state.PushedAwake = true;
    }

    /// <summary>The solver's velocities after a step.</summary>
    internal void ReadBack(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }

    /// <summary>Live in the world: not destroyed, on an active object, not a template.</summary>
    internal bool IsLive => !destroyed && GameObject.ActiveInHierarchy && !GameObject.IsTemplate;

    internal override void OnAddedToWorld(World world) => world.Physics.Add(this);
    internal override void OnRemovedFromWorld(World world) => world.Physics.Remove(this);
}
