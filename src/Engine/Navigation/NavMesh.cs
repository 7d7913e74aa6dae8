using System.Numerics;

namespace Engine;

/// <summary>
/// The ground agents may walk: a grid of cells on the floor plane, each walkable or blocked. Paths are found
/// by A* over the cells (eight neighbours, never cutting a blocked corner) and then pulled straight wherever
/// the ground between two points is open, so on an open arena an enemy walks a straight line.
/// Queries reuse buffers held by the mesh: enemies re-path every walking frame, and that must not allocate.
/// One thread only, like the rest of the frame.
/// </summary>
public sealed class NavMesh
{
    private const float InsideInset = 1e-4f;
    private static readonly float Sqrt2 = MathF.Sqrt(2f);

    private readonly bool[] _walkable;
    private readonly float _minX;
    private readonly float _minZ;

    // A* scratch, stamped per search so nothing needs clearing between searches.
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private int _search;
    private int[] _heap = new int[64];
    private float[] _heapKey = new float[64];
    private int _heapCount;
    private readonly List<int> _cellPath = new();
    private readonly List<Vector3> _raw = new();

    private NavMesh(NavMeshSettings settings, float minX, float minZ, int width, int depth)
    {
        CellSize = settings.CellSize;
        Height = settings.Height;
        _minX = minX;
        _minZ = minZ;
        Width = width;
        Depth = depth;
        int n = width * depth;
        _walkable = new bool[n];
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
    }

    public float CellSize { get; }
    public float Height { get; }
    /// <summary>Cells along X.</summary>
    public int Width { get; }
    /// <summary>Cells along Z.</summary>
    public int Depth { get; }

    public int WalkableCellCount
    {
        get
        {
            int n = 0;
            foreach (bool w in _walkable) if (w) n++;
            return n;
        }
    }

    /// <summary>Bakes a mesh from the settings' walkable areas and obstacles.</summary>
    public static NavMesh Build(NavMeshSettings settings) => Build(settings, null);

    internal static NavMesh Build(NavMeshSettings settings, IReadOnlyList<Bounds> moreObstacles)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.WalkableAreas.Count == 0) throw new ArgumentException("a nav mesh needs at least one walkable area", nameof(settings));
        if (!(settings.CellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(settings), "the cell size must be above 0");

        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var a in settings.WalkableAreas)
        {
            minX = MathF.Min(minX, a.Min.X); minZ = MathF.Min(minZ, a.Min.Z);
            maxX = MathF.Max(maxX, a.Max.X); maxZ = MathF.Max(maxZ, a.Max.Z);
        }
        float cs = settings.CellSize;
        int width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cs - 1e-4f));
        int depth = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cs - 1e-4f));
        var mesh = new NavMesh(settings, minX, minZ, width, depth);

        // Only boxes standing in the agents' way count: the floor slab under them, or a roof above, do not.
        var blockers = new List<Bounds>();
        void Consider(Bounds b)
        {
            if (b.Max.Y <= settings.Height + 0.05f || b.Min.Y >= settings.Height + settings.AgentHeight) return;
            var grow = new Vector3(settings.AgentRadius, 0f, settings.AgentRadius);
            blockers.Add(Bounds.FromMinMax(b.Min - grow, b.Max + grow));
        }
        foreach (var b in settings.Obstacles) Consider(b);
        if (moreObstacles != null) foreach (var b in moreObstacles) Consider(b);

        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                float cx = minX + (x + 0.5f) * cs, cz = minZ + (z + 0.5f) * cs;
                bool inside = false;
                foreach (var a in settings.WalkableAreas)
                    if (cx >= a.Min.X && cx <= a.Max.X && cz >= a.Min.Z && cz <= a.Max.Z) { inside = true; break; }
                if (inside)
                    foreach (var b in blockers)
                        if (cx > b.Min.X && cx < b.Max.X && cz > b.Min.Z && cz < b.Max.Z) { inside = false; break; }
                mesh._walkable[z * width + x] = inside;
            }
        return mesh;
    }

    /// <summary>True when the point's spot on the floor is walkable (its height is not looked at).</summary>
    public bool IsWalkable(Vector3 point) => CellOf(point.X, point.Z, out int x, out int z) && Walkable(x, z);

    /// <summary>The walkable point nearest to <paramref name="source"/> within <paramref name="maxDistance"/>; false when there is none.</summary>
    public bool SamplePosition(Vector3 source, out Vector3 hit, float maxDistance)
    {
        hit = source;
        if (float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        float dy = source.Y - Height;
        if (MathF.Abs(dy) > maxDistance) return false;
        float flatReach = MathF.Sqrt(MathF.Max(0f, maxDistance * maxDistance - dy * dy));
        if (float.IsInfinity(maxDistance)) flatReach = float.PositiveInfinity;

        if (IsWalkable(source))
        {
            hit = new Vector3(source.X, Height, source.Z);
            return true;
        }

        float gx = (source.X - _minX) / CellSize, gz = (source.Z - _minZ) / CellSize;
        float reachCells = flatReach / CellSize + 1f;
        int x0 = ClampIndex(gx - reachCells, Width), x1 = ClampIndex(gx + reachCells, Width);
        int z0 = ClampIndex(gz - reachCells, Depth), z1 = ClampIndex(gz + reachCells, Depth);
        float best = float.PositiveInfinity;
        Vector2 bestPoint = default;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                if (!_walkable[z * Width + x]) continue;
                var p = ClosestInCell(x, z, source.X, source.Z);
                float d = Vector2.DistanceSquared(p, new Vector2(source.X, source.Z));
                if (d < best) { best = d; bestPoint = p; }
            }
        if (float.IsPositiveInfinity(best) || MathF.Sqrt(best) > flatReach) return false;
        hit = new Vector3(bestPoint.X, Height, bestPoint.Y);
        return true;
    }

    /// <summary>
    /// The corners of a path from <paramref name="from"/> to <paramref name="to"/>, first corner the start, into
    /// <paramref name="corners"/> (cleared first). A start or end off the mesh moves to the nearest walkable point; an
    /// unreachable end gives a partial path to the reachable point nearest to it. False only when there is no path at all.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners) => CalculatePath(from, to, corners, out _);

    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners, out NavMeshPathStatus status)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        status = NavMeshPathStatus.Invalid;
        if (!SamplePosition(new Vector3(from.X, Height, from.Z), out var start, float.PositiveInfinity)) return false;
        SamplePosition(new Vector3(to.X, Height, to.Z), out var end, float.PositiveInfinity);

        status = NavMeshPathStatus.Complete;
        if (LineClear(start, end))
        {
            corners.Add(start);
            corners.Add(end);
            return true;
        }

        CellOf(start.X, start.Z, out int sx, out int sz);
        CellOf(end.X, end.Z, out int ex, out int ez);
        int startCell = sz * Width + sx, goalCell = ez * Width + ex;
        if (!Search(startCell, goalCell, end, out int reached))
        {
            status = NavMeshPathStatus.Partial;
            end = ClosestInCell3(reached % Width, reached / Width, end);
        }

        _cellPath.Clear();
        for (int c = reached; c >= 0; c = _parent[c]) _cellPath.Add(c);
        _raw.Clear();
        _raw.Add(start);
        for (int i = _cellPath.Count - 2; i >= 1; i--) _raw.Add(CellCentre(_cellPath[i]));
        _raw.Add(end);

        // Pull the string: from each corner, go straight to the furthest raw point still in sight.
        corners.Add(start);
        int anchor = 0;
        while (anchor < _raw.Count - 1)
        {
            int next = anchor + 1;
            while (next + 1 < _raw.Count && LineClear(_raw[anchor], _raw[next + 1])) next++;
            corners.Add(_raw[next]);
            anchor = next;
        }
        return true;
    }

    /// <summary>True when the straight segment between two points crosses walkable cells only, touching no blocked corner.</summary>
    public bool LineClear(Vector3 a, Vector3 b)
    {
        float ax = (a.X - _minX) / CellSize, az = (a.Z - _minZ) / CellSize;
        float bx = (b.X - _minX) / CellSize, bz = (b.Z - _minZ) / CellSize;
        int ix = (int)MathF.Floor(ax), iz = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (!Walkable(ix, iz) || !Walkable(ex, ez)) return false;
        float dx = bx - ax, dz = bz - az;
        int stepX = Math.Sign(dx), stepZ = Math.Sign(dz);
        float tDeltaX = dx != 0f ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = dz != 0f ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = dx > 0f ? (ix + 1 - ax) / dx : dx < 0f ? (ax - ix) / -dx : float.PositiveInfinity;
        float tMaxZ = dz > 0f ? (iz + 1 - az) / dz : dz < 0f ? (az - iz) / -dz : float.PositiveInfinity;
        int steps = Math.Abs(ex - ix) + Math.Abs(ez - iz);
        for (int i = 0; i < steps && (ix != ex || iz != ez); i++)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a grid corner: both cells beside it must be open, as for a diagonal step.
                if (!Walkable(ix + stepX, iz) || !Walkable(ix, iz + stepZ)) return false;
                ix += stepX; iz += stepZ;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
                i++;
            }
            else if (tMaxX < tMaxZ) { ix += stepX; tMaxX += tDeltaX; }
            else { iz += stepZ; tMaxZ += tDeltaZ; }
            if (!Walkable(ix, iz)) return false;
        }
        return true;
    }

    private bool Search(int start, int goal, Vector3 goalPoint, out int reached)
    {
        if (++_search == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _search = 1;
        }
        int stamp = _search;
        _heapCount = 0;
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = stamp;
        Push(start, Heuristic(start, goal));
        int best = start;
        float bestDistance = DistanceToPoint(start, goalPoint);

        while (_heapCount > 0)
        {
            int c = Pop();
            if (_closed[c] == stamp) continue;
            _closed[c] = stamp;
            if (c == goal) { reached = goal; return true; }
            float d = DistanceToPoint(c, goalPoint);
            if (d < bestDistance) { bestDistance = d; best = c; }

            int cx = c % Width, cz = c / Width;
            for (int oz = -1; oz <= 1; oz++)
                for (int ox = -1; ox <= 1; ox++)
                {
                    if (ox == 0 && oz == 0) continue;
                    int nx = cx + ox, nz = cz + oz;
                    if (!Walkable(nx, nz)) continue;
                    bool diagonal = ox != 0 && oz != 0;
                    if (diagonal && (!Walkable(cx + ox, cz) || !Walkable(cx, cz + oz))) continue;
                    int n = nz * Width + nx;
                    if (_closed[n] == stamp) continue;
                    float g = _g[c] + (diagonal ? Sqrt2 : 1f);
                    if (_seen[n] == stamp && g >= _g[n]) continue;
                    _seen[n] = stamp;
                    _g[n] = g;
                    _parent[n] = c;
                    Push(n, g + Heuristic(n, goal));
                }
        }
        reached = best;
        return false;
    }

    // Octile distance in cells: exact on an open grid with diagonal steps.
    private float Heuristic(int cell, int goal)
    {
        int dx = Math.Abs(cell % Width - goal % Width), dz = Math.Abs(cell / Width - goal / Width);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return hi - lo + lo * Sqrt2;
    }

    private float DistanceToPoint(int cell, Vector3 p)
    {
        var q = ClosestInCell(cell % Width, cell / Width, p.X, p.Z);
        return Vector2.Distance(q, new Vector2(p.X, p.Z));
    }

    private void Push(int cell, float key)
    {
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
            Array.Resize(ref _heapKey, _heapKey.Length * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) / 2;
            if (_heapKey[parent] <= key) break;
            _heap[i] = _heap[parent];
            _heapKey[i] = _heapKey[parent];
            i = parent;
        }
        _heap[i] = cell;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        int top = _heap[0];
        int lastCell = _heap[--_heapCount];
        float lastKey = _heapKey[_heapCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= _heapCount) break;
            if (child + 1 < _heapCount && _heapKey[child + 1] < _heapKey[child]) child++;
            if (_heapKey[child] >= lastKey) break;
            _heap[i] = _heap[child];
            _heapKey[i] = _heapKey[child];
            i = child;
        }
        _heap[i] = lastCell;
        _heapKey[i] = lastKey;
        return top;
    }

    private bool CellOf(float x, float z, out int ix, out int iz)
    {
        ix = (int)MathF.Floor((x - _minX) / CellSize);
        iz = (int)MathF.Floor((z - _minZ) / CellSize);
        return ix >= 0 && iz >= 0 && ix < Width && iz < Depth;
    }

    private bool Walkable(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && _walkable[z * Width + x];

    private Vector3 CellCentre(int cell) =>
        new(_minX + (cell % Width + 0.5f) * CellSize, Height, _minZ + (cell / Width + 0.5f) * CellSize);

    // The point of a cell nearest to (px, pz), kept a hair inside so it maps back to the same cell.
    private Vector2 ClosestInCell(int x, int z, float px, float pz)
    {
        float x0 = _minX + x * CellSize, z0 = _minZ + z * CellSize;
        return new Vector2(
            Math.Clamp(px, x0 + InsideInset, x0 + CellSize - InsideInset),
            Math.Clamp(pz, z0 + InsideInset, z0 + CellSize - InsideInset));
    }

    private Vector3 ClosestInCell3(int x, int z, Vector3 p)
    {
        var q = ClosestInCell(x, z, p.X, p.Z);
        return new Vector3(q.X, Height, q.Y);
    }

    private static int ClampIndex(float v, int count)
    {
        if (float.IsNaN(v) || v <= 0f) return 0;
        if (v >= count - 1) return count - 1;
        return (int)MathF.Floor(v);
    }
}
