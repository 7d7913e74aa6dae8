using System.Numerics;

namespace Engine;

/// <summary>
/// Trigger contacts, found by our own shape tests at each physics step and kept out of the solver.
/// <para>A pair counts when at least one collider is a trigger and at least one has a rigid body (kinematic or
/// not), the two are on different objects and not on the same body. Each collider is swept from where it
/// stood at the previous step to where it stands now, sampled finely enough for the thinner of the two, so
/// fast shots and far-moved kinematic cars do not pass through what they cross. A collider that was not live
/// at the previous step, or jumped further than <see cref="PhysicsWorld.JumpDistance"/>, is tested where it stands only:
/// a pooled shot placed at a muzzle has not travelled there.</para>
/// <para>Callbacks: enter in the first step of a contact, stay in each later step while it lasts, exit in the
/// first step it has ended, sent to both objects (each told of the other's collider), in the order the
/// contacts began. A contact also ends when one collider is disabled, deactivated or destroyed; then only
/// the side still live hears the exit. A behaviour is called only while it is enabled on an active object
/// whose collider is live, so an object switched off by an earlier callback of the step hears nothing more.</para>
/// </summary>
internal sealed class TriggerTracker
{
    private const float MinSampleSpacing = 0.01f;
    private const int MaxSamples = 128;
    private const int FetchAhead = 4;
    private const int FetchObjectsAhead = 4;
    private const int FetchCollidersAhead = 8;
    /// <summary>
    /// Contacts made for each trigger as it joins the world. A shot or a sensor touches a handful of others
    /// at once; a zone in a crowd, or wagons passing a train on the other track, borrow what the shots
    /// waiting in their pools leave unused.
    /// </summary>
    internal const int ContactsPerTrigger = 12;

    private enum Kind : byte { Enter, Stay, Exit }

    private readonly struct Event
    {
        public Event(Collider a, Collider b, Kind kind) { A = a; B = b; Kind = kind; }
        public readonly Collider A, B;
        public readonly Kind Kind;
    }

    /// <summary>
    /// A live collider as this step's search sees it: what nearly every pair test reads, copied once, side by
    /// side in the order the colliders joined, so testing a trigger's neighbours runs through this array
    /// instead of through colliders scattered in memory. Each collider keeps a place while it is in the
    /// world, which its contacts note, and a table by place tells where its entry stands this step: a
    /// trigger finds its partners' entries without a look at the partners themselves.
    /// </summary>
    private struct Entry
    {
        public GameObject Owner;
        public Rigidbody Body;
        /// <summary>Where its sweep ends: where it stands now.</summary>
        public WorldShape End;
        /// <summary>The end shape's axes or segment, worked out once for all the pairs it is tested in, like the rest below.</summary>
        public ShapeFrame Frame;
        /// <summary>The centre its sweep begins from, and how far the centre moved from there.</summary>
        public Vector3 StartCenter, Travel;
        /// <summary>How far its turning on the way swings its farthest point, its bounding radius and its thickness.</summary>
        public float TurnReach, Radius, Thickness;
        public bool IsTrigger;
    }

    /// <summary>
    /// The rest of an entry, at the same index, read only for the few pairs that begin a contact or must be
    /// placed on the way: kept apart, it leaves the entries small enough to run through.
    /// </summary>
    private struct EntryDetail
    {
        public Collider Collider;
        /// <summary>The collider's place, which its contacts note.</summary>
        public int Place;
        public Bounds Swept;
        /// <summary>Where its sweep begins: where it stood at the last step, unless it is new or jumped.</summary>
        public WorldShape Start;
    }

    /// <summary>Set on an entry while the trigger being searched has a contact with it already: that contact.</summary>
    private struct Partner
    {
        public long Stamp;
        public int Contact;
    }

    /// <summary>
    /// Which collider holds a place, where it stands among the entries, whether it is a trigger and the step
    /// that was written in: gathering the contacts' partners tells a partner's entry from a newcomer's that
    /// took the place of one gone, and which side searches, without a look at the entry itself.
    /// </summary>
    private struct PlaceEntry
    {
        public Collider Collider;
        public long Step;
        public int At;
        public bool IsTrigger;
    }

    /// <summary>A contact going on.</summary>
    private struct Contact
    {
        /// <summary>The collider that joined the world first, and the other.</summary>
        public Collider A, B;
        /// <summary>Where A and B keep their entries in the step's search.</summary>
        public int PlaceOfA, PlaceOfB;
        public long SeenStep, EnteredStep;
    }

    /// <summary>
    /// A contact that began this step, by the sweep keys of its two colliders, lower first, and where it
    /// waits among this step's new contacts: small, so putting them in order moves little.
    /// </summary>
    private struct Fresh : IComparable<Fresh>
    {
        public float LowX, HighX;
        public int LowOrder, HighOrder;
        public int At;

        public readonly int CompareTo(Fresh other)
        {
            int c = LowX.CompareTo(other.LowX);
            if (c != 0) return c;
            c = LowOrder.CompareTo(other.LowOrder);
            if (c != 0) return c;
            c = HighX.CompareTo(other.HighX);
            return c != 0 ? c : HighOrder.CompareTo(other.HighOrder);
        }
    }

    /// <summary>
    /// The contacts going on, side by side in the order they began: a step that keeps thousands of them
    /// runs through them in order, and one that ends drops out as the rest close up behind it, so lasting
    /// contacts and new ones cost no allocation once the room is there.
    /// </summary>
    private Contact[] _going = new Contact[16];
    private int _goingCount;
    private readonly List<Event> _events = new();
    private readonly SweptBoxGrid _grid = new();
    private readonly List<int> _candidates = new();
    /// <summary>The entries of this step's triggers.</summary>
    private readonly List<int> _triggers = new();
    private Entry[] _entries = new Entry[64];
    private EntryDetail[] _details = new EntryDetail[64];
    // Apart from the entries, which they would spread over more memory: a trigger marks its partners
    // before testing its neighbours, and most neighbours are not its partners.
    private Partner[] _partners = new Partner[64];
    // This step's partners of the triggers, trigger by trigger, from where each trigger's run starts: the
    // partners' entries and where their contacts stand among those going on, gathered in one run through them.
    private int[] _partnersFrom = new int[66];
    private int[] _partnerEntries = new int[16];
    private int[] _partnerContacts = new int[16];
    // For each contact going on, the entry of the trigger that searches for it (or -1) and its partner's.
    private int[] _searcherOf = new int[16];
    private int[] _partnerOf = new int[16];
    private int _entryCount;
    private PlaceEntry[] _placeEntries = new PlaceEntry[64];
    private int _places;
    private readonly Stack<int> _freePlaces = new();
    private Fresh[] _fresh = new Fresh[16];
    private Contact[] _freshContacts = new Contact[16];
    private int _freshCount;
    private long _stamp;
    // Contacts made room for so far, going on or spare: no step has more pairs, events or new contacts than these.
    private int _made;

    public int ContactCount => _goingCount;

    /// <summary>Contacts going on or made room for, for tests.</summary>
    internal int MadeContactCount => _made;

    /// <summary>
    /// A collider joined the world: a search among them all finds no more than there are, and it has its
    /// place among the entries from now on, with the rest of its making.
    /// </summary>
    public void Joined(Collider c, int colliders)
    {
        _candidates.EnsureCapacity(colliders);
        _triggers.EnsureCapacity(colliders);
        if (c.triggerPlace < 0) c.triggerPlace = NewPlace();
        Reserve(c);
    }

    /// <summary>
    /// A trigger joining the world brings room for its contacts, in the records and in the books of a step,
    /// with the rest of its making (a spawn, a pool of shots growing): a crowd bunching round the base in
    /// the middle of a fight then finds them ready instead of reaching a new high.
    /// </summary>
    public void Reserve(Collider c)
    {
        if (!c.IsTrigger || c.contactsReserved) return;
        c.contactsReserved = true;
        _made += ContactsPerTrigger;
        if (_going.Length < _made) Array.Resize(ref _going, Math.Max(_made, _going.Length * 2));
        _events.EnsureCapacity(_made);
        if (_fresh.Length < _made) GrowFresh(_made);
        MakeRoomForPartners(_made);
    }

    private void MakeRoomForPartners(int contacts)
    {
        if (_searcherOf.Length >= contacts) return;
        int length = Math.Max(contacts, _searcherOf.Length * 2);
        _searcherOf = new int[length];
        _partnerOf = new int[length];
        _partnerEntries = new int[length];
        _partnerContacts = new int[length];
    }

    /// <summary>
    /// A collider left the world: its place is given out again and its entry holds on to nothing, and a
    /// trigger takes back the room it brought that no contact uses, so triggers that come and go grow nothing.
    /// </summary>
    public void Release(Collider c)
    {
        if (c.triggerPlace >= 0)
        {
            _placeEntries[c.triggerPlace] = default;
            _freePlaces.Push(c.triggerPlace);
            c.triggerPlace = -1;
        }
        if (!c.contactsReserved) return;
        c.contactsReserved = false;
        _made -= Math.Clamp(_made - _goingCount, 0, ContactsPerTrigger);
    }

    /// <summary>
    /// Finds this step's contacts among the live colliders (their shapes already placed, in the order they
    /// joined) and queues the callbacks; on the way, records for each that it was live and where it stood,
    /// which the next step sweeps from.
    /// </summary>
    public void Detect(List<Collider> colliders, long step)
    {
        int before = _entryCount;
        _entryCount = 0;
        _triggers.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // The colliders lie spread over the heap: asked for a few ahead, their waits on memory overlap.
            if (i + FetchAhead < colliders.Count) CacheHints.PrefetchObject(colliders[i + FetchAhead], Collider.PlacedBytes);
            if (!c.stepLive)
            {
                c.wasLive = false;
                continue;
            }
            bool travelled = c.wasLive && Vector3.DistanceSquared(c.lastShape.Center, c.stepShape.Center) <= PhysicsWorld.JumpDistance * PhysicsWorld.JumpDistance;
            var a = travelled ? c.lastBounds : c.stepBounds;
            var b = c.stepBounds;
            int place = c.triggerPlace >= 0 ? c.triggerPlace : c.triggerPlace = NewPlace();
            int at = _entryCount++;
            if (at == _entries.Length)
            {
                Array.Resize(ref _entries, _entries.Length * 2);
                Array.Resize(ref _details, _entries.Length);
                Array.Resize(ref _partners, _entries.Length);
                _partnersFrom = new int[_entries.Length + 2];
            }
            _placeEntries[place] = new PlaceEntry { Collider = c, Step = step, At = at, IsTrigger = c.IsTrigger };
            if (c.IsTrigger) _triggers.Add(at);
            ref var d = ref _details[at];
            d.Collider = c;
            d.Place = place;
            d.Swept = Bounds.FromMinMax(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));
            d.Start = travelled ? c.lastShape : c.stepShape;
            ref var e = ref _entries[at];
            e.Owner = c.GameObject;
            e.Body = c.stepBody;
            e.End = c.stepShape;
            e.Frame = ShapeFrame.Of(e.End);
            e.StartCenter = d.Start.Center;
            e.Travel = e.End.Center - e.StartCenter;
            e.Radius = e.End.BoundingRadius;
            e.TurnReach = WorldShape.TurnBetween(d.Start, e.End) * e.Radius;
            e.Thickness = e.End.Thickness;
            e.IsTrigger = c.IsTrigger;
            c.wasLive = true;
            c.lastShape = c.stepShape;
            c.lastBounds = c.stepBounds;
        }
        // The entries of this step are written over by the next; those past its end hold nothing gone.
        if (before > _entryCount)
        {
            Array.Clear(_entries, _entryCount, before - _entryCount);
            Array.Clear(_details, _entryCount, before - _entryCount);
        }

        // Every contact has a trigger in it, so only the triggers look for partners: a crowd of solid
        // bodies bunched together costs nothing but its place in the grid. Two triggers that touch are
        // met from the earlier one's side only.
        _freshCount = 0;
        if (_triggers.Count > 0)
        {
            _grid.Clear();
            for (int i = 0; i < _entryCount; i++) _grid.Add(i, _details[i].Swept, _entries[i].IsTrigger);
            GatherPartners(step);
            for (int t = 0; t < _triggers.Count; t++)
            {
                int i = _triggers[t];
                ref var ei = ref _entries[i];
                ref var di = ref _details[i];
                _grid.Query(di.Swept, i, _candidates);
                StampPartners(i);
                for (int k = 0; k < _candidates.Count; k++)
                {
                    int j = _candidates[k];
                    ref var ej = ref _entries[j];
                    if (!Counts(ei, ej)) continue;
                    if (Touch(ei, ej, di, _details[j], _partners[j].Stamp == _stamp)) Mark(i, j, step);
                }
            }
        }
        QueueFresh();

        int w = 0;
        for (int r = 0; r < _goingCount; r++)
        {
            ref var p = ref _going[r];
            if (p.SeenStep == step)
            {
                _events.Add(new Event(p.A, p.B, p.EnteredStep == step ? Kind.Enter : Kind.Stay));
                if (w != r) _going[w] = p;
                w++;
                continue;
            }
            _events.Add(new Event(p.A, p.B, Kind.Exit));
        }
        // Those past the end hold on to nothing gone.
        Array.Clear(_going, w, _goingCount - w);
        _goingCount = w;
    }

    /// <summary>
    /// Contacts that begin in the same step go on in the order a sweep along x meets them: by the pair's
    /// collider that comes first along x (the left edge of its swept box, then the order it joined the
    /// world), then by the other one. Only this step's new contacts are put in that order; the rest keep
    /// the order they began in.
    /// </summary>
    private void QueueFresh()
    {
        if (_freshCount == 0) return;
        _fresh.AsSpan(0, _freshCount).Sort();
        if (_goingCount + _freshCount > _going.Length) Array.Resize(ref _going, Math.Max(_goingCount + _freshCount, _going.Length * 2));
        for (int i = 0; i < _freshCount; i++)
        {
            ref var waiting = ref _freshContacts[_fresh[i].At];
            _going[_goingCount++] = waiting;
            waiting = default;
        }
        _freshCount = 0;
    }

    /// <summary>Whether <paramref name="a"/> comes before <paramref name="b"/> in a sweep along x: by the left edge of its swept box, then by when it joined.</summary>
    private static bool SweptFirst(in EntryDetail a, in EntryDetail b)
    {
        float ax = a.Swept.Min.X, bx = b.Swept.Min.X;
        return ax < bx || (ax.CompareTo(bx) == 0 && a.Collider.physicsOrder < b.Collider.physicsOrder);
    }

    private static bool Counts(in Entry a, in Entry b)
    {
        if (!a.IsTrigger && !b.IsTrigger) return false;
        if (a.Body == null && b.Body == null) return false;
        if (ReferenceEquals(a.Owner, b.Owner)) return false;
        return a.Body == null || !ReferenceEquals(a.Body, b.Body);
    }

    /// <summary>
    /// Whether the two touch anywhere on their sweeps; their details are read only when they must be placed
    /// on the way. Two that touched at the last step (<paramref name="touched"/>) nearly always still do.
    /// </summary>
    private static bool Touch(in Entry a, in Entry b, in EntryDetail da, in EntryDetail db, bool touched)
    {
        ref readonly var a1 = ref a.End;
        ref readonly var b1 = ref b.End;
        // Where they stand now, the last of the samples, is where a lasting contact is found: without
        // reckoning how far the two came or placing them on the way.
        if (touched && ShapeMath.Overlaps(a1, a.Frame, b1, b.Frame)) return true;
        // Most other candidates pass far from each other: if the balls round the two never meet on the way,
        // no sample of the shapes in them can. The margin keeps rounding on the side of testing.
        float reach = a.Radius + b.Radius;
        reach += 1e-3f * (1f + reach);
        if (ClosestApproachSquared(a.StartCenter - b.StartCenter, a.Travel - b.Travel) > reach * reach) return false;
        if (!touched && ShapeMath.Overlaps(a1, a.Frame, b1, b.Frame)) return true;
        float motion = Vector3.Distance(a.Travel, b.Travel) + a.TurnReach + b.TurnReach;
        float spacing = MathF.Max(MinSampleSpacing, 0.5f * MathF.Min(a.Thickness, b.Thickness));
        int samples = motion <= spacing ? 1 : (int)MathF.Min(MaxSamples, MathF.Ceiling(motion / spacing));
        if (samples == 1) return false;
        ref readonly var a0 = ref da.Start;
        ref readonly var b0 = ref db.Start;
        // Most samples of shots passing close by each other or by a car are passed by without turning the shapes.
        float grow = SampleGrowth(a1, b1, a.TurnReach + b.TurnReach);
        for (int k = 1; k < samples; k++)
        {
            float t = (float)k / samples;
            if (!NearAt(a1, a.Frame, a.StartCenter, b1, b.Frame, b.StartCenter, t, grow)) continue;
            if (ShapeMath.Overlaps(WorldShape.Lerp(a0, a1, t), WorldShape.Lerp(b0, b1, t))) return true;
        }
        return false;
    }

    /// <summary>
    /// How much <see cref="NearAt"/> grows a shape for a pair whose turn reaches add up to
    /// <paramref name="turnReach"/>: those, and a margin that keeps rounding on the side of testing, for
    /// shapes far out as for near ones.
    /// </summary>
    internal static float SampleGrowth(in WorldShape a, in WorldShape b, float turnReach)
    {
        float far = MathF.Max(MaxAbs(a.Center), MaxAbs(b.Center));
        return turnReach + 1e-3f * (1f + a.BoundingRadius + b.BoundingRadius) + 1e-5f * far;
    }

    /// <summary>
    /// Whether two shapes swept from centres <paramref name="aStart"/> and <paramref name="bStart"/> to where
    /// they end could meet at sample <paramref name="t"/>: placed where that sample has their centres but
    /// turned as they end, with one grown by <paramref name="grow"/> (see <see cref="SampleGrowth"/>), they
    /// overlap. Turning on the way swings no point of a shape further than its turn reach, so a sample
    /// that fails this cannot meet; and this needs neither turning the shapes part of the way nor working
    /// their axes out again.
    /// </summary>
    internal static bool NearAt(in WorldShape aEnd, in ShapeFrame aFrame, Vector3 aStart, in WorldShape bEnd, in ShapeFrame bFrame, Vector3 bStart, float t, float grow)
    {
        var sa = aEnd;
        var fa = aFrame;
        MoveTo(ref sa, ref fa, Vector3.Lerp(aStart, aEnd.Center, t));
        var sb = bEnd;
        var fb = bFrame;
        MoveTo(ref sb, ref fb, Vector3.Lerp(bStart, bEnd.Center, t));
        // A box grown by a margin on every side holds every point that near it; a ball or a capsule grown
        // in radius holds exactly those.
        if (sa.Kind == ShapeKind.Box) sa.HalfExtents += new Vector3(grow);
        else sa.Radius += grow;
        return ShapeMath.Overlaps(sa, fa, sb, fb);
    }

    /// <summary>Moves a shape and its frame, unturned, to stand at <paramref name="center"/>.</summary>
    private static void MoveTo(ref WorldShape s, ref ShapeFrame f, Vector3 center)
    {
        var shift = center - s.Center;
        s.Center = center;
        if (s.Kind != ShapeKind.Capsule) return;
        f.First += shift;
        f.Second += shift;
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>The least squared length of <paramref name="start"/> + t <paramref name="travel"/> for t in [0, 1].</summary>
    private static float ClosestApproachSquared(Vector3 start, Vector3 travel)
    {
        float len2 = travel.LengthSquared();
        float t = len2 < 1e-12f ? 0f : Math.Clamp(-Vector3.Dot(start, travel) / len2, 0f, 1f);
        return (start + travel * t).LengthSquared();
    }

    /// <summary>
    /// Sorts the contacts going on by the trigger that searches for each: of a trigger and a body, the
    /// trigger; of two triggers, the earlier, whose search the later one is met in. A contact with a side not
    /// live this step has no partner to mark: it ends, unless that side comes back.
    /// </summary>
    private void GatherPartners(long step)
    {
        int contacts = _goingCount;
        MakeRoomForPartners(contacts);
        // Each trigger's count is kept two places up and summed into where the next one's partners start,
        // one place up; filling a trigger's partners moves that up to where they end (as the box grid does).
        Array.Clear(_partnersFrom, 0, _entryCount + 2);
        for (int r = 0; r < contacts; r++)
        {
            ref var p = ref _going[r];
            // A place given up by a collider gone from the world may be another's now.
            ref var a = ref _placeEntries[p.PlaceOfA];
            ref var b = ref _placeEntries[p.PlaceOfB];
            _searcherOf[r] = -1;
            if (a.Step != step || b.Step != step || !ReferenceEquals(a.Collider, p.A) || !ReferenceEquals(b.Collider, p.B)) continue;
            bool fromA = a.IsTrigger && (!b.IsTrigger || a.At < b.At);
            int searcher = fromA ? a.At : b.At;
            _searcherOf[r] = searcher;
            _partnerOf[r] = fromA ? b.At : a.At;
            _partnersFrom[searcher + 2]++;
        }
        int sum = 0;
        for (int i = 2; i < _entryCount + 2; i++) _partnersFrom[i] = sum += _partnersFrom[i];
        for (int r = 0; r < contacts; r++)
        {
            int searcher = _searcherOf[r];
            if (searcher < 0) continue;
            int at = _partnersFrom[searcher + 1]++;
            _partnerEntries[at] = _partnerOf[r];
            _partnerContacts[at] = r;
        }
    }

    /// <summary>Marks the entries of the partners of the trigger entered at <paramref name="trigger"/> with their contact, so finding one again costs no search.</summary>
    private void StampPartners(int trigger)
    {
        _stamp++;
        for (int k = _partnersFrom[trigger], end = _partnersFrom[trigger + 1]; k < end; k++)
            _partners[_partnerEntries[k]] = new Partner { Stamp = _stamp, Contact = _partnerContacts[k] };
    }

    /// <summary>A place in the entries for a collider new to the step.</summary>
    private int NewPlace()
    {
        if (_freePlaces.Count > 0) return _freePlaces.Pop();
        if (_places == _placeEntries.Length) Array.Resize(ref _placeEntries, _placeEntries.Length * 2);
        return _places++;
    }

    /// <summary>Notes that the trigger entered at <paramref name="trigger"/> touches the collider entered at <paramref name="other"/> this step; a new contact waits to be put in order.</summary>
    private void Mark(int trigger, int other, long step)
    {
        ref var partner = ref _partners[other];
        if (partner.Stamp == _stamp)
        {
            _going[partner.Contact].SeenStep = step;
            return;
        }
        ref var ex = ref _details[trigger];
        ref var ey = ref _details[other];
        bool xJoinedFirst = ex.Collider.physicsOrder < ey.Collider.physicsOrder;
        ref var first = ref xJoinedFirst ? ref ex : ref ey;
        ref var second = ref xJoinedFirst ? ref ey : ref ex;
        var opened = new Contact { A = first.Collider, PlaceOfA = first.Place, B = second.Collider, PlaceOfB = second.Place, SeenStep = step, EnteredStep = step };
        // One beyond the room made so far is made now: the room stays.
        if (_goingCount + _freshCount + 1 > _made) _made = _goingCount + _freshCount + 1;
        bool xFirst = SweptFirst(ex, ey);
        ref var low = ref xFirst ? ref ex : ref ey;
        ref var high = ref xFirst ? ref ey : ref ex;
        if (_freshCount == _fresh.Length) GrowFresh(_fresh.Length * 2);
        int at = _freshCount++;
        _freshContacts[at] = opened;
        _fresh[at] = new Fresh { At = at, LowX = low.Swept.Min.X, LowOrder = low.Collider.physicsOrder, HighX = high.Swept.Min.X, HighOrder = high.Collider.physicsOrder };
    }

    private void GrowFresh(int length)
    {
        length = Math.Max(length, _fresh.Length * 2);
        Array.Resize(ref _fresh, length);
        Array.Resize(ref _freshContacts, length);
    }

    /// <summary>Raises the queued callbacks; failures are reported and the rest still run.</summary>
    public void Dispatch(World world)
    {
        for (int i = 0; i < _events.Count; i++)
        {
            // Whether a side listens to lasting contacts is on its object, reached through its collider:
            // colliders are asked for further ahead than their objects, which they lead to.
            if (i + FetchObjectsAhead < _events.Count)
            {
                var ahead = _events[i + FetchObjectsAhead];
                CacheHints.PrefetchObject(ahead.A.GameObject, GameObject.LivenessReadBytes);
                CacheHints.PrefetchObject(ahead.B.GameObject, GameObject.LivenessReadBytes);
            }
            if (i + FetchCollidersAhead < _events.Count)
            {
                var ahead = _events[i + FetchCollidersAhead];
                CacheHints.Prefetch(ahead.A);
                CacheHints.Prefetch(ahead.B);
            }
            var e = _events[i];
            // Most contacts last many steps and hardly anything listens to them lasting: a side with no
            // stay callback of its own would only hear the empty one.
            if (e.Kind != Kind.Stay || e.A.GameObject.HasTriggerStayListeners) Deliver(world, e.A, e.B, e.Kind);
            if (e.Kind != Kind.Stay || e.B.GameObject.HasTriggerStayListeners) Deliver(world, e.B, e.A, e.Kind);
        }
        _events.Clear();
    }

    private static void Deliver(World world, Collider self, Collider other, Kind kind)
    {
        var go = self.GameObject;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!self.IsLive) return;
            if (comps[i] is not GameBehaviour b || b.destroyed || !b.IsEnabledState) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter: b.OnTriggerEnter(other); break;
                    case Kind.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) { world.ReportFailure(ex); }
        }
    }
}
