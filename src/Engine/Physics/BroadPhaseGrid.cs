using System.Numerics;

namespace Engine;

/// <summary>
/// A uniform grid over the ground plane (x and z) that finds which boxes may overlap a box, so trigger
/// detection and particle casts need not test every collider against every other. Rebuilt from scratch
/// wherever it is used (boxes move every step), with no allocation once its arrays have grown. Cells are
/// hashed into a fixed table, so the arena needs no bounds; a collision only adds candidates, which the
/// caller's exact box test drops. Boxes that would cover many cells (the ground) are kept apart and offered
/// to every query. Candidates come back each once, in no particular order: callers that need an order keep
/// it themselves (by index), which costs less than sorting every answer.
/// </summary>
internal sealed class BroadPhaseGrid
{
    private const float CellSize = 2f;
    private const int MaxCellsPerBox = 64;
    private const int TableSize = 4096; // a power of two

    private readonly int[] _heads = new int[TableSize];
    private readonly int[] _headStamps = new int[TableSize];
    private int _stamp;
    private int[] _nodeItems = new int[256];
    private int[] _nodeNext = new int[256];
    private int _nodeCount;
    private readonly List<int> _everywhere = new();
    private int[] _seen = new int[256];
    private int _query;

    /// <summary>Empties the grid for a new round of additions.</summary>
    public void Clear()
    {
        _stamp++;
        _nodeCount = 0;
        _everywhere.Clear();
    }

    /// <summary>Adds box <paramref name="index"/>; indices are small and dense (positions in the caller's array).</summary>
    public void Add(int index, in Bounds box)
    {
        if (index >= _seen.Length) Array.Resize(ref _seen, Math.Max(index + 1, _seen.Length * 2));
        Cells(box, out int x0, out int z0, out int x1, out int z1);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerBox)
        {
            _everywhere.Add(index);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                int slot = Slot(x, z);
                if (_headStamps[slot] != _stamp)
                {
                    _headStamps[slot] = _stamp;
                    _heads[slot] = -1;
                }
                if (_nodeCount == _nodeItems.Length)
                {
                    Array.Resize(ref _nodeItems, _nodeItems.Length * 2);
                    Array.Resize(ref _nodeNext, _nodeNext.Length * 2);
                }
                _nodeItems[_nodeCount] = index;
                _nodeNext[_nodeCount] = _heads[slot];
                _heads[slot] = _nodeCount++;
            }
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the indices, each once and in no particular order, of boxes that
    /// share a cell with <paramref name="box"/> or are offered everywhere; only those above <paramref name="above"/>.
    /// </summary>
    public void Query(in Bounds box, int above, List<int> results)
    {
        results.Clear();
        if (++_query == int.MaxValue)
        {
            Array.Clear(_seen);
            _query = 1;
        }
        for (int i = 0; i < _everywhere.Count; i++) Offer(_everywhere[i], above, results);
        Cells(box, out int x0, out int z0, out int x1, out int z1);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > TableSize)
        {
            // Larger than the table: every box is a candidate.
            for (int n = 0; n < _nodeCount; n++) Offer(_nodeItems[n], above, results);
        }
        else
        {
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    int slot = Slot(x, z);
                    if (_headStamps[slot] != _stamp) continue;
                    for (int n = _heads[slot]; n >= 0; n = _nodeNext[n]) Offer(_nodeItems[n], above, results);
                }
        }
    }

    private void Offer(int index, int above, List<int> results)
    {
        if (index <= above || _seen[index] == _query) return;
        _seen[index] = _query;
        results.Add(index);
    }

    private static void Cells(in Bounds box, out int x0, out int z0, out int x1, out int z1)
    {
        Vector3 min = box.Min, max = box.Max;
        x0 = Cell(min.X);
        z0 = Cell(min.Z);
        x1 = Cell(max.X);
        z1 = Cell(max.Z);
    }

    private static int Cell(float v) => GridCells.Cell(v, CellSize);

    private static int Slot(int x, int z) => GridCells.Slot(x, z, TableSize);
}
