using System.Numerics;

namespace Engine;

/// <summary>
/// Base of everything the world owns. A destroyed object compares equal to null, so game code can
/// keep plain references to enemies and pooled shots and test them with <c>== null</c>.
/// </summary>
public abstract class EngineObject
{
    private static int _nextInstanceId;
    private readonly int _instanceId = Interlocked.Increment(ref _nextInstanceId);
    private string _name = string.Empty;
    internal bool destroyed;
    internal bool destroyQueued;

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>A number unique to this object for the life of the process: tweens and pools use it as an identifier.</summary>
    public int GetInstanceId() => _instanceId;

    /// <summary>True once the world has carried out the destroy.</summary>
    public bool IsDestroyed => destroyed;

    public static bool operator ==(EngineObject a, EngineObject b)
    {
        bool aNull = a is null || a.destroyed;
        bool bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject a, EngineObject b) => !(a == b);

    public static implicit operator bool(EngineObject o) => o is not null && !o.destroyed;

    /// <summary>
    /// Equal to null once destroyed, otherwise only to itself: two destroyed objects are not equal to each
    /// other, so lists and maps never mistake one dead enemy for another.
    /// </summary>
    public override bool Equals(object obj) => obj is null ? destroyed : ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => destroyed ? "null" : $"{_name} ({GetType().Name})";

    // ---- world services reachable from every object, as game code expects ----

    public static T Instantiate<T>(T template) where T : EngineObject
        => World.Required.Instantiate(template, null, null, null, false);

    public static T Instantiate<T>(T template, Transform parent) where T : EngineObject
        => World.Required.Instantiate(template, null, null, parent, false);

    public static T Instantiate<T>(T template, Transform parent, bool worldPositionStays) where T : EngineObject
        => World.Required.Instantiate(template, null, null, parent, worldPositionStays);

    public static T Instantiate<T>(T template, Vector3 position, Quaternion rotation) where T : EngineObject
        => World.Required.Instantiate(template, position, rotation, null, true);

    public static T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform parent) where T : EngineObject
        => World.Required.Instantiate(template, position, rotation, parent, true);

    /// <summary>Destroys at the end of this frame, or at the end of the frame in which <paramref name="delay"/> seconds of game time have passed.</summary>
    public static void Destroy(EngineObject obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        World.Required.Destroy(obj, delay);
    }

    public static void DestroyImmediate(EngineObject obj)
    {
        if (obj is null || obj.destroyed) return;
        World.Required.DestroyImmediate(obj);
    }

    /// <summary>Keeps a root object alive across single-mode scene loads; on a child object it does nothing.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        if (obj is null || obj.destroyed) return;
        World.Required.KeepAcrossLoads(obj);
    }

    public static T FindFirstObjectByType<T>(bool includeInactive = false) where T : class
        => World.Required.FindFirst<T>(includeInactive);

    public static T[] FindObjectsByType<T>(bool includeInactive = false) where T : class
        => World.Required.FindAll<T>(includeInactive);
}
