namespace Engine;

/// <summary>
/// A scene-bound event list: a component raises it, and the scene wires it to the methods that should answer.
/// Copies made by Instantiate start with no listeners, since callbacks are wiring of one scene, not data.
/// </summary>
[Serializable]
public class GameEvent
{
    private readonly List<Action> _listeners = new();
    // Listeners are called from a snapshot, so one that adds or removes listeners while the event runs
    // changes the next raise, not this one; the snapshot is rebuilt only after a change.
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        if (listener == null) throw new ArgumentNullException(nameof(listener));
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke()
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }
        foreach (var listener in _snapshot) listener();
    }
}

/// <summary>A scene-bound event list whose listeners receive one argument.</summary>
[Serializable]
public class GameEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = Array.Empty<Action<T>>();
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        if (listener == null) throw new ArgumentNullException(nameof(listener));
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke(T value)
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }
        foreach (var listener in _snapshot) listener(value);
    }
}
