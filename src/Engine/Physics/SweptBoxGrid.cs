using System.Numerics;

namespace Engine;

/// <summary>
/// The boxes of one physics step filed over the ground plane (x and z), for trigger detection: a query
/// gives back every filed box that overlaps its own, each once. Unlike <see cref="BroadPhaseGrid"/> it
/// does the box test itself, on copies of the boxes kept side by side cell by cell, so the crowd bunched
/// at the base, dozens to a cell, costs a run through memory rather than a miss per neighbour. A box that
/// spans several cells is reported only from the cell where the two boxes' lower corners meet, which both
/// of them cover, so no record of what was already seen is needed. Cells are hashed into a fixed table;
/// boxes that would cover many cells (the ground) are kept apart and tested by every query. Rebuilt every
/// step, with no allocation once its arrays have grown.
/// </summary>
internal sealed class SweptBoxGrid
{
    private const float CellSize = 1f;
    private const int MaxCellsPerBox = 64;
    private const int TableSize = 4096; // a power of two

    private struct Item
    {
        public Vector3 Min, Max;
        public int Index;
    }

    private Item[] _boxes = new Item[64];
    private int _boxCount;
    // Filing: each box's (slot, box) pairs as they come, then sorted by slot into _items, slot by slot.
    private int[] _pendingSlots = new int[256];
    private int[] _pendingBoxes = new int[256];
    private int _pendingCount;
    private Item[] _items = new Item[256];
    private readonly int[] _starts = new int[TableSize + 1];
    private readonly List<int> _everywhere = new();
    private bool _sealed;

    /// <summary>Empties the grid for a new step's boxes.</summary>
    public void Clear()
    {
        _boxCount = 0;
        _pendingCount = 0;
        _everywhere.Clear();
        _sealed = false;
    }

    /// <summary>Files box <paramref name="index"/> (a position in the caller's array).</summary>
    public void Add(int index, in Bounds box)
    {
        if (_boxCount == _boxes.Length) Array.Resize(ref _boxes, _boxes.Length * 2);
        int at = _boxCount++;
        _boxes[at] = new Item { Min = box.Min, Max = box.Max, Index = index };
        _sealed = false;
        Cells(_boxes[at].Min, _boxes[at].Max, out int x0, out int z0, out int x1, out int z1);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerBox)
        {
            _everywhere.Add(at);
            return;
        }
        int first = _pendingCount;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                int slot = Slot(x, z);
                // Two cells of one box may share a slot: filed there once, it is met there once.
                bool filed = false;
                for (int k = first; k < _pendingCount && !filed; k++) filed = _pendingSlots[k] == slot;
                if (filed) continue;
                if (_pendingCount == _pendingSlots.Length)
                {
                    Array.Resize(ref _pendingSlots, _pendingSlots.Length * 2);
                    Array.Resize(ref _pendingBoxes, _pendingBoxes.Length * 2);
                }
                _pendingSlots[_pendingCount] = slot;
                _pendingBoxes[_pendingCount++] = at;
            }
    }

    /// <summary>Lays the filed boxes out slot by slot (a counting sort), once all of a step's boxes are in.</summary>
    private void Seal()
    {
        _sealed = true;
        Array.Clear(_starts);
        for (int k = 0; k < _pendingCount; k++) _starts[_pendingSlots[k] + 1]++;
        for (int s = 0; s < TableSize; s++) _starts[s + 1] += _starts[s];
        if (_items.Length < _pendingCount) _items = new Item[Math.Max(_pendingCount, _items.Length * 2)];
        // Filled from each slot's end backwards, which keeps the order boxes came in.
        for (int k = _pendingCount - 1; k >= 0; k--)
        {
            int slot = _pendingSlots[k];
            int end = _starts[slot + 1] - 1;
            _items[end] = _boxes[_pendingBoxes[k]];
            _starts[slot + 1] = end;
        }
        // Each slot's start has come down to where it begins, one place up: shift them into place.
        for (int s = 0; s < TableSize; s++) _starts[s] = _starts[s + 1];
        _starts[TableSize] = _pendingCount;
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the index of each filed box that overlaps <paramref name="box"/>
    /// (touching counts), each once and in no particular order.
    /// </summary>
    public void Query(in Bounds box, List<int> results)
    {
        results.Clear();
        if (!_sealed) Seal();
        Vector3 min = box.Min, max = box.Max;
        Cells(min, max, out int x0, out int z0, out int x1, out int z1);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > TableSize)
        {
            // Larger than the table: every box is a candidate.
            for (int i = 0; i < _boxCount; i++)
                if (Overlap(_boxes[i], min, max)) results.Add(_boxes[i].Index);
            return;
        }
        for (int i = 0; i < _everywhere.Count; i++)
        {
            ref var item = ref _boxes[_everywhere[i]];
            if (Overlap(item, min, max)) results.Add(item.Index);
        }
        var items = _items;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                int slot = Slot(x, z);
                int end = _starts[slot + 1];
                for (int k = _starts[slot]; k < end; k++)
                {
                    ref var item = ref items[k];
                    if (!Overlap(item, min, max)) continue;
                    // Reported from the one cell that holds both lower corners' meeting point; any other
                    // cell of the pair, or of another cell sharing the slot, passes it by.
                    if (Cell(MathF.Max(min.X, item.Min.X)) != x || Cell(MathF.Max(min.Z, item.Min.Z)) != z) continue;
                    results.Add(item.Index);
                }
            }
    }

    private static bool Overlap(in Item item, Vector3 min, Vector3 max) =>
        item.Min.X <= max.X && item.Max.X >= min.X &&
        item.Min.Z <= max.Z && item.Max.Z >= min.Z &&
        item.Min.Y <= max.Y && item.Max.Y >= min.Y;

    private static void Cells(Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Cell(min.X);
        z0 = Cell(min.Z);
        x1 = Cell(max.X);
        z1 = Cell(max.Z);
    }

    private static int Cell(float v) => GridCells.Cell(v, CellSize);

    private static int Slot(int x, int z) => GridCells.Slot(x, z, TableSize);
}
