using System.Numerics;

namespace Engine;

/// <summary>
/// What particles collide with: casts of a ball along a path against the world's colliders. Particles cast
/// against the live solid colliders of their layers; triggers are volumes, not surfaces, so sparks and
/// flames pass through them. The colliders are found in the physics world's own grid, which keeps each
/// collider where it last stood and is brought up to date only for what moved; a system that says where
/// its particles will go (<see cref="Expect"/>) has the colliders there gathered once for all its casts,
/// and each cast then tries only those whose boxes its path reaches.
/// </summary>
internal sealed class ShapeCaster : IParticleCollisionSource
{
    private readonly World _world;
    private readonly PhysicsWorld _physics;
    private readonly List<Collider> _colliders;
    private readonly ColliderGrid _grid;
    private readonly List<int> _candidates = new();

    // The colliders gathered for the casts in hand: the live solids of _gatheredMask whose boxes reach into
    // the gathered area, with their shapes, boxes and join order side by side, so a cast reads no collider
    // but the one it hits.
    private Collider[] _gathered = new Collider[32];
    private WorldShape[] _shapes = new WorldShape[32];
    private Vector3[] _mins = new Vector3[32], _maxes = new Vector3[32];
    private int[] _orders = new int[32];
    private int _gatheredCount;
    // What was gathered holds for the frame it was gathered in: by the next, colliders have moved.
    private int _gatheredFrame = -1;
    private Vector3 _areaMin, _areaMax;
    private int _gatheredMask;

    internal ShapeCaster(World world, PhysicsWorld physics, List<Collider> colliders, ColliderGrid grid)
    {
        _world = world;
        _physics = physics;
        _colliders = colliders;
        _grid = grid;
    }

    public bool Expect(Vector3 min, Vector3 max, int layerMask)
    {
        Gather(min, max, layerMask);
        return _gatheredCount > 0;
    }

    public bool Cast(Vector3 from, Vector3 to, float radius, int layerMask, out ParticleHit hit)
    {
        hit = default;
        var reachMin = Vector3.Min(from, to) - new Vector3(radius);
        var reachMax = Vector3.Max(from, to) + new Vector3(radius);
        // A cast beyond what was gathered (or with no word given) gathers for its own path.
        if (_gatheredFrame != _world.Time.FrameCount || layerMask != _gatheredMask || !Within(reachMin, reachMax, _areaMin, _areaMax))
            Gather(reachMin, reachMax, layerMask);
        int best = -1;
        int bestOrder = int.MaxValue;
        float bestFraction = float.MaxValue;
        Vector3 bestPoint = default, bestNormal = default;
        var mins = _mins;
        var maxes = _maxes;
        for (int k = 0; k < _gatheredCount; k++)
        {
            Vector3 min = mins[k], max = maxes[k];
            if (!(min.X <= reachMax.X && max.X >= reachMin.X && min.Y <= reachMax.Y && max.Y >= reachMin.Y && min.Z <= reachMax.Z && max.Z >= reachMin.Z)) continue;
            if (!ShapeMath.Cast(_shapes[k], from, to, radius, out float f, out var p, out var n)) continue;
            // A tie goes to the collider that joined the world first.
            int order = _orders[k];
            if (f > bestFraction || (f == bestFraction && order > bestOrder)) continue;
            best = k;
            bestOrder = order;
            bestFraction = f;
            bestPoint = p;
            bestNormal = n;
        }
        if (best < 0) return false;
        var c = _gathered[best];
        hit = new ParticleHit(c.GameObject, bestPoint, bestNormal, c);
        return true;
    }

    private void Gather(Vector3 areaMin, Vector3 areaMax, int layerMask)
    {
        // Cheap when nothing moved since the last look: the records of what did are made here.
        _physics.Refresh(PhysicsWorld.RecordLook.Solids);
        ClearGathered();
        MakeRoom(_colliders.Count);
        _gatheredFrame = _world.Time.FrameCount;
        _areaMin = areaMin;
        _areaMax = areaMax;
        _gatheredMask = layerMask;
        if (_grid.Query(Bounds.FromMinMax(areaMin, areaMax), layerMask, _candidates))
        {
            for (int i = 0; i < _candidates.Count; i++)
            {
                int item = _candidates[i];
                ref readonly var shape = ref _grid.Shape(item);
                Offer(_grid.Collider(item), shape, shape.Bounds, layerMask);
            }
        }
        else
        {
            // Wider than the grid's table: every collider is tried.
            for (int i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                if ((layerMask & (1 << c.GameObject.Layer)) != 0) Offer(c, c.shape, c.bounds, layerMask);
            }
        }
        _candidates.Clear();
    }

    private void Offer(Collider c, in WorldShape shape, in Bounds bounds, int layerMask)
    {
        Vector3 min = bounds.Min, max = bounds.Max;
        if (!(min.X <= _areaMax.X && max.X >= _areaMin.X && min.Y <= _areaMax.Y && max.Y >= _areaMin.Y && min.Z <= _areaMax.Z && max.Z >= _areaMin.Z)) return;
        if (c.IsTrigger || !c.IsLive) return;
        int k = _gatheredCount++;
        _gathered[k] = c;
        _shapes[k] = shape;
        _mins[k] = min;
        _maxes[k] = max;
        _orders[k] = c.physicsOrder;
    }

    /// <summary>
    /// Room to gather every collider in the world at once, made as the world grows: a crowd walking into a
    /// flame then finds it ready rather than having it made, pass by pass, in the middle of a burn.
    /// </summary>
    private void MakeRoom(int colliders)
    {
        if (_gathered.Length >= colliders) return;
        int size = _gathered.Length;
        while (size < colliders) size *= 2;
        Array.Resize(ref _gathered, size);
        Array.Resize(ref _shapes, size);
        Array.Resize(ref _mins, size);
        Array.Resize(ref _maxes, size);
        Array.Resize(ref _orders, size);
        _candidates.EnsureCapacity(size);
    }

    private void ClearGathered()
    {
        // Let go of what the last gathering held, so a destroyed collider is not kept alive here.
        Array.Clear(_gathered, 0, _gatheredCount);
        _gatheredCount = 0;
    }

    private static bool Within(Vector3 min, Vector3 max, Vector3 areaMin, Vector3 areaMax) =>
        min.X >= areaMin.X && min.Y >= areaMin.Y && min.Z >= areaMin.Z && max.X <= areaMax.X && max.Y <= areaMax.Y && max.Z <= areaMax.Z;
}
