using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The members of one engine service (behaviours, animators, agents, renderers, tweens...) in the order
/// they joined. Enemies and shots come and go by the dozen, so removal is O(1): it leaves a hole, and the
/// holes are closed, keeping the order, when the next walk (a pass: <c>foreach</c>) begins. A pass visits
/// the members there were when it began: members that join during it wait for the next one, members that
/// leave during it are skipped. Nothing moves while a pass is going on, so a pass may read the list, add
/// and remove, and passes may nest.
/// </summary>
internal sealed class EnrolmentList<T> : IReadOnlyList<T> where T : class, IEnrolled
{
    private readonly int _lane; // 0: the member's own slot; above: one of its extra slots (IEnrolledInLanes)
    private T[] _slots = Array.Empty<T>();
    private int _used; // slots handed out, holes included
    private int _holes;
    private int _passes; // passes going on
    private bool _walkedSinceClosing; // a pass has begun since a join last closed the holes

    public EnrolmentList() { }

    /// <summary>A list that keeps its members' places in their slot <paramref name="lane"/>, so they can be in it and in another list at once.</summary>
    public EnrolmentList(int lane)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lane);
        _lane = lane;
    }

    /// <summary>Members enrolled now.</summary>
    public int Count => _used - _holes;

    private int SlotOf(T member) => _lane == 0 ? member.EnrolmentSlot : ((IEnrolledInLanes)member).GetLaneSlot(_lane);

    private void SetSlot(T member, int slot)
    {
        if (_lane == 0) member.EnrolmentSlot = slot;
        else ((IEnrolledInLanes)member).SetLaneSlot(_lane, slot);
    }

    public bool Contains(T member)
    {
        int slot = SlotOf(member) - 1;
        return slot >= 0 && slot < _used && ReferenceEquals(_slots[slot], member);
    }

    /// <summary>Enrols at the end; false if it is enrolled already.</summary>
    public bool Add(T member)
    {
        ArgumentNullException.ThrowIfNull(member);
        if (Contains(member)) return false;
        if (SlotOf(member) != 0) throw new InvalidOperationException($"{member} is enrolled in another list");
        // Members that leave and join again between passes (a punch played on every hit) would otherwise
        // push the list longer and longer until the next pass closed the holes. Only a list a quarter
        // holes closes them, so the next close is a quarter of the list away: a join stays O(1) on average.
        // A list walked since it last closed its holes here grows once instead: the next pass closes them
        // anyway, and a list walked every frame (the running tweens, which a blast restarts by the
        // hundred) so settles at room for a frame's comings and goings and moves its members up once a
        // frame rather than again in the middle of the blast.
        if (_used == _slots.Length)
        {
            if (_holes >= _slots.Length / 4 && !_walkedSinceClosing) Compact();
            _walkedSinceClosing = false;
        }
        if (_used == _slots.Length) Array.Resize(ref _slots, Math.Max(8, _slots.Length * 2));
        // Stored without the check of the member's type against the array's, which T already guarantees.
        Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_slots), _used++) = member;
        SetSlot(member, _used);
        return true;
    }

    /// <summary>Drops a member in O(1); false if it was not enrolled here.</summary>
    public bool Remove(T member)
    {
        if (member is null || !Contains(member)) return false;
        _slots[SlotOf(member) - 1] = null;
        SetSlot(member, 0);
        _holes++;
        return true;
    }

    // A pass is a walk with the enumerator: it closes the holes first (unless another pass is going on)
    // and visits the slots handed out by then.
    private int BeginPass()
    {
        Compact();
        _passes++;
        _walkedSinceClosing = true;
        return _used;
    }

    private void EndPass() => _passes--;

    /// <summary>The <paramref name="index"/>-th member in enrolment order.</summary>
    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            Compact();
            if (_holes == 0) return _slots[index];
            // Read during a pass, with holes that cannot be closed yet.
            for (int s = 0; s < _used; s++)
                if (_slots[s] is not null && index-- == 0) return _slots[s];
            throw new InvalidOperationException("enrolment count out of step");
        }
    }

    private void Compact()
    {
        if (_holes == 0 || _passes > 0) return;
        var slots = _slots;
        // The members before the first hole keep their places and are not read; those after it move up.
        int w = 0;
        while (slots[w] is not null) w++;
        ref var first = ref MemoryMarshal.GetArrayDataReference(slots);
        for (int r = w + 1; r < _used; r++)
        {
            var member = slots[r];
            if (member is null) continue;
            Unsafe.Add(ref first, w++) = member;
            SetSlot(member, w);
        }
        Array.Clear(slots, w, _used - w);
        _used = w;
        _holes = 0;
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Members in enrolment order, skipping those that left; allocates nothing. Its pass lasts from the
    /// first step to the end of the walk or to disposal, whichever comes first.
    /// </summary>
    public struct Enumerator : IEnumerator<T>
    {
        // How many members ahead a walk asks for: far enough that a member's fetch is done when reached.
        private const int PrefetchDistance = 6;

        private EnrolmentList<T> _list;
        private int _end;
        private int _slot;

        internal Enumerator(EnrolmentList<T> list)
        {
            _list = list;
            _end = -1;
            _slot = -1;
            Current = null;
        }

        public T Current { get; private set; }

        /// <summary>The member <paramref name="distance"/> slots after the current one, or null (a hole, or past the end).</summary>
        internal T Ahead(int distance)
        {
            int slot = _slot + distance;
            return _list != null && slot < _end ? _list._slots[slot] : null;
        }
        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_list == null) return false;
            if (_end < 0) _end = _list.BeginPass();
            var slots = _list._slots;
            while (++_slot < _end)
            {
                var member = slots[_slot];
                if (member is null) continue;
                if (_slot + PrefetchDistance < _end) CacheHints.Prefetch(slots[_slot + PrefetchDistance]);
                Current = member;
                return true;
            }
            Dispose();
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            if (_list != null && _end >= 0) _list.EndPass();
            _list = null;
            Current = null;
        }
    }
}
