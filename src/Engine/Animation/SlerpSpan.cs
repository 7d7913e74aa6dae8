using System.Numerics;

namespace Engine;

/// <summary>
/// The part of a spherical blend between two neighbouring rotation keys that does not depend on where
/// between them the sample falls: worked out once per pair of keys, so sampling a limb costs two sines
/// where the plain blend costs an arc cosine and three. The result is the plain blend's, bit for bit;
/// where this machine's arithmetic would not give exactly that, every sample takes the plain blend.
/// </summary>
internal readonly struct SlerpSpan
{
    private readonly float _omega, _inverseSin;
    private readonly bool _flip, _near;

    private SlerpSpan(float omega, float inverseSin, bool flip, bool near)
    {
        _omega = omega;
        _inverseSin = inverseSin;
        _flip = flip;
        _near = near;
    }

    /// <summary>Whether the spans reproduce <see cref="Quaternion.Slerp"/> here; tried once on pairs that take each of its paths.</summary>
    internal static readonly bool Exact = Probe();

    internal static SlerpSpan Between(Quaternion a, Quaternion b)
    {
        float cos = (a.X * b.X + a.Y * b.Y) + (a.Z * b.Z + a.W * b.W);
        bool flip = false;
        if (cos < 0f)
        {
            flip = true;
            cos = -cos;
        }
        // Keys this close blend along the straight line, as the plain blend does.
        if (cos > 1f - 1e-6f) return new SlerpSpan(0f, 0f, flip, near: true);
        float omega = MathF.Acos(cos);
        return new SlerpSpan(omega, 1 / MathF.Sin(omega), flip, near: false);
    }

    internal Quaternion Sample(Quaternion a, Quaternion b, float amount)
    {
        float s1, s2;
        if (_near)
        {
            s1 = 1f - amount;
            s2 = _flip ? -amount : amount;
        }
        else
        {
            s1 = MathF.Sin((1f - amount) * _omega) * _inverseSin;
            float w = MathF.Sin(amount * _omega) * _inverseSin;
            s2 = _flip ? -w : w;
        }
        return new Quaternion(a.X * s1 + b.X * s2, a.Y * s1 + b.Y * s2, a.Z * s1 + b.Z * s2, a.W * s1 + b.W * s2);
    }

    private static bool Probe()
    {
        var turn = Quaternion.Normalize(new Quaternion(0.3f, -0.5f, 0.1f, 0.8f));
        var other = Quaternion.Normalize(new Quaternion(-0.6f, 0.2f, 0.7f, 0.1f));
        var close = Quaternion.Normalize(turn * Quaternion.CreateFromYawPitchRoll(0.0007f, 0f, 0f));
        var pairs = new[] { (turn, other), (turn, -other), (turn, close), (turn, -close), (turn, turn), (other, Quaternion.Identity) };
        foreach (var (a, b) in pairs)
        {
            var span = Between(a, b);
            foreach (float amount in new[] { 0f, 0.137f, 0.5f, 0.861f, 1f })
                if (!SameBits(span.Sample(a, b, amount), Quaternion.Slerp(a, b, amount))) return false;
        }
        return true;
    }

    private static bool SameBits(Quaternion a, Quaternion b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
           && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
           && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
           && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);
}
