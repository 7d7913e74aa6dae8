using System.Numerics;

namespace Engine;

/// <summary>
/// What particles collide with: casts of a ball along a path against the world's colliders. Particles cast against the live solid colliders of their layers; triggers are volumes,
/// not surfaces, so sparks and flames pass through them. Particle casts see the colliders as they stand at
/// the frame's first cast (where they are, and which are live), which saves placing every collider again for every particle; a grid over them
/// keeps each cast to the colliders near its path.
/// </summary>
internal sealed class ShapeCaster : IParticleCollisionSource
{
    private struct Cached
    {
        public Collider Collider;
        public WorldShape Shape;
        public Bounds Bounds;
    }

    private readonly World _world;
    private readonly PhysicsWorld _physics;
    private readonly List<Collider> _colliders;
    private Cached[] _cache = new Cached[32];
    private int[] _layerBits = new int[32];
    private Vector3[] _mins = new Vector3[32], _maxes = new Vector3[32];
    private int _cacheCount;
    private int _cacheFrame = -1;
    private readonly BroadPhaseGrid _grid = new();
    private readonly List<int> _candidates = new();

    public ShapeCaster(World world, PhysicsWorld physics, List<Collider> colliders)
    {
        _world = world;
        _physics = physics;
        _colliders = colliders;
    }

    public bool Cast(Vector3 from, Vector3 to, float radius, int layerMask, out ParticleHit hit)
    {
        hit = default;
        if (_cacheFrame != _world.Time.FrameCount) Refresh();
        var reach = Reach(from, to, radius);
        Collider best = null;
        int bestIndex = int.MaxValue;
        float bestFraction = float.MaxValue;
        Vector3 bestPoint = default, bestNormal = default;
        _grid.Query(reach, -1, _candidates);
        // A crowd bunched at the base puts dozens of candidates in every cell a flame passes through: their
        // layers and boxes are read from arrays of their own, and the shapes only of those the path reaches.
        Vector3 reachMin = reach.Min, reachMax = reach.Max;
        var layerBits = _layerBits;
        var mins = _mins;
        var maxes = _maxes;
        for (int k = 0; k < _candidates.Count; k++)
        {
            int index = _candidates[k];
            if ((layerMask & layerBits[index]) == 0) continue;
            Vector3 min = mins[index], max = maxes[index];
            if (!(min.X <= reachMax.X && max.X >= reachMin.X && min.Y <= reachMax.Y && max.Y >= reachMin.Y && min.Z <= reachMax.Z && max.Z >= reachMin.Z)) continue;
            ref var c = ref _cache[index];
            if (!c.Collider.IsLive) continue;
            if (!ShapeMath.Cast(c.Shape, from, to, radius, out float f, out var p, out var n)) continue;
            // A tie goes to the collider that joined the world first, which comes first in the cache.
            if (f > bestFraction || (f == bestFraction && index > bestIndex)) continue;
            best = c.Collider;
            bestIndex = index;
            bestFraction = f;
            bestPoint = p;
            bestNormal = n;
        }
        if (best == null) return false;
        hit = new ParticleHit(best.GameObject, bestPoint, bestNormal, best);
        return true;
    }

    private void Refresh()
    {
        _cacheFrame = _world.Time.FrameCount;
        _cacheCount = 0;
        // The world's records of where its solid colliders stand, brought up to date once for them all.
        _physics.Refresh(PhysicsWorld.RecordLook.Solids);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // Only the live: each enemy carries switched-off ragdoll colliders whose shapes would be worked
            // out from their bones every frame only to be passed over at every cast.
            if (c.IsTrigger || !c.IsLive) continue;
            if (_cacheCount == _cache.Length)
            {
                Array.Resize(ref _cache, _cache.Length * 2);
                Array.Resize(ref _layerBits, _cache.Length);
                Array.Resize(ref _mins, _cache.Length);
                Array.Resize(ref _maxes, _cache.Length);
            }
            var bounds = c.bounds;
            _layerBits[_cacheCount] = 1 << c.GameObject.Layer;
            _mins[_cacheCount] = bounds.Min;
            _maxes[_cacheCount] = bounds.Max;
            _cache[_cacheCount++] = new Cached { Collider = c, Shape = c.shape, Bounds = bounds };
        }
        _grid.Clear();
        for (int i = 0; i < _cacheCount; i++) _grid.Add(i, _cache[i].Bounds);
        for (int i = _cacheCount; i < _cache.Length && _cache[i].Collider != null; i++) _cache[i] = default;
    }

    private static Bounds Reach(Vector3 from, Vector3 to, float radius) =>
        Bounds.FromMinMax(Vector3.Min(from, to) - new Vector3(radius), Vector3.Max(from, to) + new Vector3(radius));
}
