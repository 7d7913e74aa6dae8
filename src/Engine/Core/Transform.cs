using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale in a hierarchy. Forward is +Z, up is +Y, right is +X, and a positive yaw
/// (<c>Euler(0, y, 0)</c>) turns forward towards right.
/// </summary>
public sealed class Transform : Component
{
    // A crowd's animators write every limb's pose each frame and its labels read their parents' turns, so
    // what a pose write or a turn reads and writes is declared first and lies together in two cache lines
    // or three; the hierarchy's lists and the kept matrices, read far less often, are held after it.
    internal Transform parentInternal;
    // Physics keeps the shapes of enabled colliders and is told when a transform with any of them on it
    // or under it moves; a transform with none costs one comparison per change.
    internal PhysicsWorld physicsWatcher;
    // World matrices are read far more often than poses change (drawing reads every part's once a frame,
    // the physics and the game more), so each transform keeps its matrices until its own pose, its place
    // in the hierarchy or an ancestor's pose changes. A change is stamped from its world's clock, which
    // only runs forward: a kept matrix is good while no transform on the way up was stamped after it was made.
    private readonly TransformClock _clock;
    private long _changedAt;
    // Next to the stamp it is compared with: a kept matrix is found good from one line.
    private long _localMatrixAt = -1, _localToWorldAt = -1;
    internal int collidersBelow;
    internal bool moveQueued;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Seldom _seldom;

    internal Transform(TransformClock clock)
    {
        _clock = clock;
        _changedAt = ++clock.Now;
        _seldom.Children = new List<Transform>();
    }

    // Named as the fields they were, which the engine's hierarchy walks and the physics read all over.
#pragma warning disable IDE1006
    internal List<Transform> children => _seldom.Children;
    internal ref List<Collider> collidersHere => ref _seldom.CollidersHere;
#pragma warning restore IDE1006

    /// <summary>What the hierarchy and the matrices keep: a value of its own, so it is laid out after the pose.</summary>
    private struct Seldom
    {
        internal List<Transform> Children;
        internal List<Collider> CollidersHere;
        internal Matrix4x4 LocalMatrix, LocalToWorld;
    }

    public Transform Parent
    {
        get => parentInternal;
        set => SetParent(value, true);
    }

    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    /// <summary>Room for <paramref name="more"/> children beyond those it has, made now instead of as they come.</summary>
    public void MakeRoomForChildren(int more) => children.EnsureCapacity(children.Count + Math.Max(0, more));

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parentInternal != null) t = t.parentInternal;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition == value) return; // a pose written again unchanged keeps the matrices
            _localPosition = value;
            Changed();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var v = Quaternion.Normalize(value);
            if (_localRotation == v) return;
            _localRotation = v;
            Changed();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value) return;
            _localScale = value;
            Changed();
        }
    }

    /// <summary>
    /// The animator's write of the channels its clips move, as the three setters one after another would
    /// leave the part, but stamped once: a crowd's figures write every limb every frame.
    /// </summary>
    internal void SetAnimatedPose(AnimatedChannels channels, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        bool changed = false;
        if ((channels & AnimatedChannels.Position) != 0 && _localPosition != position)
        {
            _localPosition = position;
            changed = true;
        }
        if ((channels & AnimatedChannels.Rotation) != 0)
        {
            var v = Quaternion.Normalize(rotation);
            if (_localRotation != v)
            {
                _localRotation = v;
                changed = true;
            }
        }
        if ((channels & AnimatedChannels.Scale) != 0 && _localScale != scale)
        {
            _localScale = scale;
            changed = true;
        }
        if (changed) Changed();
    }

    /// <summary>Starts fetching what a pose write or read touches, for a pass that will reach this transform soon.</summary>
    internal void PrefetchPose()
    {
        // From the destroyed flag near the start, through the stamp, to the last of the scale: no line of
        // what lies between is more than a line from one of the three.
        CacheHints.Prefetch(ref destroyed);
        CacheHints.Prefetch(ref _changedAt);
        CacheHints.Prefetch(ref _localScale.Z);
    }

    /// <summary>The world's transform clock now: a pose changed later is stamped after it.</summary>
    internal long ClockNow => _clock.Now;

    /// <summary>Whether this transform or one above it changed after <paramref name="stamp"/> (a <see cref="ClockNow"/> taken earlier).</summary>
    internal bool ChangedSince(long stamp)
    {
        for (var t = this; t != null; t = t.parentInternal)
            if (t._changedAt > stamp) return true;
        return false;
    }

    private void Changed()
    {
        _changedAt = ++_clock.Now;
        if (collidersBelow != 0 && !moveQueued) physicsWatcher?.TransformMoved(this);
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>Local-to-world matrix (row vectors: p_world = p_local * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            for (var t = this; t != null; t = t.parentInternal)
            {
                if (t._changedAt <= _localToWorldAt) continue;
                long at = _clock.Now;
                var m = LocalMatrix;
                for (var p = parentInternal; p != null; p = p.parentInternal) m *= p.LocalMatrix;
                _seldom.LocalToWorld = m;
                _localToWorldAt = at;
                break;
            }
            return _seldom.LocalToWorld;
        }
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    internal Matrix4x4 LocalMatrix
    {
        get
        {
            if (_changedAt > _localMatrixAt)
            {
                long at = _clock.Now;
                _seldom.LocalMatrix = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _localMatrixAt = at;
            }
            return _seldom.LocalMatrix;
        }
    }

    public Vector3 Position
    {
        get => parentInternal == null ? _localPosition : Vector3.Transform(_localPosition, parentInternal.LocalToWorld);
        set => LocalPosition = parentInternal == null ? value : Vector3.Transform(value, parentInternal.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get
        {
            var r = _localRotation;
            for (var p = parentInternal; p != null; p = p.parentInternal) r = p._localRotation * r;
            return r;
        }
        set
        {
            var v = Quaternion.Normalize(value);
            var local = parentInternal == null ? v : Quaternion.Normalize(Quaternion.Inverse(parentInternal.Rotation) * v);
            // Billboards and standing attackers turn to the rotation they already have every frame.
            if (_localRotation == local) return;
            _localRotation = local;
            Changed();
        }
    }

    /// <summary>The world scale, as far as a scale without shear can tell.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = parentInternal; p != null; p = p.parentInternal) s *= p._localScale;
            return s;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp) => Rotation = MathUtil.LookRotation(worldPoint - Position, worldUp);

    public void Translate(Vector3 delta) => Position += delta;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathUtil.Euler(eulerDegrees);

    /// <summary>Moves this transform under <paramref name="newParent"/>; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform newParent, bool worldPositionStays = true)
    {
        if (newParent == parentInternal) return;
        for (var p = newParent; p != null; p = p.parentInternal)
            if (p == this) throw new InvalidOperationException("a transform cannot become its own descendant");

        Vector3 pos = Position, scale = LossyScale;
        Quaternion rot = Rotation;
        bool wasActive = GameObject.ActiveInHierarchy;

        parentInternal?.children.Remove(this);
        if (collidersBelow != 0)
        {
            physicsWatcher?.BodiesRearranged();
            for (var p = parentInternal; p != null; p = p.parentInternal) p.collidersBelow -= collidersBelow;
            for (var p = newParent; p != null; p = p.parentInternal)
            {
                p.collidersBelow += collidersBelow;
                p.physicsWatcher = physicsWatcher;
            }
        }
        parentInternal = newParent;
        newParent?.children.Add(this);
        GameObject.RefreshActiveUpward();
        Changed();

        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var ps = newParent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }

        var world = World.Current;
        world?.OnParentChanged(GameObject);
        bool isActive = GameObject.ActiveInHierarchy;
        if (world != null && wasActive != isActive) world.OnActiveChanged(GameObject, isActive);
    }

    /// <summary>Detaches this transform from its parent, keeping its world pose.</summary>
    public void DetachFromParent() => SetParent(null, true);

    public void DetachChildren()
    {
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null, true);
    }

    public Transform Find(string childName)
    {
        foreach (var c in children)
            if (c.GameObject.Name == childName) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parentInternal)
            if (t == other) return true;
        return false;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
