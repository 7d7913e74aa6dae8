using System.Numerics;

namespace Engine.UI;

/// <summary>A rectangle in panel space: x to the right, y down, from the panel's top-left corner.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>What an element holds before its first layout.</summary>
    public static readonly Rect Unset = new(float.NaN, float.NaN, float.NaN, float.NaN);

    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);

    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;

    /// <summary>Equal, NaN included: a rectangle still unset has not changed.</summary>
    public bool Same(Rect o) => Same(X, o.X) && Same(Y, o.Y) && Same(Width, o.Width) && Same(Height, o.Height);

    private static bool Same(float a, float b) => a == b || (float.IsNaN(a) && float.IsNaN(b));
}
