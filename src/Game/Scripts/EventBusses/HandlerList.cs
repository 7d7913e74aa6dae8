using System.Runtime.InteropServices;

namespace EventBusses;

/// <summary>
/// The handlers of one message type, in subscription order, with a count of the changes made to them. A
/// publish walks the handlers themselves and checks the count after each call, which notices a change as
/// a list's own enumerator would, at a fraction of its cost per handler: a hit on an enemy reaches every
/// train engine's handler, and there are thousands of hits in a crowded frame.
/// <para>
/// A handler may also be subscribed for one sender's messages only, when it would do nothing with anyone
/// else's: every attacking enemy listens for attack messages and acts on its own swings alone, so a crowd
/// at the base asked every attacker about every swing. Those handlers are kept by sender beside the
/// whole list, each with its place in the subscription order, and a publish calls the handlers for every
/// message and the sender's own ones merged back into that order.
/// </para>
/// </summary>
internal sealed class HandlerList<T> : List<Action<T>>
{
    // Side by side with the handlers: each one's number in the subscription order, and its sender (null
    // when it hears every message). The numbers only grow, so they stay sorted as handlers come and go.
    private readonly List<long> _numbers = new();
    private readonly List<object> _senders = new();
    private readonly List<Entry> _forEveryMessage = new();
    private readonly Dictionary<object, OwnHandlers> _bySender = new(ReferenceEqualityComparer.Instance);
    // A sender's handlers past its first; kept for the next sender when one goes, as attackers come and go all fight long.
    private readonly Stack<List<Entry>> _spareLists = new();
    private Func<T, object> _senderOf;
    private long _nextNumber;
    private int _forSenders;

    /// <summary>Subscriptions and unsubscriptions so far.</summary>
    public int Changes { get; private set; }

    public void Subscribe(Action<T> handler) => Enter(handler, null);

    /// <summary>
    /// Adds a handler that only messages from <paramref name="sender"/> (not null) reach; <paramref name="senderOf"/>
    /// tells a message's sender, and every such subscription to one type gives the same one.
    /// </summary>
    public void SubscribeForSender(object sender, Func<T, object> senderOf, Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(senderOf);
        if (_senderOf is null) _senderOf = senderOf;
        else if (!ReferenceEquals(_senderOf, senderOf))
            throw new ArgumentException($"Handlers of {typeof(T).Name} are already subscribed for senders told apart by another function; one message type has one sender.", nameof(senderOf));
        Enter(handler, sender);
    }

    public void Unsubscribe(Action<T> handler)
    {
        int i = IndexOf(handler);
        if (i >= 0) RemoveEntry(i);
    }

    /// <summary>Removes the earliest subscription of <paramref name="handler"/> made for <paramref name="sender"/>.</summary>
    public void UnsubscribeForSender(object sender, Action<T> handler)
    {
        if (!_bySender.TryGetValue(sender, out var own)) return;
        for (int k = 0; k < own.Count; k++)
        {
            var entry = own[k];
            if (!Equals(entry.Handler, handler)) continue;
            RemoveEntry(_numbers.BinarySearch(entry.Number));
            return;
        }
    }

    public void Publish(T evt)
    {
        int changes = Changes;
        if (_forSenders == 0 || evt is null)
        {
            // The live handlers, not a copy: a change made by any of them, the last included, ends the publish.
            var called = CollectionsMarshal.AsSpan(this);
            for (int i = 0; i < called.Length; i++)
            {
                called[i](evt);
                if (Changes != changes) throw Modified();
            }
            return;
        }

        // Handlers for one sender exist only for messages that name theirs; the others would have let it pass.
        var sender = _senderOf(evt);
        var forAll = CollectionsMarshal.AsSpan(_forEveryMessage);
        OwnHandlers own = default;
        if (sender is not null) _bySender.TryGetValue(sender, out own);
        int a = 0, o = 0;
        while (true)
        {
            Action<T> next;
            if (a < forAll.Length && (o >= own.Count || forAll[a].Number < own[o].Number)) next = forAll[a++].Handler;
            else if (o < own.Count) next = own[o++].Handler;
            else return;
            next(evt);
            if (Changes != changes) throw Modified();
        }
    }

    /// <summary>Whether <see cref="Publish"/> would call any handler for <paramref name="evt"/>.</summary>
    public bool Reaches(T evt)
    {
        if (_forSenders == 0 || evt is null) return Count > 0;
        if (_forEveryMessage.Count > 0) return true;
        var sender = _senderOf(evt);
        return sender is not null && _bySender.ContainsKey(sender);
    }

    private static InvalidOperationException Modified() => new("Collection was modified; enumeration operation may not execute.");

    private void Enter(Action<T> handler, object sender)
    {
        long number = _nextNumber++;
        Add(handler);
        _numbers.Add(number);
        _senders.Add(sender);
        var entry = new Entry(handler, number);
        if (sender is null)
        {
            _forEveryMessage.Add(entry);
        }
        else
        {
            ref var own = ref CollectionsMarshal.GetValueRefOrAddDefault(_bySender, sender, out _);
            if (own.Count == 0) own.First = entry;
            else (own.Rest ??= _spareLists.Count > 0 ? _spareLists.Pop() : new List<Entry>()).Add(entry);
            own.Count++;
            _forSenders++;
        }
        Changes++;
    }

    private void RemoveEntry(int i)
    {
        long number = _numbers[i];
        var sender = _senders[i];
        RemoveAt(i);
        _numbers.RemoveAt(i);
        _senders.RemoveAt(i);
        if (sender is null)
        {
            _forEveryMessage.RemoveAt(IndexOfNumber(_forEveryMessage, number));
        }
        else
        {
            ref var own = ref CollectionsMarshal.GetValueRefOrNullRef(_bySender, sender);
            int k = 0;
            while (own[k].Number != number) k++;
            if (k == 0)
            {
                if (own.Count > 1) own.First = own.Rest[0];
                if (own.Count > 1) own.Rest.RemoveAt(0);
            }
            else own.Rest.RemoveAt(k - 1);
            own.Count--;
            _forSenders--;
            if (own.Count == 0)
            {
                if (own.Rest != null) _spareLists.Push(own.Rest);
                _bySender.Remove(sender);
            }
        }
        Changes++;
    }

    private static int IndexOfNumber(List<Entry> entries, long number)
    {
        int lo = 0, hi = entries.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            long at = entries[mid].Number;
            if (at == number) return mid;
            if (at < number) lo = mid + 1;
            else hi = mid - 1;
        }
        throw new InvalidOperationException("a handler's place in the subscription order was lost");
    }

    private readonly record struct Entry(Action<T> Handler, long Number);

    // One sender's handlers in subscription order: nearly always one, held in place, so an attacker joining
    // the fight takes no list of its own.
    private struct OwnHandlers
    {
        public Entry First;
        public List<Entry> Rest;
        public int Count;

        public readonly Entry this[int k] => k == 0 ? First : Rest[k - 1];
    }
}
