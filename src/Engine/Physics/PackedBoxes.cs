using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Engine;

/// <summary>
/// The step's filed boxes with each of their numbers in an array of its own, so a search tests several
/// neighbours against its box in one go and branches once per handful instead of once per comparison:
/// most neighbours a shot passes in the crowd miss it, and which do is no pattern a guess would learn.
/// Every array runs a handful past the last box, so a handful read from near the end stays inside it.
/// </summary>
internal sealed class PackedBoxes
{
    private static readonly int Lanes = Vector128<float>.Count;

    private float[] _minX = [], _minY = [], _minZ = [], _maxX = [], _maxY = [], _maxZ = [];
    private int[] _index = [], _metUpTo = [], _cellX = [], _cellZ = [];

    /// <summary>Made with room for a small scene's boxes, so its shots coming and going grow nothing.</summary>
    public PackedBoxes() => EnsureCapacity(256);

    /// <summary>Makes room for <paramref name="count"/> boxes; what they held before is written over.</summary>
    public void EnsureCapacity(int count)
    {
        int length = count + Lanes;
        if (_minX.Length >= length) return;
        length = Math.Max(length, _minX.Length * 2);
        _minX = new float[length];
        _minY = new float[length];
        _minZ = new float[length];
        _maxX = new float[length];
        _maxY = new float[length];
        _maxZ = new float[length];
        _index = new int[length];
        _metUpTo = new int[length];
        _cellX = new int[length];
        _cellZ = new int[length];
    }

    public void Set(int at, Vector3 min, Vector3 max, int index, int metUpTo, int cellX, int cellZ)
    {
        _minX[at] = min.X;
        _minY[at] = min.Y;
        _minZ[at] = min.Z;
        _maxX[at] = max.X;
        _maxY[at] = max.Y;
        _maxZ[at] = max.Z;
        _index[at] = index;
        _metUpTo[at] = metUpTo;
        _cellX[at] = cellX;
        _cellZ[at] = cellZ;
    }

    /// <summary>
    /// Adds to <paramref name="results"/> the caller's index of each box from <paramref name="from"/> up to
    /// <paramref name="end"/> that overlaps min-max (touching counts) and is kept for searcher
    /// <paramref name="self"/>: not itself, and not a searcher filed before it.
    /// </summary>
    public void Scan(int from, int end, Vector3 min, Vector3 max, int self, List<int> results) =>
        Scan(from, end, min, max, self, 0, 0, 0, 0, Rule.Any, results);

    /// <summary>As <see cref="Scan(int, int, Vector3, Vector3, int, List{int})"/>, for the boxes filed for cell x, z among those sharing its slot.</summary>
    public void ScanFiledIn(int from, int end, Vector3 min, Vector3 max, int self, int x, int z, List<int> results) =>
        Scan(from, end, min, max, self, x, z, 0, 0, Rule.Filed, results);

    /// <summary>
    /// As <see cref="Scan(int, int, Vector3, Vector3, int, List{int})"/>, for the boxes whose lowest cell and
    /// the search's (<paramref name="x0"/>, <paramref name="z0"/>) meet in cell x, z: each pair is met in one cell only.
    /// </summary>
    public void ScanMeetingIn(int from, int end, Vector3 min, Vector3 max, int self, int x, int z, int x0, int z0, List<int> results) =>
        Scan(from, end, min, max, self, x, z, x0, z0, Rule.Meeting, results);

    private enum Rule : byte { Any, Filed, Meeting }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Scan(int from, int end, Vector3 min, Vector3 max, int self, int x, int z, int x0, int z0, Rule rule, List<int> results)
    {
        if (from >= end) return;
        var loX = Vector128.Create(min.X);
        var loY = Vector128.Create(min.Y);
        var loZ = Vector128.Create(min.Z);
        var hiX = Vector128.Create(max.X);
        var hiY = Vector128.Create(max.Y);
        var hiZ = Vector128.Create(max.Z);
        ref float minX = ref MemoryMarshal.GetArrayDataReference(_minX);
        ref float minY = ref MemoryMarshal.GetArrayDataReference(_minY);
        ref float minZ = ref MemoryMarshal.GetArrayDataReference(_minZ);
        ref float maxX = ref MemoryMarshal.GetArrayDataReference(_maxX);
        ref float maxY = ref MemoryMarshal.GetArrayDataReference(_maxY);
        ref float maxZ = ref MemoryMarshal.GetArrayDataReference(_maxZ);
        for (int k = from; k < end; k += Lanes)
        {
            nuint at = (nuint)k;
            var overlap =
                Vector128.LessThanOrEqual(Vector128.LoadUnsafe(ref minX, at), hiX) &
                Vector128.GreaterThanOrEqual(Vector128.LoadUnsafe(ref maxX, at), loX) &
                Vector128.LessThanOrEqual(Vector128.LoadUnsafe(ref minZ, at), hiZ) &
                Vector128.GreaterThanOrEqual(Vector128.LoadUnsafe(ref maxZ, at), loZ) &
                Vector128.LessThanOrEqual(Vector128.LoadUnsafe(ref minY, at), hiY) &
                Vector128.GreaterThanOrEqual(Vector128.LoadUnsafe(ref maxY, at), loY);
            uint bits = overlap.ExtractMostSignificantBits();
            // Past the end of the run lie other cells' boxes, or nothing.
            if (end - k < Lanes) bits &= (1u << (end - k)) - 1;
            if (bits == 0) continue;
            bits &= Kept(at, self, x, z, x0, z0, rule).ExtractMostSignificantBits();
            while (bits != 0)
            {
                results.Add(_index[k + BitOperations.TrailingZeroCount(bits)]);
                bits &= bits - 1;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector128<int> Kept(nuint at, int self, int x, int z, int x0, int z0, Rule rule)
    {
        var me = Vector128.Create(self);
        var kept = ~Vector128.Equals(Vector128.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(_index), at), me) &
            Vector128.GreaterThanOrEqual(Vector128.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(_metUpTo), at), me);
        if (rule == Rule.Any) return kept;
        var cellX = Vector128.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(_cellX), at);
        var cellZ = Vector128.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(_cellZ), at);
        if (rule == Rule.Meeting)
        {
            cellX = Vector128.Max(cellX, Vector128.Create(x0));
            cellZ = Vector128.Max(cellZ, Vector128.Create(z0));
        }
        return kept & Vector128.Equals(cellX, Vector128.Create(x)) & Vector128.Equals(cellZ, Vector128.Create(z));
    }
}
