namespace Engine;

/// <summary>
/// Tweens, pauses and callbacks on one timeline. Appended items follow each other; a joined tween starts
/// with the item appended last. The sequence owns its tweens: they no longer run by themselves, their
/// time runs on the sequence's clock, and their targets still count (a nested tween whose target is
/// destroyed drops out quietly, the rest plays on). A sequence runs on linear time unless given an easing.
/// </summary>
public sealed class Sequence : Tween
{
    // Kept by value in one array: every hit on a character stops and restarts its feedback sequence, and
    // reaching each item through an object of its own cost a cache miss per item.
    private struct Item
    {
        public float At;
        public Tween Tween;
        public Action Callback;
        public float Interval;
        public bool Fired;

        public readonly float End => At + (Tween != null ? Tween.delay + Tween.Duration : Interval);
    }

    private Item[] _items = Array.Empty<Item>();
    private int _count;
    private float _lastAppendAt;

    internal Sequence() => ease = Ease.Linear;

    public override float Duration
    {
        get
        {
            float d = 0f;
            for (int i = 0; i < _count; i++) d = MathF.Max(d, _items[i].End);
            return d;
        }
    }

    /// <summary>Plays <paramref name="tween"/> after everything already in the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        float at = Duration;
        Add(new Item { At = at, Tween = Adopt(tween) });
        _lastAppendAt = at;
        return this;
    }

    /// <summary>Plays <paramref name="tween"/> together with the item appended last.</summary>
    public Sequence Join(Tween tween)
    {
        Add(new Item { At = _lastAppendAt, Tween = Adopt(tween) });
        return this;
    }

    /// <summary>Plays <paramref name="tween"/> at <paramref name="atSeconds"/> on the sequence's timeline.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        Add(new Item { At = MathF.Max(0f, atSeconds), Tween = Adopt(tween) });
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        ThrowIfStarted("the items of a sequence");
        float at = Duration;
        Add(new Item { At = at, Interval = MathF.Max(0f, seconds) });
        _lastAppendAt = at;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches the current end of the sequence.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThrowIfStarted("the items of a sequence");
        Add(new Item { At = Duration, Callback = callback });
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches <paramref name="atSeconds"/>.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThrowIfStarted("the items of a sequence");
        Add(new Item { At = MathF.Max(0f, atSeconds), Callback = callback });
        return this;
    }

    private Tween Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfStarted("the items of a sequence");
        if (ReferenceEquals(tween, this)) throw new ArgumentException("a sequence cannot hold itself", nameof(tween));
        if (tween.parent != null || tween.started || !tween.IsActive)
            throw new ArgumentException("only a tween that has not started and belongs to no other sequence can join a sequence", nameof(tween));
        tween.parent = this;
        tween.runner?.Drop(tween); // the sequence plays it from now on
        return tween;
    }

    // Stable by start time, so callbacks and tweens due in one frame go in timeline order.
    private void Add(Item item)
    {
        if (_count == _items.Length) Array.Resize(ref _items, Math.Max(4, _count * 2));
        int i = _count;
        while (i > 0 && _items[i - 1].At > item.At) i--;
        Array.Copy(_items, i, _items, i + 1, _count - i);
        _items[i] = item;
        _count++;
    }

    internal override void Render(float local, bool end)
    {
        float duration = Duration;
        float time = end ? float.MaxValue
            : ease == Ease.Linear || duration <= 0f ? local
            : Easing.Evaluate(ease, local / duration) * duration;
        for (int i = 0; i < _count; i++)
        {
            ref var item = ref _items[i];
            if (time + TimeEpsilon < item.At) continue;
            if (item.Callback != null)
            {
                if (item.Fired) continue;
                item.Fired = true;
                Call(item.Callback);
            }
            else if (item.Tween != null && item.Tween.IsActive)
            {
                item.Tween.Goto(end ? float.MaxValue : time - item.At);
            }
            if (!IsActive) return;
        }
    }

    internal override void Rearm()
    {
        base.Rearm();
        for (int i = 0; i < _count; i++)
        {
            ref var item = ref _items[i];
            item.Fired = false;
            if (item.Tween != null && !item.Tween.IsActive) item.Tween.Rearm();
        }
    }

    internal override bool CanRestart
    {
        get
        {
            if (!base.CanRestart) return false;
            for (int i = 0; i < _count; i++)
            {
                var tween = _items[i].Tween;
                if (tween != null && !tween.CanRestart) return false;
            }
            return true;
        }
    }

    internal override void Restart()
    {
        base.Restart();
        for (int i = 0; i < _count; i++)
        {
            ref var item = ref _items[i];
            item.Fired = false;
            item.Tween?.Restart();
        }
    }

    internal override void StopQuietly()
    {
        if (!IsActive) return;
        base.StopQuietly();
        for (int i = 0; i < _count; i++) _items[i].Tween?.StopQuietly();
    }

    internal override void StopToRearm()
    {
        if (!IsActive) return;
        base.StopToRearm();
        for (int i = 0; i < _count; i++) _items[i].Tween?.StopToRearm();
    }

    /// <summary>Where <paramref name="tween"/> stands on the timeline among the items; -1 if it is not one.</summary>
    internal int IndexOf(Tween tween)
    {
        for (int i = 0; i < _count; i++)
            if (ReferenceEquals(_items[i].Tween, tween)) return i;
        return -1;
    }
}
