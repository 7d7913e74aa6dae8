using System.Numerics;

namespace Engine;

/// <summary>A point of a spline in world space with its frame: forward along the curve, up, and right = normalize(cross(up, forward)).</summary>
public readonly struct SplineSample
{
    public SplineSample(double percent, Vector3 position, Vector3 forward, Vector3 up)
    {
        Percent = percent;
        Position = position;
        Forward = forward;
        Up = up;
        Right = MathUtil.Normalized(Vector3.Cross(up, forward));
    }

    public double Percent { get; }
    public Vector3 Position { get; }
    public Vector3 Forward { get; }
    public Vector3 Up { get; }
    public Vector3 Right { get; }

    /// <summary>The rotation that looks along the curve with its up as up.</summary>
    public Quaternion Rotation => MathUtil.LookRotation(Forward, Up);
}
