using System.Numerics;

namespace Engine;

/// <summary>
/// Keyframed poses of a model's parts over <see cref="Length"/> seconds, and the events raised along
/// the way. A clip is data: one clip serves every animator whose controller plays it.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();
    private float _length;

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    /// <summary>Seconds; a clip shorter than a frame still plays (its length counts as a tiny positive time).</summary>
    public float Length
    {
        get => _length;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "a clip's length is 0 or more");
            _length = value;
        }
    }

    /// <summary>Played again from the start after the end; otherwise the last pose holds.</summary>
    public bool Loop { get; set; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>In time order; events at the same time keep the order they were added in.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Moves whenever a key is added or replaced, so samples taken before are not used again.</summary>
    internal int KeyVersion { get; private set; }

    internal void KeysChanged() => KeyVersion++;

    /// <summary>Moves when a track or a channel is added, so controllers bind the new parts.</summary>
    internal int StructureVersion { get; private set; }

    internal void StructureChanged()
    {
        StructureVersion++;
        AnimatorController.NoteEdit();
    }

    /// <summary>The length the player divides by: never zero.</summary>
    internal double PlayLength => Math.Max(_length, 1e-4);

    public AnimationTrack GetTrack(string path)
    {
        path ??= string.Empty;
        foreach (var t in _tracks)
            if (t.Path == path) return t;
        return null;
    }

    /// <summary>The track of <paramref name="path"/>, made on first use.</summary>
    public AnimationTrack Track(string path)
    {
        var track = GetTrack(path);
        if (track != null) return track;
        track = new AnimationTrack(this, path ?? string.Empty);
        _tracks.Add(track);
        StructureChanged();
        return track;
    }

    public AnimationClip AddPositionKey(string path, float time, Vector3 localPosition)
    {
        Track(path).AddPositionKey(time, localPosition);
        return this;
    }

    public AnimationClip AddRotationKey(string path, float time, Quaternion localRotation)
    {
        Track(path).AddRotationKey(time, localRotation);
        return this;
    }

    /// <summary>A rotation key given as Euler angles in degrees (see <see cref="MathUtil.Euler(Vector3)"/>).</summary>
    public AnimationClip AddEulerKey(string path, float time, Vector3 localEulerDegrees)
    {
        Track(path).AddRotationKey(time, MathUtil.Euler(localEulerDegrees));
        return this;
    }

    public AnimationClip AddScaleKey(string path, float time, Vector3 localScale)
    {
        Track(path).AddScaleKey(time, localScale);
        return this;
    }

    /// <summary>Raises <paramref name="functionName"/> when playback passes <paramref name="time"/> (clamped into the clip).</summary>
    public AnimationClip AddEvent(float time, string functionName)
    {
        if (string.IsNullOrEmpty(functionName)) throw new ArgumentException("an animation event needs a function name", nameof(functionName));
        if (float.IsNaN(time)) throw new ArgumentOutOfRangeException(nameof(time), $"the time of animation event \"{functionName}\" is not a number");
        var e = new AnimationEvent(Math.Clamp(time, 0f, _length), functionName);
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time) i--;
        _events.Insert(i, e);
        return this;
    }
}
