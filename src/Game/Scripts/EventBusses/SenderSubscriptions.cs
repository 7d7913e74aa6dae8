namespace EventBusses;

/// <summary>
/// Subscriptions for handlers that do nothing with messages from anyone but one sender. A bus that keeps them
/// by sender passes other senders' messages by them; any other bus subscribes them plainly, and the handler's own
/// check of the sender keeps it doing the same.
/// </summary>
public static class SenderSubscriptions
{
    public static void SubscribeForSender<T>(this IEventBus bus, object sender, Func<T, object> senderOf, Action<T> handler) where T : class
    {
        if (bus is IEventBusBySender own && sender is not null) own.SubscribeForSender(sender, senderOf, handler);
        else bus.Subscribe(handler);
    }

    public static void UnsubscribeForSender<T>(this IEventBus bus, object sender, Action<T> handler) where T : class
    {
        if (bus is IEventBusBySender own && sender is not null) own.UnsubscribeForSender(sender, handler);
        else bus.Unsubscribe(handler);
    }
}
