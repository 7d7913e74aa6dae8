using System.Numerics;

namespace Engine;

/// <summary>
/// The boxes of one physics step filed over the ground plane (x and z), for trigger detection: a query
/// gives back every filed box that overlaps its own, each once. It does the box test itself, on copies of
/// the boxes kept side by side cell by cell (<see cref="PackedBoxes"/>), so the crowd bunched at the base,
/// dozens to a square metre, costs a run through memory, a handful of boxes at a time, rather than a miss
/// per neighbour.
/// <para>Nearly every box is a body or a shot, under <see cref="SmallSize"/> across: each is filed once, in
/// the fine cell of its lower corner, and a query looks as far back as the widest of them. The few larger ones (cars,
/// the ground) are filed in every coarse cell they cover and reported only from the cell where the two
/// boxes' lower corners meet, which both cover; those that would cover very many are tested by every
/// query. The fine cells are laid out row by row over the patch the step's small boxes stand on, so a
/// query runs through one stretch of boxes per row rather than looking up each cell; a step whose small
/// boxes are spread too far for that, and the coarse cells, are laid over fixed tables in tiles, where a cell
/// shares its slot only with cells a whole tile away and a box is told apart by the cell it was filed for. Rebuilt every
/// step, with no allocation once its arrays have grown.</para>
/// </summary>
internal sealed class SweptBoxGrid
{
    /// <summary>Boxes at most this wide along x and along z are filed in one fine cell.</summary>
    private const float SmallSize = 1.25f;
    private const float SmallCell = 0.5f;
    private const float LargeCell = 2f;
    private const int MaxCellsPerBox = 64;
    /// <summary>Cells along each side of the tile laid over a table: a power of two.</summary>
    private const int TileSide = 64;
    private const int TableSize = TileSide * TileSide;
    /// <summary>The most fine cells laid out row by row; a wider patch is hashed instead.</summary>
    private const int MaxRowCells = 1 << 15;
    /// <summary>How much further back than <see cref="SmallSize"/> a query looks, for rounding, relative to how far out it is.</summary>
    private const float Slack = 1e-3f;

    private struct Item
    {
        public Vector3 Min, Max;
        public int Index;
        /// <summary>A searcher's own index, which searchers filed after it are not given; <see cref="int.MaxValue"/> for any other box.</summary>
        public int MetUpTo;
        /// <summary>A small box: the cell it was filed for, among those hashed into its slot. A large one: its lowest cell.</summary>
        public int CellX, CellZ;
    }

    /// <summary>Boxes filed by slot, laid out slot by slot (a counting sort) once all of a step's are in.</summary>
    private sealed class Table
    {
        private int[] _slots = new int[256];
        private int[] _boxes = new int[256];
        private int _count;
        private int[] _starts;
        private int _slotCount = TableSize;
        public readonly PackedBoxes Packed = new();

        /// <param name="slots">The most slots it is ever sealed with, made room for at once: a crowd spreading over more ground than before grows nothing.</param>
        public Table(int slots) => _starts = new int[slots + 2];

        public int Count => _count;

        public void Clear() => _count = 0;

        public void File(int slot, int box)
        {
            if (_count == _slots.Length)
            {
                Array.Resize(ref _slots, _slots.Length * 2);
                Array.Resize(ref _boxes, _boxes.Length * 2);
            }
            _slots[_count] = slot;
            _boxes[_count++] = box;
        }

        /// <summary>Whether box <paramref name="box"/> was filed in <paramref name="slot"/> since its filings began at <paramref name="from"/>.</summary>
        public bool Filed(int slot, int box, int from)
        {
            for (int k = from; k < _count; k++)
                if (_slots[k] == slot && _boxes[k] == box) return true;
            return false;
        }

        /// <summary>Sets the slot of filing <paramref name="k"/>, for a table whose slots are known only once every box is in.</summary>
        public void Reslot(int k, int slot) => _slots[k] = slot;

        /// <summary>The box of filing <paramref name="k"/>.</summary>
        public int Box(int k) => _boxes[k];

        public void Seal(Item[] boxes, int slotCount)
        {
            _slotCount = slotCount;
            if (_starts.Length < slotCount + 2) _starts = new int[Math.Max(slotCount + 2, _starts.Length * 2)];
            // Each slot's count is kept two places up and summed into where the slot after it starts, one
            // place up; filling each slot from its start moves that up to where the slot ends, the next
            // one's start, so the starts need no second pass to be shifted into place.
            Array.Clear(_starts, 0, slotCount + 2);
            for (int k = 0; k < _count; k++) _starts[_slots[k] + 2]++;
            int sum = 0;
            for (int s = 2; s < slotCount + 2; s++) _starts[s] = sum += _starts[s];
            Packed.EnsureCapacity(_count);
            // In the order the boxes came in, slot by slot.
            for (int k = 0; k < _count; k++)
            {
                int at = _starts[_slots[k] + 1]++;
                ref var box = ref boxes[_boxes[k]];
                Packed.Set(at, box.Min, box.Max, box.Index, box.MetUpTo, box.CellX, box.CellZ);
            }
        }

        public int Start(int slot) => _starts[slot];
        public int End(int slot) => _starts[slot + 1];
    }

    private Item[] _boxes = new Item[64];
    private int _boxCount;
    private readonly Table _small = new(Math.Max(MaxRowCells, TableSize));
    private readonly Table _large = new(TableSize);
    private readonly List<int> _everywhere = new();
    private bool _sealed;
    // The patch of fine cells this step's small boxes stand on, and whether it is laid out row by row.
    private int _minCellX, _minCellZ, _maxCellX, _maxCellZ;
    private bool _rows;
    private int _rowWidth;
    // The widest of this step's small boxes along x and along z: how far back a query looks, never further
    // than the most a small box may be across, and in the crowd at the base well short of it.
    private float _smallWidthX, _smallWidthZ;

    /// <summary>Empties the grid for a new step's boxes.</summary>
    public void Clear()
    {
        _boxCount = 0;
        _small.Clear();
        _large.Clear();
        _everywhere.Clear();
        _sealed = false;
        _minCellX = _minCellZ = int.MaxValue;
        _smallWidthX = _smallWidthZ = 0f;
        _maxCellX = _maxCellZ = int.MinValue;
    }

    /// <summary>Files box <paramref name="index"/> (a position in the caller's array).</summary>
    public void Add(int index, in Bounds box) => Add(index, box, false);

    /// <summary>
    /// Files box <paramref name="index"/> (a position in the caller's array); a <paramref name="searcher"/>
    /// looks for its own partners, so a search made for a searcher filed after it passes it by.
    /// </summary>
    public void Add(int index, in Bounds box, bool searcher)
    {
        if (_boxCount == _boxes.Length) Array.Resize(ref _boxes, _boxes.Length * 2);
        int at = _boxCount++;
        Vector3 min = box.Min, max = box.Max;
        _boxes[at] = new Item { Min = min, Max = max, Index = index, MetUpTo = searcher ? index : int.MaxValue };
        _sealed = false;
        if (max.X - min.X <= SmallSize && max.Z - min.Z <= SmallSize)
        {
            int cx = Cell(min.X, SmallCell), cz = Cell(min.Z, SmallCell);
            _boxes[at].CellX = cx;
            _boxes[at].CellZ = cz;
            // Its slot is known once the patch is: when the grid is sealed.
            _small.File(0, at);
            _smallWidthX = MathF.Max(_smallWidthX, max.X - min.X);
            _smallWidthZ = MathF.Max(_smallWidthZ, max.Z - min.Z);
            _minCellX = Math.Min(_minCellX, cx);
            _minCellZ = Math.Min(_minCellZ, cz);
            _maxCellX = Math.Max(_maxCellX, cx);
            _maxCellZ = Math.Max(_maxCellZ, cz);
            return;
        }
        int x0 = Cell(min.X, LargeCell), z0 = Cell(min.Z, LargeCell), x1 = Cell(max.X, LargeCell), z1 = Cell(max.Z, LargeCell);
        _boxes[at].CellX = x0;
        _boxes[at].CellZ = z0;
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerBox)
        {
            _everywhere.Add(at);
            return;
        }
        int first = _large.Count;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                // Two cells of one box may share a slot: filed there once, it is met there once.
                int slot = Slot(x, z);
                if (!_large.Filed(slot, at, first)) _large.File(slot, at);
            }
    }

    private void Seal()
    {
        _sealed = true;
        long width = _small.Count == 0 ? 0 : (long)_maxCellX - _minCellX + 1;
        long cells = _small.Count == 0 ? 0 : width * ((long)_maxCellZ - _minCellZ + 1);
        _rows = _small.Count > 0 && cells <= MaxRowCells;
        _rowWidth = (int)width;
        for (int k = 0; k < _small.Count; k++)
        {
            ref var item = ref _boxes[_small.Box(k)];
            _small.Reslot(k, _rows ? RowSlot(item.CellX, item.CellZ) : Slot(item.CellX, item.CellZ));
        }
        _small.Seal(_boxes, _rows ? (int)cells : TableSize);
        _large.Seal(_boxes, TableSize);
    }

    private int RowSlot(int x, int z) => (z - _minCellZ) * _rowWidth + (x - _minCellX);

    /// <summary>
    /// Fills <paramref name="results"/> with the index of each filed box that overlaps <paramref name="box"/>
    /// (touching counts), each once and in no particular order.
    /// </summary>
    public void Query(in Bounds box, List<int> results) => Query(box, -1, results);

    /// <summary>
    /// The search made for filed box <paramref name="self"/>: as <see cref="Query(in Bounds, List{int})"/>,
    /// but leaving out <paramref name="self"/> and the searchers filed before it, which met it from their
    /// side; turned down here, they cost no look at what the caller keeps of them.
    /// </summary>
    public void Query(in Bounds box, int self, List<int> results)
    {
        results.Clear();
        if (!_sealed) Seal();
        Vector3 min = box.Min, max = box.Max;

        for (int i = 0; i < _everywhere.Count; i++)
        {
            ref var item = ref _boxes[_everywhere[i]];
            if (Overlap(item, min, max) && Kept(item, self)) results.Add(item.Index);
        }

        int x0 = Cell(min.X, LargeCell), z0 = Cell(min.Z, LargeCell), x1 = Cell(max.X, LargeCell), z1 = Cell(max.Z, LargeCell);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > TableSize)
        {
            // Larger than the table: every box is a candidate.
            results.Clear();
            for (int i = 0; i < _boxCount; i++)
                if (Overlap(_boxes[i], min, max) && Kept(_boxes[i], self)) results.Add(_boxes[i].Index);
            return;
        }
        var large = _large.Packed;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                // Reported from the one cell that holds both lower corners' meeting point (the later of
                // their lowest cells, each way); any other cell of the pair, or of another cell sharing
                // the slot, passes it by.
                int slot = Slot(x, z);
                large.ScanMeetingIn(_large.Start(slot), _large.End(slot), min, max, self, x, z, x0, z0, results);
            }

        // A small box overlapping this one has its lower corner at most its own width before this one's.
        x0 = Cell(min.X - _smallWidthX - Slack * (1f + MathF.Abs(min.X)), SmallCell);
        z0 = Cell(min.Z - _smallWidthZ - Slack * (1f + MathF.Abs(min.Z)), SmallCell);
        x1 = Cell(max.X, SmallCell);
        z1 = Cell(max.Z, SmallCell);
        var small = _small.Packed;
        if (_rows)
        {
            // Only the patch holds small boxes; in it, each row of the query is one stretch of them.
            x0 = Math.Max(x0, _minCellX);
            z0 = Math.Max(z0, _minCellZ);
            x1 = Math.Min(x1, _maxCellX);
            z1 = Math.Min(z1, _maxCellZ);
            if (x0 > x1 || z0 > z1) return;
            if ((long)(z1 - z0 + 1) > _small.Count) goto EveryOne;
            for (int z = z0; z <= z1; z++)
            {
                int row = RowSlot(0, z);
                small.Scan(_small.Start(row + x0), _small.End(row + x1), min, max, self, results);
            }
            return;
        }
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > _small.Count) goto EveryOne;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                int slot = Slot(x, z);
                small.ScanFiledIn(_small.Start(slot), _small.End(slot), min, max, self, x, z, results);
            }
        return;

    EveryOne:
        // Wider than the small boxes are many: looking at each once costs less than every cell.
        small.Scan(0, _small.Count, min, max, self, results);
    }

    private static bool Kept(in Item item, int self) => item.Index != self && self <= item.MetUpTo;

    private static bool Overlap(in Item item, Vector3 min, Vector3 max) =>
        item.Min.X <= max.X && item.Max.X >= min.X &&
        item.Min.Z <= max.Z && item.Max.Z >= min.Z &&
        item.Min.Y <= max.Y && item.Max.Y >= min.Y;

    private static int Cell(float v, float size) => GridCells.Cell(v, size);

    // Its place in its tile: cells near each other, the crowd's at the base, never share a slot.
    private static int Slot(int x, int z) => (x & (TileSide - 1)) * TileSide + (z & (TileSide - 1));
}
