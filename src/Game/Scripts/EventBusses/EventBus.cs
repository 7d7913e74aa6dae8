namespace EventBusses;

/// <summary>
/// The bus the root scope shares with every object of a run. It neither logs nor catches: a failing
/// handler fails its publisher, and changing a type's handlers while that type is being published is
/// reported by the list itself once the changing handler returns.
/// </summary>
public class EventBus : IEventBus
{
    // Lists stay in the map once created, even when emptied, so re-subscribing reuses them. Each list is
    // the typed list of its message's handlers, so a publish calls them without a cast per handler.
    private readonly Dictionary<Type, System.Collections.IList> _handlers = new();

    public void Publish<T>(T evt)
    {
        if (!_handlers.TryGetValue(typeof(T), out var list)) return;

        // The live list, not a copy: its enumerator is what notices a subscription change mid-publish.
        foreach (var handler in (List<Action<T>>)list)
            handler(evt);
    }

    public void Subscribe<T>(Action<T> handler)
    {
        if (!_handlers.TryGetValue(typeof(T), out var list))
        {
            list = new List<Action<T>>();
            _handlers.Add(typeof(T), list);
        }

        ((List<Action<T>>)list).Add(handler);
    }

    public void Unsubscribe<T>(Action<T> handler)
    {
        // Delegates compare by target and method, so a handler made afresh from the same method finds its twin.
        if (_handlers.TryGetValue(typeof(T), out var list))
            ((List<Action<T>>)list).Remove(handler);
    }
}
