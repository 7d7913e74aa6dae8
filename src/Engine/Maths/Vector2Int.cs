namespace Engine;

/// <summary>A size or a grid position in whole units, such as a texture's pixels.</summary>
public readonly record struct Vector2Int(int X, int Y)
{
    public static readonly Vector2Int Zero = new(0, 0);
}
