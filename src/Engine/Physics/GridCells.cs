namespace Engine;

/// <summary>The cell arithmetic the physics grids share: ground-plane cells of a given size, hashed into a table.</summary>
internal static class GridCells
{
    /// <summary>The cell along one axis; NaN and far-flung values land in the outermost cells rather than overflowing.</summary>
    public static int Cell(float v, float cellSize)
    {
        float c = MathF.Floor(v / cellSize);
        if (!(c > -1e6f)) return -1_000_000;
        if (c > 1e6f) return 1_000_000;
        return (int)c;
    }

    /// <summary>The slot of cell (x, z) in a table whose size is a power of two.</summary>
    public static int Slot(int x, int z, int tableSize) => (int)(((uint)x * 73856093u ^ (uint)z * 19349663u) & (tableSize - 1));
}
