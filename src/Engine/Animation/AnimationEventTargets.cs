namespace Engine;

/// <summary>
/// One animator's receivers of its events, per event name: the components of its object that have the
/// method, found again only when a component joins or leaves the object. An attacking crowd raises its
/// attack event many times a second, and searching every component's type for the method each time
/// cost more than the calls.
/// </summary>
internal sealed class AnimationEventTargets
{
    private sealed class Entry
    {
        internal string Name;
        internal int Version;
        internal int Count;
        internal Component[] Receivers = Array.Empty<Component>();
        internal int[] Places = Array.Empty<int>(); // each receiver's index in the object's list
        internal Action<Component>[] Calls = Array.Empty<Action<Component>>();
    }

    private readonly GameObject _owner;
    private Entry[] _entries = Array.Empty<Entry>();

    internal AnimationEventTargets(GameObject owner) => _owner = owner;

    /// <summary>Calls <paramref name="functionName"/> on each component of the object that has it, in their order; the count of receivers.</summary>
    internal int Call(string functionName)
    {
        var owner = _owner;
        var entry = Lookup(functionName);
        if (entry.Version != owner.componentsVersion) Fill(entry);
        int receivers = 0;
        for (int k = 0; k < entry.Count; k++)
        {
            var c = entry.Receivers[k];
            if (c.destroyed) continue;
            receivers++;
            AnimationEventReceivers.Invoke(entry.Calls[k], c);
            if (owner.destroyed) break;
            // A receiver added or removed components: the rest go by the list as it is now.
            if (entry.Version != owner.componentsVersion)
                return receivers + AnimationEventReceivers.CallFrom(owner, functionName, entry.Places[k] + 1);
        }
        return receivers;
    }

    /// <summary>Finds the receivers of <paramref name="functionName"/> now, ahead of its first call.</summary>
    internal void Prepare(string functionName)
    {
        var entry = Lookup(functionName);
        if (entry.Version != _owner.componentsVersion) Fill(entry);
    }

    private Entry Lookup(string name)
    {
        var entries = _entries;
        for (int i = 0; i < entries.Length; i++)
            if (ReferenceEquals(entries[i].Name, name)) return entries[i];
        for (int i = 0; i < entries.Length; i++)
            if (string.Equals(entries[i].Name, name, StringComparison.Ordinal)) return entries[i];
        var entry = new Entry { Name = name, Version = _owner.componentsVersion - 1 };
        Array.Resize(ref _entries, entries.Length + 1);
        _entries[entries.Length] = entry;
        return entry;
    }

    private void Fill(Entry entry)
    {
        var components = _owner.components;
        entry.Count = 0;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.destroyed || c is Transform) continue;
            var call = AnimationEventReceivers.Find(c.GetType(), entry.Name);
            if (call == null) continue;
            if (entry.Count == entry.Receivers.Length)
            {
                int size = Math.Max(2, entry.Count * 2);
                Array.Resize(ref entry.Receivers, size);
                Array.Resize(ref entry.Places, size);
                Array.Resize(ref entry.Calls, size);
            }
            entry.Receivers[entry.Count] = c;
            entry.Places[entry.Count] = i;
            entry.Calls[entry.Count] = call;
            entry.Count++;
        }
        // Components that left are let go; one destroyed from now on is skipped by its flag until the next fill.
        for (int k = entry.Count; k < entry.Receivers.Length; k++)
        {
            entry.Receivers[k] = null;
            entry.Calls[k] = null;
        }
        entry.Version = _owner.componentsVersion;
    }
}
