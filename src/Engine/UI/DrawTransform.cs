using System.Numerics;

namespace Engine.UI;

/// <summary>Panel space to window pixels for one element: its ancestors' scales about their origins, then the panel's own scale.</summary>
internal readonly struct DrawTransform
{
    public readonly float ScaleX, ScaleY, OffsetX, OffsetY;

    public DrawTransform(float scaleX, float scaleY, float offsetX, float offsetY)
    {
        ScaleX = scaleX;
        ScaleY = scaleY;
        OffsetX = offsetX;
        OffsetY = offsetY;
    }

    public static DrawTransform Uniform(float scale) => new(scale, scale, 0f, 0f);

    /// <summary>This transform after a scale about <paramref name="origin"/> (panel space).</summary>
    public DrawTransform ScaledAbout(Vector2 origin, Vector2 scale) =>
        new(ScaleX * scale.X, ScaleY * scale.Y,
            OffsetX + ScaleX * origin.X * (1f - scale.X),
            OffsetY + ScaleY * origin.Y * (1f - scale.Y));

    public Vector2 Apply(Vector2 p) => new(p.X * ScaleX + OffsetX, p.Y * ScaleY + OffsetY);

    public Vector2 Inverse(Vector2 p) => new((p.X - OffsetX) / ScaleX, (p.Y - OffsetY) / ScaleY);

    /// <summary>The rectangle in window pixels; a negative scale (a card turned over) keeps a positive size.</summary>
    public Rect Apply(Rect r)
    {
        var a = Apply(r.Position);
        var b = Apply(new Vector2(r.XMax, r.YMax));
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }
}
