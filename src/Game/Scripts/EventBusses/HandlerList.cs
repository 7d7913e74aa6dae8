namespace EventBusses;

/// <summary>
/// The handlers of one message type, in subscription order, with a count of the changes made to them. A
/// publish walks the handlers themselves and checks the count after each call, which notices a change as
/// a list's own enumerator would, at a fraction of its cost per handler: a hit on an enemy reaches every
/// train engine's handler, and there are thousands of hits in a crowded frame.
/// </summary>
internal sealed class HandlerList<T> : List<Action<T>>
{
    /// <summary>Subscriptions and unsubscriptions so far.</summary>
    public int Changes { get; private set; }

    public void Subscribe(Action<T> handler)
    {
        Add(handler);
        Changes++;
    }

    public void Unsubscribe(Action<T> handler)
    {
        if (Remove(handler)) Changes++;
    }
}
