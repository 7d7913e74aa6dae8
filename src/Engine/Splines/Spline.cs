using System.Numerics;

namespace Engine;

/// <summary>
/// A smooth curve through control points given in the local space of its object, open or closed.
/// Percents run from 0 to 1 by length along the curve, so equal steps of percent are equal distances;
/// distances are in the object's local units, which are world units while the object is unscaled.
/// The curve is a Catmull-Rom chain: it passes through every point, and a closed one joins its last
/// point back to its first.
/// </summary>
public sealed class Spline : Component
{
    /// <summary>Samples per span for the length table: enough that a 20-unit span is measured to centimetres.</summary>
    private const int SamplesPerSpan = 32;

    public List<Vector3> Points = new();
    public bool IsClosed;

    // The arc-length table, rebuilt from the points on demand; never copied by Instantiate.
    private double[] _lengths;
    private float[] _params;
    private Vector3[] _positions;
    private int _builtFor = -1;

    /// <summary>Length of the whole curve.</summary>
    public double Length
    {
        get
        {
            EnsureTable();
            return _lengths.Length == 0 ? 0.0 : _lengths[^1];
        }
    }

    private int SpanCount => Points.Count < 2 ? 0 : IsClosed ? Points.Count : Points.Count - 1;

    /// <summary>Re-measures the curve after its points changed.</summary>
    public void Rebuild()
    {
        int spans = SpanCount;
        int samples = spans * SamplesPerSpan + 1;
        _lengths = new double[spans == 0 ? 0 : samples];
        _params = new float[_lengths.Length];
        _positions = new Vector3[_lengths.Length];
        _builtFor = Points.Count;
        if (spans == 0) return;
        var previous = PointAt(0f);
        for (int i = 0; i < samples; i++)
        {
            float u = (float)i / SamplesPerSpan;
            var p = PointAt(u);
            _params[i] = u;
            _positions[i] = p;
            _lengths[i] = i == 0 ? 0.0 : _lengths[i - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
    }

    /// <summary>The point at <paramref name="percent"/> (clamped into [0, 1]) with its frame, in world space.</summary>
    public SplineSample Evaluate(double percent)
    {
        EnsureTable();
        percent = Math.Clamp(percent, 0.0, 1.0);
        if (_lengths.Length == 0)
        {
            var only = Points.Count == 1 ? Transform.TransformPoint(Points[0]) : Transform.Position;
            return new SplineSample(percent, only, Transform.Forward, Transform.Up);
        }
        float u = ParamAt(percent * _lengths[^1]);
        var local = PointAt(u);
        var tangent = TangentAt(u);
        var world = Transform.TransformPoint(local);
        var forward = MathUtil.Normalized(Transform.TransformDirection(tangent));
        if (forward == Vector3.Zero) forward = Transform.Forward;
        // The object's up, made square to the curve, so a track on a slope leans with it.
        var up = Transform.Up;
        up = MathUtil.Normalized(up - Vector3.Dot(up, forward) * forward);
        if (up == Vector3.Zero) up = Transform.Forward;
        return new SplineSample(percent, world, forward, up);
    }

    /// <summary>The percent of the curve's point nearest to <paramref name="worldPoint"/>.</summary>
    public double Project(Vector3 worldPoint)
    {
        EnsureTable();
        if (_lengths.Length < 2) return 0.0;
        var local = Transform.InverseTransformPoint(worldPoint);
        double best = 0.0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i + 1 < _positions.Length; i++)
        {
            var a = _positions[i];
            var ab = _positions[i + 1] - a;
            float lengthSquared = ab.LengthSquared();
            float t = lengthSquared <= 0f ? 0f : Math.Clamp(Vector3.Dot(local - a, ab) / lengthSquared, 0f, 1f);
            float distance = Vector3.DistanceSquared(a + ab * t, local);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = _lengths[i] + (_lengths[i + 1] - _lengths[i]) * t;
            }
        }
        return Math.Clamp(best / _lengths[^1], 0.0, 1.0);
    }

    /// <summary>
    /// Goes <paramref name="distance"/> along the curve from <paramref name="from"/> and returns the percent reached.
    /// It stops at 0 and at 1, closed curve or not: crossing the seam of a closed curve is the caller's choice.
    /// </summary>
    public double Travel(double from, float distance, SplineDirection direction, out float moved)
    {
        double total = Length;
        from = Math.Clamp(from, 0.0, 1.0);
        if (total <= 0.0)
        {
            moved = 0f;
            return from;
        }
        double start = from * total;
        double target = Math.Clamp(start + (int)direction * (double)MathF.Abs(distance), 0.0, total);
        moved = (float)Math.Abs(target - start);
        return target / total;
    }

    private void EnsureTable()
    {
        if (_lengths == null || _builtFor != Points.Count) Rebuild();
    }

    /// <summary>The curve parameter (span index plus fraction) at a length along the curve.</summary>
    private float ParamAt(double length)
    {
        int lo = 0, hi = _lengths.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= length) lo = mid;
            else hi = mid;
        }
        double span = _lengths[hi] - _lengths[lo];
        float f = span <= 0.0 ? 0f : (float)Math.Clamp((length - _lengths[lo]) / span, 0.0, 1.0);
        return _params[lo] + (_params[hi] - _params[lo]) * f;
    }

    private Vector3 PointAt(float u)
    {
        Span(u, out var p0, out var p1, out var p2, out var p3, out float t);
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private Vector3 TangentAt(float u)
    {
        Span(u, out var p0, out var p1, out var p2, out var p3, out float t);
        float t2 = t * t;
        var d = 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * t + 3f * (3f * p1 - p0 - 3f * p2 + p3) * t2);
        return d.LengthSquared() > 1e-12f ? d : p2 - p1;
    }

    private void Span(float u, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3, out float t)
    {
        int spans = SpanCount;
        int i = Math.Clamp((int)MathF.Floor(u), 0, spans - 1);
        t = Math.Clamp(u - i, 0f, 1f);
        p0 = Point(i - 1);
        p1 = Point(i);
        p2 = Point(i + 1);
        p3 = Point(i + 2);
    }

    private Vector3 Point(int i)
    {
        int n = Points.Count;
        if (IsClosed) return Points[((i % n) + n) % n];
        if (i < 0) return 2f * Points[0] - Points[1]; // mirrored, so the curve leaves its ends straight
        if (i >= n) return 2f * Points[n - 1] - Points[n - 2];
        return Points[i];
    }
}
