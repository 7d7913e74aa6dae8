using System.Numerics;

namespace Engine;

/// <summary>Which parts of a local pose a track (or a controller, over all its clips) animates.</summary>
[Flags]
public enum AnimatedChannels : byte
{
    None = 0,
    Position = 1,
    Rotation = 2,
    Scale = 4,
}

/// <summary>
/// The keys of one part of the model, addressed by the path of child names below the animator's object
/// ("Body/ArmL"; the empty path is the animator's own object). Values between keys are linear, rotations
/// spherical; before the first key and after the last the nearest key holds.
/// </summary>
public sealed class AnimationTrack
{
    private readonly KeyList<Vector3> _positions = new();
    private readonly KeyList<Quaternion> _rotations = new();
    private readonly KeyList<Vector3> _scales = new();
    private readonly AnimationClip _clip;
    private int _rotationsShareTimes = -1; // 1 when rotations are keyed at the positions' times; -1 until worked out
    private SlerpSpan[] _rotationSpans; // between each rotation key and the next; made on first sample, dropped on an edit

    internal AnimationTrack(AnimationClip clip, string path)
    {
        _clip = clip;
        Path = path;
    }

    public string Path { get; }

    public AnimatedChannels Channels =>
        (_positions.Count > 0 ? AnimatedChannels.Position : 0)
        | (_rotations.Count > 0 ? AnimatedChannels.Rotation : 0)
        | (_scales.Count > 0 ? AnimatedChannels.Scale : 0);

    public int PositionKeyCount => _positions.Count;
    public int RotationKeyCount => _rotations.Count;
    public int ScaleKeyCount => _scales.Count;

    public void AddPositionKey(float time, Vector3 value) => Changed(_positions.Add(time, value));
    public void AddRotationKey(float time, Quaternion value) => Changed(_rotations.Add(time, Quaternion.Normalize(value)));
    public void AddScaleKey(float time, Vector3 value) => Changed(_scales.Add(time, value));

    public Vector3 SamplePosition(float time, Vector3 fallback)
    {
        if (!_positions.Locate(time, out int a, out int b, out float f)) return fallback;
        return Vector3.Lerp(_positions.Values[a], _positions.Values[b], f);
    }

    public Quaternion SampleRotation(float time, Quaternion fallback)
    {
        if (!_rotations.Locate(time, out int a, out int b, out float f)) return fallback;
        return Quaternion.Slerp(_rotations.Values[a], _rotations.Values[b], f);
    }

    public Vector3 SampleScale(float time, Vector3 fallback)
    {
        if (!_scales.Locate(time, out int a, out int b, out float f)) return fallback;
        return Vector3.Lerp(_scales.Values[a], _scales.Values[b], f);
    }

    /// <summary>
    /// Samples every channel the track has into the pose, as the three samplers one by one would. A limb
    /// keyed in position and rotation at the same times, as a stride is, looks its keys up once for both.
    /// </summary>
    internal void SampleInto(float time, ref Vector3 position, ref Quaternion rotation, ref Vector3 scale)
    {
        if (_rotationsShareTimes < 0) _rotationsShareTimes = _positions.SameTimes(_rotations) ? 1 : 0;
        int a, b;
        float f;
        if (_positions.Locate(time, out a, out b, out f))
        {
            position = Vector3.Lerp(_positions.Values[a], _positions.Values[b], f);
            if (_rotationsShareTimes == 1)
                rotation = BlendRotation(a, b, f);
            else if (_rotations.Locate(time, out a, out b, out f))
                rotation = BlendRotation(a, b, f);
        }
        else if (_rotations.Locate(time, out a, out b, out f))
            rotation = BlendRotation(a, b, f);
        if (_scales.Locate(time, out a, out b, out f))
            scale = Vector3.Lerp(_scales.Values[a], _scales.Values[b], f);
    }

    // The plain spherical blend between two rotation keys, with the half that depends only on the keys kept.
    private Quaternion BlendRotation(int a, int b, float f)
    {
        var values = _rotations.Values;
        if (a == b || !SlerpSpan.Exact) return Quaternion.Slerp(values[a], values[b], f);
        var spans = _rotationSpans ?? MakeRotationSpans();
        return spans[a].Sample(values[a], values[b], f);
    }

    // Several worlds may sample one clip at once: each makes the same spans, and whichever array lands is whole.
    private SlerpSpan[] MakeRotationSpans()
    {
        int n = _rotations.Count;
        var values = _rotations.Values;
        var spans = new SlerpSpan[Math.Max(0, n - 1)];
        for (int i = 0; i < spans.Length; i++) spans[i] = SlerpSpan.Between(values[i], values[i + 1]);
        Volatile.Write(ref _rotationSpans, spans);
        return spans;
    }

    // A new channel changes what the controllers using this clip bind; a new key on a known channel does not.
    private void Changed(bool newChannel)
    {
        _rotationsShareTimes = -1;
        _rotationSpans = null;
        _clip.KeysChanged();
        if (newChannel) _clip.StructureChanged();
    }

    private sealed class KeyList<T>
    {
        // Plain arrays with a count, not lists: sampling reads them for every animated part every frame.
        internal float[] Times = Array.Empty<float>();
        internal T[] Values = Array.Empty<T>();

        internal int Count { get; private set; }

        /// <summary>Inserts in time order (a key at an existing time replaces it); true when this was the first key.</summary>
        internal bool Add(float time, T value)
        {
            if (float.IsNaN(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), "key times are 0 or more");
            int n = Count;
            int i = Array.BinarySearch(Times, 0, n, time);
            if (i >= 0)
            {
                Values[i] = value;
                return false;
            }
            i = ~i;
            if (n == Times.Length)
            {
                int size = Math.Max(4, n * 2);
                Array.Resize(ref Times, size);
                Array.Resize(ref Values, size);
            }
            Array.Copy(Times, i, Times, i + 1, n - i);
            Array.Copy(Values, i, Values, i + 1, n - i);
            Times[i] = time;
            Values[i] = value;
            Count = n + 1;
            return n == 0;
        }

        /// <summary>Both lists have keys, all at the same times.</summary>
        internal bool SameTimes<TOther>(KeyList<TOther> other)
        {
            if (Count == 0 || Count != other.Count) return false;
            return Times.AsSpan(0, Count).SequenceEqual(other.Times.AsSpan(0, Count));
        }

        internal bool Locate(float time, out int a, out int b, out float f)
        {
            int n = Count;
            a = b = 0;
            f = 0f;
            if (n == 0) return false;
            var times = Times;
            if (n == 1 || time <= times[0]) return true;
            if (time >= times[n - 1])
            {
                a = b = n - 1;
                return true;
            }
            int lo = 0, hi = n - 1; // times[lo] <= time < times[hi]
            while (hi - lo > 1)
            {
                int mid = (lo + hi) >> 1;
                if (times[mid] <= time) lo = mid;
                else hi = mid;
            }
            a = lo;
            b = hi;
            float span = times[hi] - times[lo];
            f = span > 0f ? (time - times[lo]) / span : 0f;
            return true;
        }
    }
}
