namespace EventBusses;

/// <summary>
/// A bus that can keep handlers for one sender's messages apart, so a message passes by those of every
/// other sender instead of asking each of them.
/// </summary>
public interface IEventBusBySender
{
    /// <summary>
    /// Subscribes a handler that does nothing with messages from anyone but <paramref name="sender"/>: it is
    /// called, in its place in the subscription order, for that sender's messages only.
    /// </summary>
    /// <param name="senderOf">Tells a message's sender; every subscription of this kind to one type gives the same function.</param>
    void SubscribeForSender<T>(object sender, Func<T, object> senderOf, Action<T> handler) where T : class;

    /// <summary>Removes the earliest subscription of <paramref name="handler"/> made for <paramref name="sender"/>.</summary>
    void UnsubscribeForSender<T>(object sender, Action<T> handler) where T : class;
}
