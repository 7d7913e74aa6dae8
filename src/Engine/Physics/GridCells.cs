namespace Engine;

/// <summary>The cell arithmetic the physics grids share: ground-plane cells of a given size.</summary>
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
}
