namespace EventScripts.GameAssets.GameEvents.Base;

/// <summary>
/// The in-memory listener list of an event asset. A raise calls a snapshot, so a listener that adds or
/// removes listeners while the event runs changes the next raise rather than breaking this one; the
/// snapshot is rebuilt only after a change, so steady raising allocates nothing.
/// </summary>
internal sealed class EventListeners<TCallback> where TCallback : Delegate
{
    private readonly List<TCallback> _callbacks = new();
    private TCallback[] _snapshot = Array.Empty<TCallback>();
    private bool _dirty;

    public int Count => _callbacks.Count;

    public void Add(TCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _callbacks.Add(callback);
        _dirty = true;
    }

    // The latest registration goes first, so a listener registered twice and removed once still answers once.
    public void Remove(TCallback callback)
    {
        var index = _callbacks.LastIndexOf(callback);
        if (index < 0) return;
        _callbacks.RemoveAt(index);
        _dirty = true;
    }

    public void Clear()
    {
        _callbacks.Clear();
        _dirty = true;
    }

    public TCallback[] Snapshot()
    {
        if (_dirty)
        {
            _snapshot = _callbacks.ToArray();
            _dirty = false;
        }
        return _snapshot;
    }
}
