using System.Numerics;

namespace Engine;

/// <summary>
/// The world's enabled colliders filed by where they stand, over the ground plane (x and z), for queries
/// between steps. Unlike <see cref="BroadPhaseGrid"/>, which is rebuilt wherever it is used, it is kept:
/// a collider is moved from cell to cell only when it crosses a cell border, so a query costs what lies
/// near it, not what the world holds. Cells are hashed into a fixed table; a collision only adds
/// candidates, which the caller's exact test drops. Colliders that would cover many cells (the ground)
/// are kept apart and offered to every query.
/// </summary>
internal sealed class ColliderGrid
{
    private const float CellSize = 4f;
    private const int MaxCellsPerCollider = 64;
    private const int TableSize = 2048; // a power of two

    // Each slot a chain of nodes; freed nodes are kept for the next, so filing allocates only while the
    // world grows.
    private readonly int[] _heads = NewHeads();
    private Collider[] _nodeItems = new Collider[256];
    private int[] _nodeNext = new int[256];
    private int _nodeCount;
    private int _free = -1;
    private readonly List<Collider> _everywhere = new();
    private long _stamp;

    /// <summary>Files <paramref name="c"/> where its bounds lie now, moving it only if its cells changed.</summary>
    public void Refile(Collider c)
    {
        Cells(c.bounds, out int x0, out int z0, out int x1, out int z1);
        bool everywhere = (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider;
        if (c.filed && everywhere == c.filedEverywhere
            && (everywhere || (x0 == c.cellX0 && z0 == c.cellZ0 && x1 == c.cellX1 && z1 == c.cellZ1))) return;
        Unfile(c);
        c.filed = true;
        c.filedEverywhere = everywhere;
        c.cellX0 = x0;
        c.cellZ0 = z0;
        c.cellX1 = x1;
        c.cellZ1 = z1;
        if (everywhere)
        {
            _everywhere.Add(c);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                int slot = Slot(x, z);
                int node = NewNode();
                _nodeItems[node] = c;
                _nodeNext[node] = _heads[slot];
                _heads[slot] = node;
            }
    }

    private int NewNode()
    {
        if (_free >= 0)
        {
            int n = _free;
            _free = _nodeNext[n];
            return n;
        }
        if (_nodeCount == _nodeItems.Length)
        {
            Array.Resize(ref _nodeItems, _nodeItems.Length * 2);
            Array.Resize(ref _nodeNext, _nodeNext.Length * 2);
        }
        return _nodeCount++;
    }

    private static int[] NewHeads()
    {
        var heads = new int[TableSize];
        Array.Fill(heads, -1);
        return heads;
    }

    public void Unfile(Collider c)
    {
        if (!c.filed) return;
        c.filed = false;
        if (c.filedEverywhere)
        {
            _everywhere.Remove(c);
            return;
        }
        for (int x = c.cellX0; x <= c.cellX1; x++)
            for (int z = c.cellZ0; z <= c.cellZ1; z++)
            {
                int slot = Slot(x, z);
                int previous = -1;
                for (int n = _heads[slot]; n >= 0; previous = n, n = _nodeNext[n])
                {
                    if (!ReferenceEquals(_nodeItems[n], c)) continue;
                    if (previous < 0) _heads[slot] = _nodeNext[n];
                    else _nodeNext[previous] = _nodeNext[n];
                    _nodeItems[n] = null;
                    _nodeNext[n] = _free;
                    _free = n;
                    break;
                }
            }
    }

    /// <summary>
    /// Fills <paramref name="results"/> with each filed collider that may overlap <paramref name="box"/>,
    /// once and in no particular order; false when the box spans more cells than the table holds, and the
    /// caller had better test every collider.
    /// </summary>
    public bool Query(in Bounds box, List<Collider> results)
    {
        results.Clear();
        Cells(box, out int x0, out int z0, out int x1, out int z1);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > TableSize) return false;
        _stamp++;
        for (int i = 0; i < _everywhere.Count; i++) Offer(_everywhere[i], results);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                for (int n = _heads[Slot(x, z)]; n >= 0; n = _nodeNext[n]) Offer(_nodeItems[n], results);
        return true;
    }

    private void Offer(Collider c, List<Collider> results)
    {
        if (c.queryStamp == _stamp) return;
        c.queryStamp = _stamp;
        results.Add(c);
    }

    private static void Cells(in Bounds box, out int x0, out int z0, out int x1, out int z1)
    {
        // A hair wider than the box, so a shape that touches the edge of a cell is still found there.
        const float margin = 1e-3f;
        Vector3 min = box.Min, max = box.Max;
        x0 = Cell(min.X - margin);
        z0 = Cell(min.Z - margin);
        x1 = Cell(max.X + margin);
        z1 = Cell(max.Z + margin);
    }

    private static int Cell(float v) => GridCells.Cell(v, CellSize);

    private static int Slot(int x, int z) => GridCells.Slot(x, z, TableSize);
}
