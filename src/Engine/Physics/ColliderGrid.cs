using System.Numerics;

namespace Engine;

/// <summary>
/// The world's enabled colliders filed by where they stand, over the ground plane (x and z), for queries
/// between steps. Unlike <see cref="BroadPhaseGrid"/>, which is rebuilt wherever it is used, it is kept:
/// a collider is moved from cell to cell only when it crosses a cell border, so a query costs what lies
/// near it, not what the world holds. Cells are hashed into a fixed table; a collision only adds
/// candidates, which the caller's exact test drops. Colliders that would cover many cells (the ground)
/// are kept apart and offered to every query. Each filed collider's box is copied into a dense table, kept
/// up to date at every refile, so a query tells the near from the merely filed nearby without reading
/// the colliders; one that spans several cells is offered only from the cell where its box and the
/// query's lower corners meet, which both cover, so no mark on the collider is needed to offer it once.
/// </summary>
internal sealed class ColliderGrid
{
    private const float CellSize = 4f;
    private const int MaxCellsPerCollider = 64;
    private const int TableSize = 2048; // a power of two
    /// <summary>Boxes count a hair wider than they are, so a shape that touches the edge of a cell is still found there.</summary>
    private const float CellMargin = 1e-3f;

    // Each slot a chain of nodes; freed nodes are kept for the next, so filing allocates only while the
    // world grows.
    private readonly int[] _heads = NewHeads();
    private int[] _nodeItems = new int[256];
    private int[] _nodeNext = new int[256];
    // Each node's collider's layer bit beside it, so a query passes the other layers by without a look at the table of boxes.
    private int[] _nodeLayers = new int[256];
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
    private readonly Stack<int> _freeItems = new();
    private int _itemCount;

    private struct Box
    {
        public float MinX, MinZ, MaxX, MaxZ;
        /// <summary>Its lowest cell each way.</summary>
        public int CellX, CellZ;
        /// <summary>The bit of its object's layer, so a query for some layers passes the others by here.</summary>
        public int LayerBit;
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
            Copy(c, _boxes[c.gridItem].LayerBit);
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
        // The layer is read only when filed anew: an object moved to another layer is unfiled first.
        Copy(c, 1 << c.GameObject.Layer);
        if (everywhere)
        {
            _everywhere.Add(c.gridItem);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                int slot = Slot(x, z);
                // Two cells of one collider may share a slot: filed there once, it is offered there once.
                if (FiledIn(slot, c.gridItem)) continue;
                int node = NewNode();
                _nodeItems[node] = c.gridItem;
                _nodeLayers[node] = _boxes[c.gridItem].LayerBit;
                _nodeNext[node] = _heads[slot];
                _heads[slot] = node;
            }
    }

    private bool FiledIn(int slot, int item)
    {
        // Its nodes go in at the heads of their chains, so one it was given here already is the head.
        int head = _heads[slot];
        return head >= 0 && _nodeItems[head] == item;
    }

    private void Copy(Collider c, int layerBit)
    {
        Vector3 min = c.bounds.Min, max = c.bounds.Max;
        _boxes[c.gridItem] = new Box
        {
            MinX = min.X, MinZ = min.Z, MaxX = max.X, MaxZ = max.Z, CellX = c.cellX0, CellZ = c.cellZ0,
            LayerBit = layerBit,
        };
        _shapes[c.gridItem] = c.shape;
    }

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
            Array.Resize(ref _nodeLayers, _nodeLayers.Length * 2);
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
        int item = c.gridItem;
        _items[item] = null;
        _freeItems.Push(item);
        c.gridItem = -1;
        if (c.filedEverywhere)
        {
            _everywhere.Remove(item);
            return;
        }
        for (int x = c.cellX0; x <= c.cellX1; x++)
            for (int z = c.cellZ0; z <= c.cellZ1; z++)
            {
                int slot = Slot(x, z);
                int previous = -1;
                for (int n = _heads[slot]; n >= 0; previous = n, n = _nodeNext[n])
                {
                    if (_nodeItems[n] != item) continue;
                    if (previous < 0) _heads[slot] = _nodeNext[n];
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

    /// <summary>The shape of the collider a query gave back as <paramref name="item"/>, as it was when last filed or refiled.</summary>
    public ref readonly WorldShape Shape(int item) => ref _shapes[item];

    /// <summary>
    /// Fills <paramref name="results"/> with each filed collider on the layers of <paramref name="layerMask"/>
    /// that may overlap <paramref name="box"/>, by its number for <see cref="Collider(int)"/> (numbers, not
    /// colliders, are cheaper to gather), once and in no particular order; false when the box spans more
    /// cells than the table holds, and the caller had better test every collider. Layers are told apart
    /// here, from the table, because a search for enemies at the base walks past hundreds of shots,
    /// wagons and sensors that it would otherwise read one by one.
    /// </summary>
    public bool Query(in Bounds box, int layerMask, List<int> results)
    {
        results.Clear();
        Cells(box, out int x0, out int z0, out int x1, out int z1);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > TableSize) return false;
        var boxes = _boxes;
        for (int i = 0; i < _everywhere.Count; i++)
        {
            int item = _everywhere[i];
            if ((boxes[item].LayerBit & layerMask) != 0) results.Add(item);
        }
        // The boxes are compared a margin wider on each side, as their cells are reckoned.
        const float margin = 2f * CellMargin;
        float minX = box.Min.X - margin, minZ = box.Min.Z - margin, maxX = box.Max.X + margin, maxZ = box.Max.Z + margin;
        int[] nodeItems = _nodeItems, nodeNext = _nodeNext, nodeLayers = _nodeLayers;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                for (int n = _heads[Slot(x, z)]; n >= 0; n = nodeNext[n])
                {
                    if ((nodeLayers[n] & layerMask) == 0) continue;
                    int item = nodeItems[n];
                    ref var b = ref boxes[item];
                    // Offered from the cell of the corner where both boxes begin (the later of their lowest
                    // cells, each way); any other cell they share, or one hashed into the same slot, passes it by.
                    if (Math.Max(x0, b.CellX) != x || Math.Max(z0, b.CellZ) != z) continue;
                    if (b.MinX > maxX || b.MaxX < minX || b.MinZ > maxZ || b.MaxZ < minZ) continue;
                    results.Add(item);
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

    private static int Slot(int x, int z) => GridCells.Slot(x, z, TableSize);
}
