using System.Numerics;

namespace Engine;

/// <summary>
/// Walks its object over the world's nav mesh towards a destination: it speeds up by its acceleration, brakes
/// so it comes to rest at its stopping distance, and turns the object towards where it is going.
/// It moves once a frame on scaled time (see <see cref="NavigationRegistry"/> for where in the frame), so it
/// stands still at time scale 0. A disabled agent, or one on an inactive object, leaves its transform alone
/// and forgets its path; when it comes back it starts from wherever the transform is then.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    private const float ArriveEpsilon = 1e-4f;
    // Anything that moves the transform by more than this (physics, a respawn) puts the agent where the transform is.
    private const float MovedEpsilon = 1e-3f;

    [Serialized] private float _speed = 3.5f;
    [Serialized] private float _angularSpeed = 120f;
    [Serialized] private float _acceleration = 8f;
    [Serialized] private float _stoppingDistance;
    [Serialized] private float _baseOffset;
    [Serialized] private bool _autoBraking = true;
    [Serialized] private bool _updatePosition = true;
    [Serialized] private bool _updateRotation = true;

    private NavigationRegistry _registry;
    private readonly List<Vector3> _corners = new();
    private int _next;
    private Vector3 _position;
    private Vector2 _seen; // where the transform was when the agent last placed it or took it up
    private bool _placed;
    private bool _hasDestination;
    private Vector3 _requested;
    private bool _arrived;
    private int _pathVersion;
    private float _currentSpeed;
    private Vector3 _velocity;
    private bool _isStopped;
    private NavMeshPathStatus _status = NavMeshPathStatus.Invalid;

    /// <summary>Top speed in units per second.</summary>
    public float Speed { get => _speed; set => _speed = MathF.Max(0f, value); }
    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed { get => _angularSpeed; set => _angularSpeed = MathF.Max(0f, value); }
    /// <summary>Units per second squared, for speeding up and for braking.</summary>
    public float Acceleration { get => _acceleration; set => _acceleration = MathF.Max(0f, value); }
    /// <summary>The agent comes to rest this far (along its path) from the destination.</summary>
    public float StoppingDistance { get => _stoppingDistance; set => _stoppingDistance = MathF.Max(0f, value); }
    /// <summary>Height of the object's origin above the mesh.</summary>
    public float BaseOffset { get => _baseOffset; set => _baseOffset = value; }
    /// <summary>Slows down before the end of the path instead of stopping dead at full speed.</summary>
    public bool AutoBraking { get => _autoBraking; set => _autoBraking = value; }
    /// <summary>Off: the agent moves along its path without placing the transform.</summary>
    public bool UpdatePosition { get => _updatePosition; set => _updatePosition = value; }
    /// <summary>Off: the agent leaves the transform's rotation alone.</summary>
    public bool UpdateRotation { get => _updateRotation; set => _updateRotation = value; }

    /// <summary>On: the agent holds still but keeps its path; off again, it walks on.</summary>
    public bool IsStopped
    {
        get => _isStopped;
        set
        {
            _isStopped = value;
            if (value) { _velocity = Vector3.Zero; _currentSpeed = 0f; }
        }
    }

    /// <summary>The end of the current path (the walkable point nearest to what was asked for), else where the agent stands.</summary>
    public Vector3 Destination
    {
        get => _corners.Count > 0 ? _corners[^1] : _hasDestination ? _requested : CurrentPosition;
        set => SetDestination(value);
    }

    /// <summary>Where the agent is on the mesh (the transform's position when it places the transform).</summary>
    public Vector3 NextPosition => CurrentPosition;

    /// <summary>A path is held and the agent has not come to its end.</summary>
    public bool HasPath => _corners.Count > 0 && !_arrived;

    /// <summary>Paths are computed at once, so none is ever pending.</summary>
    public bool PathPending => false;

    public NavMeshPathStatus PathStatus => _status;

    /// <summary>The agent has a mesh under it and is active.</summary>
    public bool IsOnNavMesh => IsActiveAndEnabled && _registry?.Mesh != null;

    public Vector3 Velocity => _velocity;

    /// <summary>The path's corners, the first where the path began.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>Distance left along the path; 0 with no path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (_corners.Count == 0 || _next >= _corners.Count) return 0f;
            float sum = Flat(_position, _corners[_next]);
            for (int i = _next + 1; i < _corners.Count; i++) sum += Flat(_corners[i - 1], _corners[i]);
            return sum;
        }
    }

    private Vector3 CurrentPosition => _placed ? _position : Transform.Position;

    /// <summary>Computes a path to <paramref name="target"/> (or to the walkable point nearest to it) and walks it; false without a mesh or while disabled.</summary>
    public bool SetDestination(Vector3 target)
    {
        var mesh = _registry?.Mesh;
        if (mesh == null || !IsActiveAndEnabled) return false;
        EnsurePlaced(mesh);
        // Walking states ask for the same point every frame; the path in hand is still good.
        if (_hasDestination && _pathVersion == _registry.Version && Vector3.DistanceSquared(target, _requested) < 1e-10f)
            return _status != NavMeshPathStatus.Invalid;
        _requested = target;
        _hasDestination = true;
        return Repath(mesh);
    }

    /// <summary>Drops the path; the agent comes to rest where it is.</summary>
    public void ResetPath()
    {
        _corners.Clear();
        _next = 0;
        _hasDestination = false;
        _arrived = false;
        _status = NavMeshPathStatus.Invalid;
        _velocity = Vector3.Zero;
        _currentSpeed = 0f;
    }

    /// <summary>Puts the agent at the walkable point nearest to <paramref name="position"/>, dropping its path; false without a mesh.</summary>
    public bool Warp(Vector3 position)
    {
        var mesh = _registry?.Mesh;
        if (mesh == null || !mesh.SamplePosition(position, out var hit, float.PositiveInfinity)) return false;
        ResetPath();
        _position = hit;
        _placed = true;
        if (_updatePosition && IsActiveAndEnabled) WriteTransform(mesh);
        return true;
    }

    internal void Step(float delta)
    {
        var mesh = _registry.Mesh;
        if (mesh == null) return;
        EnsurePlaced(mesh);
        if (_updatePosition && MovedFromOutside())
        {
            Place(mesh);
            if (_hasDestination) Repath(mesh);
        }
        else if (_hasDestination && _pathVersion != _registry.Version) Repath(mesh);

        if (_isStopped || _arrived || _corners.Count == 0 || delta <= 0f) return;

        float remaining = RemainingDistance;
        float toGo = remaining - _stoppingDistance;
        if (toGo <= ArriveEpsilon) { Arrive(); return; }

        float wanted = _speed;
        if (_autoBraking) wanted = MathF.Min(wanted, MathF.Sqrt(2f * _acceleration * toGo));
        _currentSpeed = MathUtil.MoveTowards(_currentSpeed, wanted, _acceleration * delta);
        float moved = MathF.Min(_currentSpeed * delta, toGo);
        float move = moved;
        var direction = Vector3.Zero;
        while (move > 0f && _next < _corners.Count)
        {
            var corner = _corners[_next];
            var offset = new Vector3(corner.X - _position.X, 0f, corner.Z - _position.Z);
            float length = offset.Length();
            if (length > 1e-6f) direction = offset / length;
            if (length <= move)
            {
                _position = corner;
                move -= length;
                _next++;
            }
            else
            {
                _position += direction * move;
                move = 0f;
            }
        }
        _velocity = direction * _currentSpeed;
        if (toGo - moved <= ArriveEpsilon || _next >= _corners.Count) _arrived = true;

        if (_updatePosition) WriteTransform(mesh);
        if (_updateRotation && direction != Vector3.Zero)
        {
            var look = MathUtil.LookRotation(direction);
            Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, look, _angularSpeed * delta);
        }
        if (_arrived) { _velocity = Vector3.Zero; _currentSpeed = 0f; }
    }

    /// <summary>Disabled or deactivated: let go of the transform and of the path.</summary>
    internal void Release()
    {
        if (!_placed && _corners.Count == 0 && !_hasDestination) return;
        ResetPath();
        _placed = false;
    }

    private void Arrive()
    {
        _arrived = true;
        _velocity = Vector3.Zero;
        _currentSpeed = 0f;
    }

    private bool Repath(NavMesh mesh)
    {
        mesh.CalculatePath(_position, _requested, _corners, out _status);
        _pathVersion = _registry.Version;
        _next = _corners.Count > 1 ? 1 : _corners.Count;
        _arrived = _corners.Count == 0;
        return _status != NavMeshPathStatus.Invalid;
    }

    private void EnsurePlaced(NavMesh mesh)
    {
        if (!_placed) Place(mesh);
    }

    // Off the mesh (a knock-back, a spawn point beside it) the agent goes on from the nearest walkable point.
    private void Place(NavMesh mesh)
    {
        var p = Transform.Position;
        _position = mesh.SamplePosition(p, out var hit, float.PositiveInfinity) ? hit : new Vector3(p.X, mesh.Height, p.Z);
        _seen = new Vector2(p.X, p.Z);
        _placed = true;
    }

    private bool MovedFromOutside()
    {
        var p = Transform.Position;
        float dx = p.X - _seen.X, dz = p.Z - _seen.Y;
        return dx * dx + dz * dz > MovedEpsilon * MovedEpsilon;
    }

    private void WriteTransform(NavMesh mesh)
    {
        Transform.Position = new Vector3(_position.X, mesh.Height + _baseOffset, _position.Z);
        var p = Transform.Position; // read back: a parent's transform may round it
        _seen = new Vector2(p.X, p.Z);
    }

    private static float Flat(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    internal override void OnAddedToWorld(World world)
    {
        _registry = world.Navigation;
        _registry.Add(this);
    }

    internal override void OnRemovedFromWorld(World world) => world.Navigation.Remove(this);
}
