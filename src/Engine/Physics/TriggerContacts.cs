namespace Engine;

/// <summary>
/// The trigger contacts going on, as records side by side in blocks, each linked by number into a list on
/// each of its two colliders: a trigger finds the contacts it has already by walking its own few, and a
/// step that keeps thousands of them reads a few blocks of memory rather than an object for each. Numbers
/// of ended contacts are given out again, so lasting contacts and new ones cost no allocation once the
/// blocks are there; a crowd that keeps more contacts than ever before adds one small block at a time.
/// </summary>
internal sealed class TriggerContacts
{
    public const int None = -1;
    private const int BlockShift = 9;
    private const int BlockSize = 1 << BlockShift;

    public struct Contact
    {
        /// <summary>The collider that joined the world first, and the other.</summary>
        public Collider A, B;
        // The neighbours in A's list and in B's.
        public int PreviousOfA, NextOfA, PreviousOfB, NextOfB;
        /// <summary>Where A and B keep their entries in the step's search.</summary>
        public int PlaceOfA, PlaceOfB;
        public long SeenStep, EnteredStep;
    }

    private Contact[][] _blocks = new Contact[4][];
    private int _used;
    private int _free = None;

    /// <summary>Contacts open now.</summary>
    public int InUse { get; private set; }

    /// <summary>Makes the blocks that <paramref name="count"/> open contacts need, so opening them allocates nothing.</summary>
    public void EnsureCapacity(int count)
    {
        int blocks = (count + BlockSize - 1) >> BlockShift;
        if (blocks > _blocks.Length) Array.Resize(ref _blocks, Math.Max(blocks, _blocks.Length * 2));
        for (int b = 0; b < blocks; b++) _blocks[b] ??= new Contact[BlockSize];
    }

    public ref Contact this[int id] => ref _blocks[id >> BlockShift][id & (BlockSize - 1)];

    /// <summary>A new contact between <paramref name="a"/> (joined first) and <paramref name="b"/>, at the head of both colliders' lists.</summary>
    public int Open(Collider a, int placeOfA, Collider b, int placeOfB)
    {
        int id;
        if (_free != None)
        {
            id = _free;
            _free = this[id].NextOfA;
        }
        else
        {
            id = _used++;
            int block = id >> BlockShift;
            if (block == _blocks.Length) Array.Resize(ref _blocks, _blocks.Length * 2);
            _blocks[block] ??= new Contact[BlockSize];
        }
        InUse++;
        ref var c = ref this[id];
        c.A = a;
        c.B = b;
        c.PlaceOfA = placeOfA;
        c.PlaceOfB = placeOfB;
        c.PreviousOfA = c.PreviousOfB = None;
        c.NextOfA = a.firstContact;
        c.NextOfB = b.firstContact;
        if (c.NextOfA != None) SetPrevious(c.NextOfA, a, id);
        if (c.NextOfB != None) SetPrevious(c.NextOfB, b, id);
        a.firstContact = id;
        b.firstContact = id;
        return id;
    }

    /// <summary>Takes the contact off both colliders' lists and gives its number back.</summary>
    public void Close(int id)
    {
        ref var c = ref this[id];
        Unlink(c.A, c.PreviousOfA, c.NextOfA);
        Unlink(c.B, c.PreviousOfB, c.NextOfB);
        c = default;
        c.NextOfA = _free;
        _free = id;
        InUse--;
    }

    private void Unlink(Collider c, int previous, int next)
    {
        if (previous == None) c.firstContact = next;
        else SetNext(previous, c, next);
        if (next != None) SetPrevious(next, c, previous);
    }

    private void SetPrevious(int id, Collider c, int previous)
    {
        ref var r = ref this[id];
        if (ReferenceEquals(c, r.A)) r.PreviousOfA = previous;
        else r.PreviousOfB = previous;
    }

    private void SetNext(int id, Collider c, int next)
    {
        ref var r = ref this[id];
        if (ReferenceEquals(c, r.A)) r.NextOfA = next;
        else r.NextOfB = next;
    }
}
