namespace EventBusses;

/// <summary>
/// The one channel through which gameplay objects tell each other what happened. Messages are routed
/// by the exact type they are published under, to the handlers of that type, in subscription order.
/// </summary>
public interface IEventBus
{
    void Publish<T>(T evt);

    void Subscribe<T>(Action<T> handler);

    void Unsubscribe<T>(Action<T> handler);
}
