using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// The large opaque convex solids a camera sees from outside in one pass, as planes in the world, and the
/// test of whether a box lies wholly inside one of them, where nothing of it can show. Only solids of at
/// least <see cref="MinSize"/> on every side count (the parts of a figure are solids too, but hide little),
/// at most <see cref="MaxOccluders"/> of them. A fight's sparks and a crowd's parts are tested by the thousand
/// a frame, most of them near no occluder but within the box round them all (the arena's walls are occluders
/// too), so each axis is cut into slabs that know which occluders reach into them: a box is looked at only
/// against the occluders that reach both its corners' slabs on every axis, the only ones that can hold it.
/// </summary>
internal sealed class Occluders
{
    public const float MinSize = 1f;
    /// <summary>
    /// Meshes shorter than this on a side are not looked at as occluders however they are scaled: the parts
    /// of a crowd are solids too, and sizing each of them up every frame cost more than the few it would find.
    /// </summary>
    public const float MinMeshSide = MinSize * 0.5f;
    public const int MaxOccluders = 32;
    /// <summary>
    /// Boxes must clear a face the camera looks at by this much, so one lying flush against it still draws.
    /// A face turned away may be touched: a figure standing on a hall's floor is seen, if at all, through the
    /// hall's nearer faces.
    /// </summary>
    private const float Clearance = 1e-3f;
    /// <summary>Slabs each axis of the box round every occluder is cut into.</summary>
    private const int Slabs = 32;

    private readonly Vector4[] _planes = new Vector4[MaxOccluders * ConvexSolid.MaxPlanes];
    /// <summary>
    /// Per plane: the farthest a box may reach towards its outside and still count as inside it. A face the
    /// camera is outside of must be cleared by <see cref="Clearance"/>: the greatest reach short of that, so one
    /// comparison serves faces of both kinds.
    /// </summary>
    private readonly float[] _limits = new float[MaxOccluders * ConvexSolid.MaxPlanes];
    private readonly int[] _planeCounts = new int[MaxOccluders];
    private readonly Vector3[] _mins = new Vector3[MaxOccluders], _maxes = new Vector3[MaxOccluders];
    /// <summary>The box round every occluder: most parts lie outside it and need no further look.</summary>
    private Vector3 _allMin, _allMax;
    /// <summary>Per axis (x, y, z one after the other) and slab, the occluders reaching into it, one bit each.</summary>
    private readonly uint[] _slabs = new uint[3 * Slabs];
    private Vector3 _slabsPerUnit;
    private bool _slabsStale;
    private Vector3 _eye;
    private float _nearReach;

    public int Count { get; private set; }

    /// <summary>Starts a pass for <paramref name="camera"/> with a picture of <paramref name="aspect"/>; an orthographic one gets no occluders.</summary>
    public void Begin(Camera camera, float aspect)
    {
        Count = 0;
        _slabsStale = true;
        _eye = camera.Transform.Position;
        if (camera.Orthographic)
        {
            _nearReach = float.PositiveInfinity;
            return;
        }
        // The corners of the near plane lie this far from the eye at most: a solid farther away than that
        // cannot be cut open by it.
        float near = MathF.Max(camera.NearClip, 1e-4f);
        float tan = MathF.Tan(Math.Clamp(camera.FieldOfView, 0.01f, 179f) * MathUtil.Deg2Rad * 0.5f);
        _nearReach = near * MathF.Sqrt(1f + tan * tan * (1f + aspect * aspect)) * 2f;
    }

    /// <summary>Counts <paramref name="solid"/>, placed by <paramref name="localToWorld"/>, as an occluder if it is large, seen from outside and room is left.</summary>
    public void TryAdd(ConvexSolid solid, in Matrix4x4 localToWorld, Vector3 localMin, Vector3 localMax)
    {
        if (Count == MaxOccluders || float.IsPositiveInfinity(_nearReach)) return;
        var (centre, extent) = WorldBox(localToWorld, localMin, localMax);
        if (extent.X * 2f < MinSize || extent.Y * 2f < MinSize || extent.Z * 2f < MinSize) return;
        if (!Matrix4x4.Invert(localToWorld, out var inverse)) return;

        int at = Count * ConvexSolid.MaxPlanes;
        var t = localToWorld.Translation;
        float outside = float.NegativeInfinity;
        var planes = solid.Planes;
        for (int i = 0; i < planes.Length; i++)
        {
            var p = planes[i];
            // Row vectors: a world point y is (x - t) A^-1 in the mesh, so the face's normal turns by A^-1's rows.
            var n = new Vector3(
                inverse.M11 * p.X + inverse.M12 * p.Y + inverse.M13 * p.Z,
                inverse.M21 * p.X + inverse.M22 * p.Y + inverse.M23 * p.Z,
                inverse.M31 * p.X + inverse.M32 * p.Y + inverse.M33 * p.Z);
            float length = n.Length();
            if (length < 1e-12f || !float.IsFinite(length)) return;
            float d = (p.W + Vector3.Dot(n, t)) / length;
            n /= length;
            _planes[at + i] = new Vector4(n, d);
            float above = Vector3.Dot(n, _eye) - d;
            _limits[at + i] = above > 0f ? MathF.BitDecrement(d - Clearance) : d;
            outside = MathF.Max(outside, above);
        }
        // The eye's height above the face it is farthest outside of is at most its distance to the solid.
        if (outside <= _nearReach) return;
        _planeCounts[Count] = planes.Length;
        _mins[Count] = centre - extent;
        _maxes[Count] = centre + extent;
        _allMin = Count == 0 ? _mins[Count] : Vector3.Min(_allMin, _mins[Count]);
        _allMax = Count == 0 ? _maxes[Count] : Vector3.Max(_allMax, _maxes[Count]);
        Count++;
        _slabsStale = true;
    }

    /// <summary>Whether the box <paramref name="localMin"/> to <paramref name="localMax"/>, placed by <paramref name="localToWorld"/>, lies wholly inside an occluder.</summary>
    public bool Hides(in Matrix4x4 localToWorld, Vector3 localMin, Vector3 localMax)
    {
        if (Count == 0) return false;
        var (centre, extent) = WorldBox(localToWorld, localMin, localMax);
        return Hides(centre, extent);
    }

    /// <summary>Whether the world-aligned box round <paramref name="centre"/>, <paramref name="extent"/> to each side, lies wholly inside an occluder.</summary>
    public bool Hides(Vector3 centre, Vector3 extent)
    {
        if (Count == 0) return false;
        var min = centre - extent;
        var max = centre + extent;
        if (!Within(min, max, _allMin, _allMax)) return false;
        if (_slabsStale) FillSlabs();
        uint candidates = Reaching(min, max);
        while (candidates != 0)
        {
            int o = BitOperations.TrailingZeroCount(candidates);
            candidates &= candidates - 1;
            if (!Within(min, max, _mins[o], _maxes[o])) continue;
            int at = o * ConvexSolid.MaxPlanes, count = _planeCounts[o];
            bool inside = true;
            for (int i = 0; i < count && inside; i++)
            {
                var p = _planes[at + i];
                var n = new Vector3(p.X, p.Y, p.Z);
                float reach = Vector3.Dot(n, centre) + MathF.Abs(n.X) * extent.X + MathF.Abs(n.Y) * extent.Y + MathF.Abs(n.Z) * extent.Z;
                inside = reach <= _limits[at + i];
            }
            if (inside) return true;
        }
        return false;
    }

    /// <summary>
    /// The occluders reaching into the slabs of both <paramref name="min"/> and <paramref name="max"/> on every
    /// axis: the slabs of all three axes at once, as <see cref="SlabOf"/> finds them one by one (a fight's sparks ask it by the thousand).
    /// </summary>
    private uint Reaching(Vector3 min, Vector3 max)
    {
        var low = (min - _allMin) * _slabsPerUnit;
        var high = (max - _allMin) * _slabsPerUnit;
        var slabs = _slabs;
        return slabs[Slab(low.X)] & slabs[Slab(high.X)]
            & slabs[Slabs + Slab(low.Y)] & slabs[Slabs + Slab(high.Y)]
            & slabs[2 * Slabs + Slab(low.Z)] & slabs[2 * Slabs + Slab(high.Z)];
    }

    private static int Slab(float slabsIn) => Math.Clamp((int)slabsIn, 0, Slabs - 1);

    private int SlabOf(Vector3 point, int axis) =>
        Math.Clamp((int)((point[axis] - _allMin[axis]) * _slabsPerUnit[axis]), 0, Slabs - 1);

    /// <summary>Marks each occluder in the slabs its box reaches into, on every axis.</summary>
    private void FillSlabs()
    {
        _slabsStale = false;
        Array.Clear(_slabs);
        var size = _allMax - _allMin;
        // A flat box round them all (every occluder standing on one floor, say) is one slab thick.
        _slabsPerUnit = new Vector3(
            size.X > 0f ? Slabs / size.X : 0f,
            size.Y > 0f ? Slabs / size.Y : 0f,
            size.Z > 0f ? Slabs / size.Z : 0f);
        for (int o = 0; o < Count; o++)
            for (int axis = 0; axis < 3; axis++)
            {
                int from = SlabOf(_mins[o], axis), to = SlabOf(_maxes[o], axis);
                for (int slab = from; slab <= to; slab++) _slabs[axis * Slabs + slab] |= 1u << o;
            }
    }

    private static bool Within(Vector3 min, Vector3 max, Vector3 outerMin, Vector3 outerMax) =>
        min.X >= outerMin.X && min.Y >= outerMin.Y && min.Z >= outerMin.Z
        && max.X <= outerMax.X && max.Y <= outerMax.Y && max.Z <= outerMax.Z;

    /// <summary>The world-aligned box round a placed local box, as its centre and half size.</summary>
    private static (Vector3 Centre, Vector3 Extent) WorldBox(in Matrix4x4 m, Vector3 localMin, Vector3 localMax)
    {
        var c = (localMin + localMax) * 0.5f;
        var e = (localMax - localMin) * 0.5f;
        var centre = Vector3.Transform(c, m);
        var extent = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return (centre, extent);
    }
}
