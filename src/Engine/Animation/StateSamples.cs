namespace Engine;

/// <summary>
/// The tracks of one state sampled at the times asked for in one pass of one world's animators. A crowd
/// that reached the base in a few waves swings in step: a thousand figures show a few dozen times of the
/// attack clip a frame, and each time is sampled once, then copied. A sample is a function of the clip's
/// keys and the time alone, so the copy is the sample, bit for bit.
/// </summary>
internal sealed class StateSamples
{
    private const int FirstCapacity = 16, LargestCapacity = 1024;

    private readonly int _tracks;
    private int[] _times;     // the bits of each entry's time
    private int[] _stamps;    // the stamp each entry was made under; an entry of an older stamp is free
    private PartPose[] _poses; // per entry, one pose per track in the state's order
    private int _stamp;       // moves on every new pass and every edit of the clip's keys
    private int _pass = -1, _keys = -1;
    private int _used;

    internal StateSamples(int tracks)
    {
        _tracks = tracks;
        Allocate(FirstCapacity);
    }

    private void Allocate(int capacity)
    {
        _times = new int[capacity];
        _stamps = new int[capacity];
        _poses = new PartPose[capacity * _tracks];
        _stamp++;
        _used = 0;
    }

    /// <summary>
    /// The entry for <paramref name="time"/> in this pass: true when it holds the samples already, false when
    /// it is the free one to fill (or -1 in <paramref name="entry"/> when the table takes no more this pass).
    /// </summary>
    internal bool Find(int pass, int keys, float time, out int entry)
    {
        if (pass != _pass || keys != _keys)
        {
            _pass = pass;
            _keys = keys;
            _stamp++;
            _used = 0;
        }
        var times = _times;
        if (_used * 2 >= times.Length)
        {
            entry = -1;
            if (times.Length >= LargestCapacity) return false;
            // More times in one pass than ever before: room for twice as many from now on.
            Allocate(times.Length * 2);
            times = _times;
        }
        int bits = BitConverter.SingleToInt32Bits(time);
        int mask = times.Length - 1;
        var stamps = _stamps;
        for (int i = (int)((uint)bits * 2654435769u >> 16) & mask; ; i = (i + 1) & mask)
        {
            if (stamps[i] != _stamp)
            {
                entry = i;
                return false;
            }
            if (times[i] == bits)
            {
                entry = i;
                return true;
            }
        }
    }

    /// <summary>Takes the free entry found for <paramref name="time"/>: the caller fills in its poses, one per track.</summary>
    internal Span<PartPose> Take(int entry, float time)
    {
        _times[entry] = BitConverter.SingleToInt32Bits(time);
        _stamps[entry] = _stamp;
        _used++;
        return _poses.AsSpan(entry * _tracks, _tracks);
    }

    internal ReadOnlySpan<PartPose> Poses(int entry) => _poses.AsSpan(entry * _tracks, _tracks);
}
