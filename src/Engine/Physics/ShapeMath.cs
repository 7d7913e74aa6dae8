using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Exact overlap tests between spheres, capsules and oriented boxes, point distances, and a swept-ball
/// cast. Triggers and queries use these; solid contacts are the solver's.
/// </summary>
internal static class ShapeMath
{
    private const float ParallelEpsilon = 1e-6f;

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        switch (a.Kind)
        {
            case ShapeKind.Sphere:
                return OverlapsSphere(b, a.Center, a.Radius);
            case ShapeKind.Capsule:
                if (b.Kind == ShapeKind.Sphere) return OverlapsSphere(a, b.Center, b.Radius);
                a.Segment(out var a0, out var a1);
                if (b.Kind == ShapeKind.Capsule)
                {
                    b.Segment(out var b0, out var b1);
                    float r = a.Radius + b.Radius;
                    return SegmentSegmentDistanceSquared(a0, a1, b0, b1) <= r * r;
                }
                return SegmentWithinBox(a0, a1, b, a.Radius);
            default:
                if (b.Kind == ShapeKind.Box) return BoxesOverlap(a, b);
                return Overlaps(b, a);
        }
    }

    /// <summary>
    /// The same answer as <see cref="Overlaps(in WorldShape, in WorldShape)"/>, from frames worked out
    /// beforehand (<see cref="ShapeFrame.Of"/>), for shapes each tested against many others.
    /// </summary>
    public static bool Overlaps(in WorldShape a, in ShapeFrame fa, in WorldShape b, in ShapeFrame fb)
    {
        switch (a.Kind)
        {
            case ShapeKind.Sphere:
                return OverlapsSphere(b, fb, a.Center, a.Radius);
            case ShapeKind.Capsule:
                if (b.Kind == ShapeKind.Sphere) return OverlapsSphere(a, fa, b.Center, b.Radius);
                if (b.Kind == ShapeKind.Capsule)
                {
                    float r = a.Radius + b.Radius;
                    return SegmentSegmentDistanceSquared(fa.First, fa.Second, fb.First, fb.Second) <= r * r;
                }
                return SegmentWithinBox(fa.First, fa.Second, b, a.Radius);
            default:
                if (b.Kind == ShapeKind.Box) return BoxesOverlap(a, fa, b, fb);
                return Overlaps(b, fb, a, fa);
        }
    }

    private static bool OverlapsSphere(in WorldShape s, in ShapeFrame fs, Vector3 center, float radius)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere: return RoundMeetsSphere(s.Center, s.Center, false, s.Radius, center, radius);
            case ShapeKind.Capsule: return RoundMeetsSphere(fs.First, fs.Second, true, s.Radius, center, radius);
            default: return PointBoxDistanceSquared(s, center) <= radius * radius;
        }
    }

    /// <summary>
    /// Whether a ball (around <paramref name="a"/>) or a capsule (round the segment from <paramref name="a"/> to
    /// <paramref name="b"/>) of <paramref name="shapeRadius"/> meets a sphere: the sums every sphere search
    /// makes, kept in one place so that searches on kept shapes answer exactly as those on whole ones.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool RoundMeetsSphere(Vector3 a, Vector3 b, bool segment, float shapeRadius, Vector3 center, float radius)
    {
        float sum = shapeRadius + radius;
        var nearest = segment ? ClosestOnSegment(center, a, b) : a;
        return Vector3.DistanceSquared(nearest, center) <= sum * sum;
    }

    public static bool OverlapsSphere(in WorldShape s, Vector3 center, float radius)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return RoundMeetsSphere(s.Center, s.Center, false, s.Radius, center, radius);
            case ShapeKind.Capsule:
            {
                s.Segment(out var a, out var b);
                return RoundMeetsSphere(a, b, true, s.Radius, center, radius);
            }
            default:
                return PointBoxDistanceSquared(s, center) <= radius * radius;
        }
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Squared distance between segments p1-q1 and p2-q2.</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= ParallelEpsilon && e <= ParallelEpsilon) return r.LengthSquared();
        if (a <= ParallelEpsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= ParallelEpsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > ParallelEpsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    private static Vector3 ToBoxSpace(in WorldShape box, Vector3 p) => Vector3.Transform(p - box.Center, Quaternion.Conjugate(box.Rotation));

    public static float PointBoxDistanceSquared(in WorldShape box, Vector3 p)
    {
        var local = ToBoxSpace(box, p);
        return Vector3.DistanceSquared(local, Vector3.Clamp(local, -box.HalfExtents, box.HalfExtents));
    }

    /// <summary>
    /// Squared distance between a segment and a box. The distance to a convex set is convex along the
    /// segment, so a golden-section search finds its minimum to float precision.
    /// </summary>
    public static float SegmentBoxDistanceSquared(Vector3 a, Vector3 b, in WorldShape box) =>
        SegmentBoxSearch(ToBoxSpace(box, a), ToBoxSpace(box, b), box.HalfExtents, float.NegativeInfinity);

    /// <summary>
    /// Whether segment a-b comes within <paramref name="radius"/> of the box: the same answer as comparing
    /// <see cref="SegmentBoxDistanceSquared"/>, got sooner. A segment clear of the box along one of its
    /// axes by more than the radius is out of reach at once, and the search stops once it is near enough.
    /// </summary>
    public static bool SegmentWithinBox(Vector3 a, Vector3 b, in WorldShape box, float radius)
    {
        var la = ToBoxSpace(box, a);
        var h = box.HalfExtents;
        // A body standing in a zone nearly always has an end in reach, and that settles it as the whole test
        // would: the whole segment is never further clear of the box along an axis than that end is, and the
        // search starts from the nearer end.
        if (LocalBoxDistanceSquared(la, h) <= radius * radius) return true;
        var lb = ToBoxSpace(box, b);
        var gap = Vector3.Max(Vector3.Min(la, lb) - h, -h - Vector3.Max(la, lb));
        // The slack keeps rounding on the side of searching.
        // The root of the larger square is the larger length, to the last bit: one root instead of two.
        float slack = 1e-5f * (1f + MathF.Sqrt(MathF.Max(la.LengthSquared(), lb.LengthSquared())));
        if (MathF.Max(gap.X, MathF.Max(gap.Y, gap.Z)) > radius + slack) return false;
        return SegmentBoxSearch(la, lb, h, radius * radius) <= radius * radius;
    }

    /// <summary>
    /// The least squared distance from the box (half sizes <paramref name="h"/>, in its own space) to the
    /// segment, by a golden-section search along it; it gives up searching once the best found is at most
    /// <paramref name="enough"/>. The best found never grows from one round to the next, so stopping
    /// there tells the same as searching to the end about whether the distance is within it.
    /// </summary>
    private static float SegmentBoxSearch(Vector3 la, Vector3 lb, Vector3 h, float enough)
    {
        float best = MathF.Min(LocalBoxDistanceSquared(la, h), LocalBoxDistanceSquared(lb, h));
        if (best == 0f || best <= enough) return best;
        const float g = 0.381966f;
        float lo = 0f, hi = 1f;
        float m1 = lo + g * (hi - lo), m2 = hi - g * (hi - lo);
        float f1 = LocalBoxDistanceSquared(Vector3.Lerp(la, lb, m1), h);
        float f2 = LocalBoxDistanceSquared(Vector3.Lerp(la, lb, m2), h);
        for (int i = 0; i < 48 && hi - lo > 1e-7f; i++)
        {
            if (MathF.Min(f1, f2) <= enough) break;
            if (f1 <= f2)
            {
                hi = m2; m2 = m1; f2 = f1;
                m1 = lo + g * (hi - lo);
                f1 = LocalBoxDistanceSquared(Vector3.Lerp(la, lb, m1), h);
            }
            else
            {
                lo = m1; m1 = m2; f1 = f2;
                m2 = hi - g * (hi - lo);
                f2 = LocalBoxDistanceSquared(Vector3.Lerp(la, lb, m2), h);
            }
        }
        return MathF.Min(best, MathF.Min(f1, f2));
    }

    private static float LocalBoxDistanceSquared(Vector3 local, Vector3 half) =>
        Vector3.DistanceSquared(local, Vector3.Clamp(local, -half, half));

    /// <summary>Separating-axis test of two oriented boxes: three face axes of each and the nine edge-edge axes.</summary>
    public static bool BoxesOverlap(in WorldShape a, in WorldShape b) => BoxesOverlap(a, ShapeFrame.Of(a), b, ShapeFrame.Of(b));

    /// <summary>The separating-axis test of two oriented boxes whose axes are at hand in their frames.</summary>
    // Written out axis by axis: a crowd's wagons and sensors ask this thousands of times a step, and held
    // in locals the axes and their products stay in registers instead of going through memory.
    private static bool BoxesOverlap(in WorldShape a, in ShapeFrame fa, in WorldShape b, in ShapeFrame fb)
    {
        var a0 = fa.First;
        var a1 = fa.Second;
        var a2 = fa.Third;
        var b0 = fb.First;
        var b1 = fb.Second;
        var b2 = fb.Third;
        float ha0 = a.HalfExtents.X, hb0 = b.HalfExtents.X;
        float ha1 = a.HalfExtents.Y, hb1 = b.HalfExtents.Y;
        float ha2 = a.HalfExtents.Z, hb2 = b.HalfExtents.Z;
        float r00 = Vector3.Dot(a0, b0), s00 = MathF.Abs(r00) + ParallelEpsilon;
        float r01 = Vector3.Dot(a0, b1), s01 = MathF.Abs(r01) + ParallelEpsilon;
        float r02 = Vector3.Dot(a0, b2), s02 = MathF.Abs(r02) + ParallelEpsilon;
        float r10 = Vector3.Dot(a1, b0), s10 = MathF.Abs(r10) + ParallelEpsilon;
        float r11 = Vector3.Dot(a1, b1), s11 = MathF.Abs(r11) + ParallelEpsilon;
        float r12 = Vector3.Dot(a1, b2), s12 = MathF.Abs(r12) + ParallelEpsilon;
        float r20 = Vector3.Dot(a2, b0), s20 = MathF.Abs(r20) + ParallelEpsilon;
        float r21 = Vector3.Dot(a2, b1), s21 = MathF.Abs(r21) + ParallelEpsilon;
        float r22 = Vector3.Dot(a2, b2), s22 = MathF.Abs(r22) + ParallelEpsilon;
        var d = b.Center - a.Center;
        float t0 = Vector3.Dot(d, a0), t1 = Vector3.Dot(d, a1), t2 = Vector3.Dot(d, a2);

        if (MathF.Abs(t0) > ha0 + (hb0 * s00 + hb1 * s01 + hb2 * s02)) return false;
        if (MathF.Abs(t1) > ha1 + (hb0 * s10 + hb1 * s11 + hb2 * s12)) return false;
        if (MathF.Abs(t2) > ha2 + (hb0 * s20 + hb1 * s21 + hb2 * s22)) return false;
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > (ha0 * s00 + ha1 * s10 + ha2 * s20) + hb0) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > (ha0 * s01 + ha1 * s11 + ha2 * s21) + hb1) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > (ha0 * s02 + ha1 * s12 + ha2 * s22) + hb2) return false;
        if (MathF.Abs(t2 * r10 - t1 * r20) > (ha1 * s20 + ha2 * s10) + (hb1 * s02 + hb2 * s01)) return false;
        if (MathF.Abs(t2 * r11 - t1 * r21) > (ha1 * s21 + ha2 * s11) + (hb2 * s00 + hb0 * s02)) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > (ha1 * s22 + ha2 * s12) + (hb0 * s01 + hb1 * s00)) return false;
        if (MathF.Abs(t0 * r20 - t2 * r00) > (ha2 * s00 + ha0 * s20) + (hb1 * s12 + hb2 * s11)) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > (ha2 * s01 + ha0 * s21) + (hb2 * s10 + hb0 * s12)) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > (ha2 * s02 + ha0 * s22) + (hb0 * s11 + hb1 * s10)) return false;
        if (MathF.Abs(t1 * r00 - t0 * r10) > (ha0 * s10 + ha1 * s00) + (hb1 * s22 + hb2 * s21)) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > (ha0 * s11 + ha1 * s01) + (hb2 * s20 + hb0 * s22)) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > (ha0 * s12 + ha1 * s02) + (hb0 * s21 + hb1 * s20)) return false;
        return true;
    }

    /// <summary>
    /// Distance from <paramref name="p"/> to the shape (0 inside), the nearest point of its surface and the
    /// outward normal there.
    /// </summary>
    public static float Distance(in WorldShape s, Vector3 p, out Vector3 surface, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return RoundDistance(s.Center, s.Radius, p, out surface, out normal);
            case ShapeKind.Capsule:
                s.Segment(out var a, out var b);
                return RoundDistance(ClosestOnSegment(p, a, b), s.Radius, p, out surface, out normal);
            default:
                return BoxDistance(s, p, out surface, out normal);
        }
    }

    private static float RoundDistance(Vector3 core, float radius, Vector3 p, out Vector3 surface, out Vector3 normal)
    {
        var v = p - core;
        float len = v.Length();
        normal = len > 1e-6f ? v / len : Vector3.UnitY;
        surface = core + normal * radius;
        return MathF.Max(0f, len - radius);
    }

    private static float BoxDistance(in WorldShape box, Vector3 p, out Vector3 surface, out Vector3 normal)
    {
        var local = ToBoxSpace(box, p);
        var h = box.HalfExtents;
        var clamped = Vector3.Clamp(local, -h, h);
        var diff = local - clamped;
        float d = diff.Length();
        if (d > 1e-7f)
        {
            normal = Vector3.Transform(diff / d, box.Rotation);
            surface = box.Center + Vector3.Transform(clamped, box.Rotation);
            return d;
        }
        // Inside: the nearest face is the way out.
        float gx = h.X - MathF.Abs(local.X), gy = h.Y - MathF.Abs(local.Y), gz = h.Z - MathF.Abs(local.Z);
        Vector3 n;
        if (gx <= gy && gx <= gz) { n = new Vector3(local.X < 0f ? -1f : 1f, 0f, 0f); local.X = n.X * h.X; }
        else if (gy <= gz) { n = new Vector3(0f, local.Y < 0f ? -1f : 1f, 0f); local.Y = n.Y * h.Y; }
        else { n = new Vector3(0f, 0f, local.Z < 0f ? -1f : 1f); local.Z = n.Z * h.Z; }
        normal = Vector3.Transform(n, box.Rotation);
        surface = box.Center + Vector3.Transform(local, box.Rotation);
        return 0f;
    }

    /// <summary>
    /// Moves a ball of <paramref name="radius"/> from <paramref name="from"/> to <paramref name="to"/> and
    /// reports the first touch: the fraction of the way, the touched point of the shape and its normal. The
    /// ball advances by its distance to the shape each time, which can never skip past a convex shape.
    /// </summary>
    public static bool Cast(in WorldShape s, Vector3 from, Vector3 to, float radius, out float fraction, out Vector3 point, out Vector3 normal)
    {
        const float touch = 1e-4f;
        var path = to - from;
        float length = path.Length();
        fraction = 0f;
        float gap = Distance(s, from, out point, out normal) - radius;
        if (gap <= touch) return true;
        if (length < 1e-9f) return false;
        for (int i = 0; i < 64; i++)
        {
            fraction += gap / length;
            if (fraction > 1f) return false;
            gap = Distance(s, from + path * fraction, out point, out normal) - radius;
            if (gap <= touch) return true;
        }
        return gap <= touch * 10f;
    }
}
