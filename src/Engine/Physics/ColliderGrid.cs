using System.Numerics;

namespace Engine;

/// <summary>
/// The world's enabled colliders filed by where they stand, over the ground plane (x and z), for queries
/// between steps. Unlike the step's own grid of swept boxes, which is rebuilt every step, it is kept:
/// a collider is moved from cell to cell only when it crosses a cell border, so a query costs what lies
/// near it, not what the world holds. Each layer has its own table of cells, so a search for enemies walks
/// past no shots, wagons or sensors filed beside them. Cells are laid over a table in tiles, so cells near
/// each other never share a slot; those a tile apart do, which only adds candidates, which the caller's
/// exact test drops. Colliders that would cover many cells (the ground)
/// are kept apart and offered to every query. Each filed collider's box is copied into a dense table, kept
/// up to date at every refile, so a query tells the near from the merely filed nearby without reading
/// the colliders; one that spans several cells is offered only from the cell where its box and the
/// query's lower corners meet, which both cover, so no mark on the collider is needed to offer it once.
/// </summary>
internal sealed class ColliderGrid
{
    private const float CellSize = 4f;
    private const int MaxCellsPerCollider = 64;
    /// <summary>Cells along each side of the tile laid over a layer's table: a power of two.</summary>
    private const int TileSide = 64;
    private const int TableSize = TileSide * TileSide;
    /// <summary>Boxes count a hair wider than they are, so a shape that touches the edge of a cell is still found there.</summary>
    private const float CellMargin = 1e-3f;

    // Each layer's slots, made when a collider is first filed on it, each slot a chain of nodes; freed
    // nodes are kept for the next, so filing allocates only while the world grows.
    private readonly int[][] _heads = new int[32][];
    /// <summary>The layers that have a table.</summary>
    private int _tabledLayers;
    // Each node's collider's place in the table, shifted past two bits that tell whether the node's cell
    // is the collider's first column and first row: a search offers a collider from one of its cells only,
    // and tells which from these, without a look at the collider's box for any of the others.
    private int[] _nodeItems = new int[256];
    private const int FirstColumn = 1, FirstRow = 2, FlagBits = 2;
    private int[] _nodeNext = new int[256];
    private int _nodeCount;
    private int _free = -1;
    private readonly List<int> _everywhere = new();
    // The filed colliders by their place in the table, with their boxes over the ground; places of
    // colliders no longer filed are given out again.
    private Collider[] _items = new Collider[256];
    private Box[] _boxes = new Box[256];
    // Each filed collider's shape as its box was last copied, apart from the boxes, which every search
    // walks: only a search that finds the box near reads the shape, and a blast over a crowd tells the
    // colliders it reaches from those it merely boxes in without a look at any of them.
    private WorldShape[] _shapes = new WorldShape[256];
    // Beside them, what a sphere's search needs of each to tell whether it reaches it (a capsule's segment
    // worked out once, where the search would work it out for every blast), and its place in the world's
    // list, so a search puts its answer in order without a look at the collider.
    private Reach[] _reaches = new Reach[256];
    private int[] _orders = new int[256];
    // What each filed collider's object was last found to carry of the one type a search asked for, kept
    // here so that a blast's search hands each caught collider's character over without a look at the
    // collider or its object. A component stays its object's first of its type until it is destroyed
    // (components join at the end and never move), so only that is asked of it; none found is not kept.
    private Component[] _owners = new Component[256];
    private Type[] _ownerTypes = new Type[256];
    private readonly Stack<int> _freeItems = new();
    private int _itemCount;

    private struct Box
    {
        public float MinX, MinZ, MaxX, MaxZ;
        /// <summary>Its lowest cell each way.</summary>
        public int CellX, CellZ;
        /// <summary>The bit of its object's layer, so a query for some layers passes the others by here.</summary>
        public int LayerBit;
        /// <summary>Whether it is a trigger, so a search for solid colliders passes triggers by here.</summary>
        public bool Trigger;
        /// <summary>
        /// Whether its object is active, so a search passes switched-off colliders by here: kept up to date
        /// by its object whenever that changes. (Filed, it is enabled and not destroyed.)
        /// </summary>
        public bool Live;
    }

    /// <summary>A sphere's or capsule's segment (a sphere's two ends its centre) and radius; a box is tested from its shape.</summary>
    private struct Reach
    {
        public Vector3 A, B;
        public float Radius;
        public ShapeKind Kind;
    }

    /// <summary>
    /// Files <paramref name="c"/> where its bounds lie now, moving it only if its cells changed; its layer is
    /// the one it had when it was filed, so one whose object changes layers must be unfiled first.
    /// </summary>
    public void Refile(Collider c)
    {
        Cells(c.bounds, out int x0, out int z0, out int x1, out int z1);
        bool everywhere = (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider;
        if (c.filed && everywhere == c.filedEverywhere
            && (everywhere || (x0 == c.cellX0 && z0 == c.cellZ0 && x1 == c.cellX1 && z1 == c.cellZ1)))
        {
            ref readonly var filed = ref _boxes[c.gridItem];
            Copy(c, filed.LayerBit, filed.Live);
            return;
        }
        Unfile(c);
        c.filed = true;
        c.filedEverywhere = everywhere;
        c.cellX0 = x0;
        c.cellZ0 = z0;
        c.cellX1 = x1;
        c.cellZ1 = z1;
        c.gridItem = NewItem(c);
        // The layer is read only when filed anew: an object moved to another layer is unfiled first. So is
        // whether it is live: its object tells the grid when that changes.
        Copy(c, 1 << c.GameObject.Layer, c.IsLive);
        if (everywhere)
        {
            _everywhere.Add(c.gridItem);
            return;
        }
        var heads = Table(c.GameObject.Layer);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                int slot = Slot(x, z);
                // Two cells of one collider may share a slot: filed there once, it is offered there once.
                if (FiledIn(heads, slot, c.gridItem)) continue;
                int node = NewNode();
                _nodeItems[node] = c.gridItem << FlagBits | (x == x0 ? FirstColumn : 0) | (z == z0 ? FirstRow : 0);
                _nodeNext[node] = heads[slot];
                heads[slot] = node;
            }
    }

    private int[] Table(int layer)
    {
        var heads = _heads[layer];
        if (heads != null) return heads;
        heads = new int[TableSize];
        Array.Fill(heads, -1);
        _heads[layer] = heads;
        _tabledLayers |= 1 << layer;
        return heads;
    }

    private bool FiledIn(int[] heads, int slot, int item)
    {
        // Its nodes go in at the heads of their chains, so one it was given here already is the head.
        int head = heads[slot];
        return head >= 0 && _nodeItems[head] >> FlagBits == item;
    }

    private void Copy(Collider c, int layerBit, bool live)
    {
        Vector3 min = c.bounds.Min, max = c.bounds.Max;
        _boxes[c.gridItem] = new Box
        {
            MinX = min.X, MinZ = min.Z, MaxX = max.X, MaxZ = max.Z, CellX = c.cellX0, CellZ = c.cellZ0,
            LayerBit = layerBit, Trigger = c.IsTrigger, Live = live,
        };
        ref readonly var shape = ref c.shape;
        _shapes[c.gridItem] = shape;
        // Worked out as the plain sphere test works it out, so both give the same answers.
        var reach = new Reach { A = shape.Center, B = shape.Center, Radius = shape.Radius, Kind = shape.Kind };
        if (shape.Kind == ShapeKind.Capsule) shape.Segment(out reach.A, out reach.B);
        _reaches[c.gridItem] = reach;
        _orders[c.gridItem] = c.listIndex;
    }

    /// <summary>A filed collider became a trigger or stopped being one.</summary>
    public void TriggerSwitched(Collider c)
    {
        if (c.filed) _boxes[c.gridItem].Trigger = c.IsTrigger;
    }

    /// <summary>A filed collider's object was switched on or off, by itself or with a parent.</summary>
    public void LivenessChanged(Collider c)
    {
        if (c.filed) _boxes[c.gridItem].Live = c.IsLive;
    }

    /// <summary>A filed collider's place in the world's list changed.</summary>
    public void Reordered(Collider c)
    {
        if (c.filed) _orders[c.gridItem] = c.listIndex;
    }

    /// <summary>The place in the world's list of the collider a query gave back as <paramref name="item"/>.</summary>
    public int Order(int item) => _orders[item];

    private int NewItem(Collider c)
    {
        int item = _freeItems.Count > 0 ? _freeItems.Pop() : _itemCount++;
        // Room for every place to be given back at once (a crowd's colliders switched off in one step),
        // made while the world grows rather than then.
        if (item == _itemCount - 1) _freeItems.EnsureCapacity(_itemCount);
        if (item == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _boxes, _boxes.Length * 2);
            Array.Resize(ref _shapes, _shapes.Length * 2);
            Array.Resize(ref _reaches, _reaches.Length * 2);
            Array.Resize(ref _orders, _orders.Length * 2);
            Array.Resize(ref _owners, _owners.Length * 2);
            Array.Resize(ref _ownerTypes, _ownerTypes.Length * 2);
        }
        _items[item] = c;
        return item;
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

    public void Unfile(Collider c)
    {
        if (!c.filed) return;
        c.filed = false;
        int item = c.gridItem;
        _items[item] = null;
        _owners[item] = null;
        _ownerTypes[item] = null;
        _freeItems.Push(item);
        c.gridItem = -1;
        if (c.filedEverywhere)
        {
            _everywhere.Remove(item);
            return;
        }
        // Filed on the layer it had then, which its box keeps.
        var heads = _heads[System.Numerics.BitOperations.TrailingZeroCount(_boxes[item].LayerBit)];
        for (int x = c.cellX0; x <= c.cellX1; x++)
            for (int z = c.cellZ0; z <= c.cellZ1; z++)
            {
                int slot = Slot(x, z);
                int previous = -1;
                for (int n = heads[slot]; n >= 0; previous = n, n = _nodeNext[n])
                {
                    if (_nodeItems[n] >> FlagBits != item) continue;
                    if (previous < 0) heads[slot] = _nodeNext[n];
                    else _nodeNext[previous] = _nodeNext[n];
                    _nodeItems[n] = -1;
                    _nodeNext[n] = _free;
                    _free = n;
                    break;
                }
            }
    }

    /// <summary>The collider a query gave back as <paramref name="item"/>.</summary>
    public Collider Collider(int item) => _items[item];

    /// <summary>
    /// The first <typeparamref name="T"/> on the object of the collider a query gave back as
    /// <paramref name="item"/>, as its object's look-up would answer, or null; <paramref name="type"/> is
    /// <typeparamref name="T"/>'s, asked for once per search by the caller (shared generic code asks the
    /// runtime for it each time).
    /// </summary>
    public T Owner<T>(int item, Type type) where T : Component
    {
        var owner = _owners[item];
        if (ReferenceEquals(_ownerTypes[item], type) && !owner.destroyed) return System.Runtime.CompilerServices.Unsafe.As<T>(owner);
        var found = _items[item].GameObject.GetComponent<T>();
        _owners[item] = found;
        _ownerTypes[item] = found is null ? null : type;
        return found;
    }

    /// <summary>Asks the processor ahead for what <see cref="Owner{T}"/> will read of the owner last found for <paramref name="item"/>.</summary>
    public void PrefetchOwner(int item) => CacheHints.Prefetch(_owners[item]);

    /// <summary>The shape of the collider a query gave back as <paramref name="item"/>, as it was when last filed or refiled.</summary>
    public ref readonly WorldShape Shape(int item) => ref _shapes[item];

    /// <summary>
    /// Fills <paramref name="results"/> with each filed collider on the layers of <paramref name="layerMask"/>
    /// that may overlap <paramref name="box"/>, by its number for <see cref="Collider(int)"/> (numbers, not
    /// colliders, are cheaper to gather), once and in no particular order; false when the box spans more
    /// cells than the table holds, and the caller had better test every collider. Layers are told apart
    /// here, by their tables, because a search for enemies at the base would otherwise walk past hundreds
    /// of shots, wagons and sensors.
    /// </summary>
    public bool Query(in Bounds box, int layerMask, List<int> results) => Walk(box, layerMask, results, new AnyBox());

    /// <summary>
    /// Fills <paramref name="results"/> with each live filed collider on the layers of <paramref name="layerMask"/>
    /// whose shape, as last filed or refiled, overlaps the sphere, triggers left out when
    /// <paramref name="solidsOnly"/>, once and in no particular order; false as for <see cref="Query"/>.
    /// A blast over a crowd reaches hundreds of colliders spread over the heap: told here, from the tables,
    /// it waits on none of them, neither those it passes by nor those it reaches.
    /// </summary>
    public bool OverlapSphere(Vector3 center, float radius, int layerMask, bool solidsOnly, List<int> results)
    {
        var reach = new Bounds(center, new Vector3(MathF.Max(0f, radius)));
        return Walk(reach, layerMask, results, new SphereReach(this, center, radius, solidsOnly));
    }

    /// <summary>The test a collider whose box meets a query's must pass as well to be offered.</summary>
    private interface ICandidateTest
    {
        bool Passes(int item);
    }

    private readonly struct AnyBox : ICandidateTest
    {
        public bool Passes(int item) => true;
    }

    private readonly struct SphereReach(ColliderGrid grid, Vector3 center, float radius, bool solidsOnly) : ICandidateTest
    {
        public bool Passes(int item)
        {
            ref readonly var box = ref grid._boxes[item];
            if (!box.Live || solidsOnly && box.Trigger) return false;
            return Meets(item);
        }

        // The same sums as the plain sphere test's, on what was kept of the shape.
        private bool Meets(int item)
        {
            ref readonly var r = ref grid._reaches[item];
            switch (r.Kind)
            {
                case ShapeKind.Sphere: return ShapeMath.RoundMeetsSphere(r.A, r.A, false, r.Radius, center, radius);
                case ShapeKind.Capsule: return ShapeMath.RoundMeetsSphere(r.A, r.B, true, r.Radius, center, radius);
                default: return ShapeMath.OverlapsSphere(grid._shapes[item], center, radius);
            }
        }
    }

    private bool Walk<T>(in Bounds box, int layerMask, List<int> results, T test) where T : struct, ICandidateTest
    {
        results.Clear();
        Cells(box, out int x0, out int z0, out int x1, out int z1);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > TableSize) return false;
        var boxes = _boxes;
        for (int i = 0; i < _everywhere.Count; i++)
        {
            int item = _everywhere[i];
            if ((boxes[item].LayerBit & layerMask) != 0 && test.Passes(item)) results.Add(item);
        }
        // The boxes are compared a margin wider on each side, as their cells are reckoned.
        const float margin = 2f * CellMargin;
        float minX = box.Min.X - margin, minZ = box.Min.Z - margin, maxX = box.Max.X + margin, maxZ = box.Max.Z + margin;
        int[] nodeItems = _nodeItems, nodeNext = _nodeNext;
        for (int layers = layerMask & _tabledLayers; layers != 0; layers &= layers - 1)
        {
            var heads = _heads[System.Numerics.BitOperations.TrailingZeroCount(layers)];
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                    for (int n = heads[Slot(x, z)]; n >= 0; n = nodeNext[n])
                    {
                        int node = nodeItems[n];
                        // Offered from the cell of the corner where both boxes begin (the later of their lowest
                        // cells, each way: its own first column, or the query's when it began before it, and
                        // the same for rows); any other cell they share passes it by here. One a tile away in
                        // the same slot is passed by on the box's cells.
                        if ((node & FirstColumn) == 0 && x != x0 || (node & FirstRow) == 0 && z != z0) continue;
                        int item = node >> FlagBits;
                        ref var b = ref boxes[item];
                        if (Math.Max(x0, b.CellX) != x || Math.Max(z0, b.CellZ) != z) continue;
                        if (b.MinX > maxX || b.MaxX < minX || b.MinZ > maxZ || b.MaxZ < minZ || !test.Passes(item)) continue;
                        results.Add(item);
                    }
        }
        return true;
    }

    private static void Cells(in Bounds box, out int x0, out int z0, out int x1, out int z1)
    {
        Vector3 min = box.Min, max = box.Max;
        x0 = Cell(min.X - CellMargin);
        z0 = Cell(min.Z - CellMargin);
        x1 = Cell(max.X + CellMargin);
        z1 = Cell(max.Z + CellMargin);
    }

    private static int Cell(float v) => GridCells.Cell(v, CellSize);

    /// <summary>The slot of cell (x, z): its place in its tile, so neighbouring cells never share one.</summary>
    private static int Slot(int x, int z) => (x & (TileSide - 1)) * TileSide + (z & (TileSide - 1));
}
