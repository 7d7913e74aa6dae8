using System.Runtime.CompilerServices;

namespace EventBusses;

/// <summary>
/// The bus the root scope shares with every object of a run. It neither logs nor catches: a failing
/// handler fails its publisher, and changing a type's handlers while that type is being published is
/// reported once the changing handler returns.
/// </summary>
public class EventBus : IEventBus, IEventBusBySender
{
    // Lists stay in the map once created, even when emptied, so re-subscribing reuses them. Each is the
    // typed list of its message's handlers, so a publish calls them without a cast per handler.
    private readonly Dictionary<Type, System.Collections.IList> _handlers = new();
    // The same lists by a number each message type gets the first time any bus meets it: every hit
    // publishes a property change, and a look-up by type cost more than the call to a handler.
    private System.Collections.IList[] _byNumber = Array.Empty<System.Collections.IList>();
    private static int _numberedTypes;

    private static class TypeNumber<T>
    {
        public static readonly int Value = Interlocked.Increment(ref _numberedTypes) - 1;
    }

    public void Publish<T>(T evt)
    {
        int number = TypeNumber<T>.Value;
        var lists = _byNumber;
        if ((uint)number >= (uint)lists.Length || lists[number] is not { } list) return;
        Unsafe.As<HandlerList<T>>(list).Publish(evt);
    }

    /// <summary>
    /// A count that moves on whenever a handler of <typeparamref name="T"/> is subscribed or unsubscribed: a
    /// sender that publishes again and again can ask <see cref="WouldReach"/> once and trust the answer
    /// until the count moves.
    /// </summary>
    public int HandlerChanges<T>()
    {
        int number = TypeNumber<T>.Value;
        var lists = _byNumber;
        if ((uint)number >= (uint)lists.Length || lists[number] is not { } list) return 0;
        return Unsafe.As<HandlerList<T>>(list).Changes;
    }

    /// <summary>Whether publishing <paramref name="evt"/> now would call any handler.</summary>
    public bool WouldReach<T>(T evt)
    {
        int number = TypeNumber<T>.Value;
        var lists = _byNumber;
        if ((uint)number >= (uint)lists.Length || lists[number] is not { } list) return false;
        return Unsafe.As<HandlerList<T>>(list).Reaches(evt);
    }

    public void Subscribe<T>(Action<T> handler) => ListOf<T>().Subscribe(handler);

    public void Unsubscribe<T>(Action<T> handler)
    {
        // Delegates compare by target and method, so a handler made afresh from the same method finds its twin.
        if (_handlers.TryGetValue(typeof(T), out var list))
            ((HandlerList<T>)list).Unsubscribe(handler);
    }

    public void SubscribeForSender<T>(object sender, Func<T, object> senderOf, Action<T> handler) where T : class
    {
        ArgumentNullException.ThrowIfNull(sender);
        ListOf<T>().SubscribeForSender(sender, senderOf, handler);
    }

    public void UnsubscribeForSender<T>(object sender, Action<T> handler) where T : class
    {
        ArgumentNullException.ThrowIfNull(sender);
        if (_handlers.TryGetValue(typeof(T), out var list))
            ((HandlerList<T>)list).UnsubscribeForSender(sender, handler);
    }

    private HandlerList<T> ListOf<T>()
    {
        if (!_handlers.TryGetValue(typeof(T), out var list))
        {
            list = new HandlerList<T>();
            _handlers.Add(typeof(T), list);
            int number = TypeNumber<T>.Value;
            if (number >= _byNumber.Length) Array.Resize(ref _byNumber, Math.Max(number + 1, _byNumber.Length * 2));
            _byNumber[number] = list;
        }
        return (HandlerList<T>)list;
    }
}
