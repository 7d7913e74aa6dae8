namespace EventBusses;

/// <summary>
/// The bus the root scope shares with every object of a run. It neither logs nor catches: a failing
/// handler fails its publisher, and changing a type's handlers while that type is being published is
/// reported by the list itself once the changing handler returns.
/// </summary>
public class EventBus : IEventBus
{
    // Lists stay in the map once created, even when emptied, so re-subscribing reuses them.
    private readonly Dictionary<Type, List<Delegate>> _handlers = new();

    public void Publish<T>(T evt)
    {
        if (!_handlers.TryGetValue(typeof(T), out var handlers)) return;

        // The live list, not a copy: its enumerator is what notices a subscription change mid-publish.
        foreach (var handler in handlers)
            ((Action<T>)handler)(evt);
    }

    public void Subscribe<T>(Action<T> handler)
    {
        if (!_handlers.TryGetValue(typeof(T), out var handlers))
        {
            handlers = new List<Delegate>();
            _handlers.Add(typeof(T), handlers);
        }

        handlers.Add(handler);
    }

    public void Unsubscribe<T>(Action<T> handler)
    {
        // Delegates compare by target and method, so a handler made afresh from the same method finds its twin.
        if (_handlers.TryGetValue(typeof(T), out var handlers))
            handlers.Remove(handler);
    }
}
