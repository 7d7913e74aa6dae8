using System.Numerics;

namespace Engine;

/// <summary>
/// A position shake: the local position wanders between <c>vibrato</c> points drawn from a fixed hash of
/// the tween's seed (so a headless run replays exactly, and the game's random sequence is left alone),
/// the reach dying away linearly; it ends where it started.
/// </summary>
internal sealed class ShakeTween : SwingTween
{
    private readonly Vector3 _strength;
    private readonly uint _seed;

    public ShakeTween(Transform transform, Vector3 strength, float duration, int vibrato, uint seed) : base(transform, duration, vibrato)
    {
        _strength = strength;
        _seed = seed;
    }

    /// <summary>The local position it started from, and returns to.</summary>
    internal Vector3 StartPosition => From;

    protected override Vector3 Swung(Transform transform) => transform.LocalPosition;

    protected override void Swing(Transform transform, Vector3 value) => transform.LocalPosition = value;

    protected override Vector3 Offset(float eased)
    {
        float x = eased * Vibrato;
        int k = (int)x;
        float f = x - k;
        f = f * f * (3f - 2f * f);
        var offset = Vector3.Lerp(Point(k), Point(k + 1), f);
        return offset * _strength * (1f - eased);
    }

    // Point 0 is the rest position, so the shake starts without a jump.
    private Vector3 Point(int k) => k == 0 ? Vector3.Zero : new Vector3(Hash(k, 0), Hash(k, 1), Hash(k, 2));

    private float Hash(int k, int axis)
    {
        uint h = _seed * 0x9E3779B1u ^ (uint)k * 0x85EBCA77u ^ (uint)axis * 0xC2B2AE3Du;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return h / (float)uint.MaxValue * 2f - 1f;
    }
}
