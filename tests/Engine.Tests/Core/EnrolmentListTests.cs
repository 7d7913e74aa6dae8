using Engine;
using TestSupport;

namespace Engine.Tests.Core;

public class EnrolmentListTests
{
    private sealed class Member : IEnrolled
    {
        public readonly string Name;
        private int _slot;
        public Member(string name) => Name = name;
        int IEnrolled.EnrolmentSlot { get => _slot; set { _slot = value; PlacesWritten++; } }
        public int Slot => _slot;
        /// <summary>How often the list has written this member's place.</summary>
        public int PlacesWritten;
        public override string ToString() => Name;
    }

    private sealed class LaneMember : IEnrolledInLanes
    {
        public readonly string Name;
        private readonly int[] _slots = new int[3];
        public LaneMember(string name) => Name = name;
        int IEnrolled.EnrolmentSlot { get => _slots[0]; set => _slots[0] = value; }
        int IEnrolledInLanes.GetLaneSlot(int lane) => _slots[lane];
        void IEnrolledInLanes.SetLaneSlot(int lane, int slot) => _slots[lane] = slot;
        public override string ToString() => Name;
    }

    private static (EnrolmentList<Member> List, Member[] Members) Enrolled(int count)
    {
        var list = new EnrolmentList<Member>();
        var members = Enumerable.Range(0, count).Select(i => new Member(((char)('a' + i)).ToString())).ToArray();
        foreach (var m in members) Assert.True(list.Add(m));
        return (list, members);
    }

    /// <summary>One pass over the list, doing <paramref name="visit"/> to each member it reaches.</summary>
    private static List<string> Pass(EnrolmentList<Member> list, Action<Member> visit = null)
    {
        var visited = new List<string>();
        foreach (var m in list)
        {
            visited.Add(m.Name);
            visit?.Invoke(m);
        }
        return visited;
    }

    private static string Names(EnrolmentList<Member> list) => string.Join(" ", Pass(list));

    [Fact]
    public void Members_stay_in_the_order_they_joined_through_removals_and_later_joins()
    {
        var (list, m) = Enrolled(5);
        Assert.True(list.Remove(m[1]));
        Assert.True(list.Remove(m[3]));
        Assert.Equal(3, list.Count);
        Assert.Equal("a c e", Names(list));
        Assert.Equal(new[] { "a", "c", "e" }, new[] { list[0].Name, list[1].Name, list[2].Name });
        Assert.True(list.Add(m[3]));
        Assert.True(list.Add(new Member("f")));
        Assert.Equal("a c e d f", Names(list));
        Assert.Equal(new[] { "a", "c", "e", "d", "f" }, Pass(list));
        Assert.False(list.Contains(m[1]));
        Assert.True(list.Contains(m[3]));
    }

    [Fact]
    public void A_pass_skips_members_that_leave_during_it_and_leaves_newcomers_for_the_next_pass()
    {
        var (list, m) = Enrolled(4);
        var late = new Member("late");
        var visited = Pass(list, v =>
        {
            if (v == m[0]) { list.Remove(m[2]); list.Add(late); }
            if (v == m[1])
            {
                list.Remove(m[0]); // already visited: nothing moves under the pass
                Assert.Equal(new[] { "b", "d", "late" }, Pass(list)); // a pass begun now sees the newcomer
            }
        });
        Assert.Equal(new[] { "a", "b", "d" }, visited);
        Assert.Equal(new[] { "b", "d", "late" }, Pass(list));
        Assert.Equal(new[] { 1, 2, 3 }, new[] { m[1].Slot, m[3].Slot, late.Slot }); // closed up by the next pass
    }

    [Fact]
    public void Reading_by_index_during_a_pass_finds_the_members_without_moving_them()
    {
        var (list, m) = Enrolled(4);
        var visited = Pass(list, v =>
        {
            if (v != m[0]) return;
            list.Remove(m[1]);
            Assert.Equal(new[] { "a", "c", "d" }, new[] { list[0].Name, list[1].Name, list[2].Name });
            Assert.Equal(4, m[3].Slot); // still where the pass expects it
        });
        Assert.Equal(new[] { "a", "c", "d" }, visited);
        Assert.Equal("c", list[1].Name);
        Assert.Equal(2, m[2].Slot); // closed up once no pass was going on
    }

    [Fact]
    public void A_walk_ends_its_pass_when_it_runs_out_or_is_left_early()
    {
        var (list, m) = Enrolled(3);
        var walk = list.GetEnumerator();
        while (walk.MoveNext()) { } // run out, never disposed
        foreach (var x in list) break; // left early
        list.Remove(m[0]);
        _ = list[0];
        Assert.Equal(1, m[1].Slot); // no pass left open: the hole closed
    }

    [Theory]
    // members enrolled, removed before the walk, leaving when the walk reaches the first, distance looked
    // ahead; then what the look showed at each member the walk reached ("-": nobody)
    [InlineData(6, "", "", 2, "c d e f - -")]
    [InlineData(6, "b d", "", 1, "c e f -")]   // the walk closed the holes first, so the look reads the closed list
    [InlineData(6, "", "c", 2, "- d f - -")]   // a member that left during the walk leaves a hole: nobody there
    [InlineData(3, "", "", 5, "- - -")]        // past the end of the walk
    public void Looking_ahead_in_a_walk_shows_the_member_that_many_slots_on_and_moves_nothing(
        int count, string removedBefore, string leavingDuring, int distance, string expected)
    {
        var (list, m) = Enrolled(count);
        Member Named(string n) => m.Single(x => x.Name == n);
        foreach (var n in removedBefore.Split(' ', StringSplitOptions.RemoveEmptyEntries)) list.Remove(Named(n));
        var looked = new List<string>();

        var walk = list.GetEnumerator();
        try
        {
            bool first = true;
            while (walk.MoveNext())
            {
                if (first && leavingDuring != "") list.Remove(Named(leavingDuring));
                first = false;
                looked.Add(walk.Ahead(distance)?.Name ?? "-");
            }
        }
        finally { walk.Dispose(); }

        Assert.Equal(expected, string.Join(" ", looked));
        var left = m.Select(x => x.Name).Except((removedBefore + " " + leavingDuring).Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(string.Join(" ", left), Names(list));
    }

    [Fact]
    public void Removing_a_member_moves_no_other_member()
    {
        var (list, m) = Enrolled(6);
        var before = m.Select(x => x.Slot).ToArray();
        list.Remove(m[0]);
        list.Remove(m[3]);
        Assert.Equal(0, m[0].Slot);
        Assert.Equal(0, m[3].Slot);
        for (int i = 0; i < m.Length; i++)
            if (i != 0 && i != 3) Assert.Equal(before[i], m[i].Slot);
    }

    [Fact]
    public void A_member_joins_one_list_once()
    {
        var (list, m) = Enrolled(2);
        Assert.False(list.Add(m[0]));
        Assert.Equal(2, list.Count);
        Assert.False(list.Remove(new Member("stranger")));
        var other = new EnrolmentList<Member>();
        Assert.Throws<InvalidOperationException>(() => other.Add(m[1]));
        list.Remove(m[1]);
        Assert.True(other.Add(m[1]));
        Assert.False(list.Remove(m[1]));
        Assert.Equal("b", Names(other));
    }

    [Fact]
    public void A_member_is_in_one_list_per_lane_and_each_keeps_its_own_order()
    {
        var all = new EnrolmentList<LaneMember>();
        var some = new EnrolmentList<LaneMember>(lane: 1);
        var others = new EnrolmentList<LaneMember>(lane: 2);
        var m = "abcde".Select(c => new LaneMember(c.ToString())).ToArray();
        foreach (var x in m) Assert.True(all.Add(x));
        Assert.True(some.Add(m[1]));
        Assert.True(some.Add(m[3]));
        Assert.True(some.Add(m[4]));
        Assert.True(others.Add(m[3]));
        Assert.Throws<InvalidOperationException>(() => new EnrolmentList<LaneMember>(lane: 1).Add(m[1]));

        Assert.True(all.Remove(m[3]));
        Assert.True(some.Contains(m[3]));
        Assert.True(others.Contains(m[3]));
        Assert.True(some.Remove(m[1]));
        Assert.True(all.Contains(m[1]));
        Assert.Equal("a b c e", string.Join(" ", all.Select(x => x.Name)));
        Assert.Equal("d e", string.Join(" ", some.Select(x => x.Name)));
        Assert.Equal("d", string.Join(" ", others.Select(x => x.Name)));
    }

    [Fact]
    public void Passes_removals_and_walks_allocate_nothing_once_the_list_has_grown()
    {
        var (list, m) = Enrolled(16);
        Pass(list);
        Assert.Equal(0, SteadyAllocation.Least(() =>
        {
            for (int round = 0; round < 100; round++)
            {
                list.Remove(m[round % 16]);
                foreach (var x in list)
                    foreach (var y in list) _ = y;
                _ = list[round % 15];
                list.Add(m[round % 16]);
            }
        }));
    }

    // A crowd's tweens are thousands of objects spread over memory: closing the holes moves up only the
    // members after the first one, in order, and leaves those before it unread.
    [Fact]
    public void Closing_the_holes_moves_only_the_members_after_the_first_hole_and_keeps_their_order()
    {
        var (list, m) = Enrolled(10);
        list.Remove(m[4]);
        list.Remove(m[7]);
        var written = m.Select(x => x.PlacesWritten).ToArray();

        Assert.Equal("a b c d f g i j", Names(list));

        var placed = list.Select((x, i) => (x.Name, x.Slot, Expected: i + 1)).ToList();
        Assert.All(placed, p => Assert.Equal(p.Expected, p.Slot));
        Assert.All(m.Take(4), x => Assert.Equal(written[Array.IndexOf(m, x)], x.PlacesWritten));
        Assert.All(new[] { m[5], m[6], m[8], m[9] }, x => Assert.Equal(written[Array.IndexOf(m, x)] + 1, x.PlacesWritten));
        Assert.Equal(0, m[4].Slot);
        Assert.Equal(0, m[7].Slot);
    }

    // Between passes a member may leave and join again many times (a tween stopped and set going again
    // on every hit of a frame): the list closes its holes rather than growing, and keeps the order.
    [Fact]
    public void Leaving_and_joining_again_between_passes_closes_the_holes_instead_of_growing()
    {
        var (list, m) = Enrolled(8);
        Pass(list);
        void Rejoin(int rounds)
        {
            for (int round = 0; round < rounds; round++)
            {
                list.Remove(m[round % 8]);
                list.Add(m[round % 8]);
            }
        }
        Rejoin(8); // the list grows once, to room for the rejoins
        // A thousand rejoins go round the eight a whole number of times, so each try ends in the same order.
        Assert.Equal(0, SteadyAllocation.Least(() => Rejoin(1000)));
        Assert.Equal("a b c d e f g h", Names(list));
        Rejoin(4);
        Assert.Equal("e f g h a b c d", Names(list));
    }

    // The running tweens are walked every frame, and a blast stops and restarts hundreds of them in
    // between: after a walk, a full list grows rather than moving its members up, and leaves closing the
    // holes to the next walk, which sees them in the order they joined.
    [Fact]
    public void A_full_list_walked_since_it_last_closed_its_holes_grows_and_leaves_them_to_the_next_walk()
    {
        var (list, m) = Enrolled(8);
        Pass(list);
        list.Remove(m[0]);
        list.Remove(m[1]); // a quarter of the list holes
        var written = m.Select(x => x.PlacesWritten).ToArray();

        list.Add(m[0]);

        Assert.All(m.Skip(2), x => Assert.Equal(written[Array.IndexOf(m, x)], x.PlacesWritten));
        Assert.Equal(9, m[0].Slot); // past the end of the eight it had
        Assert.Equal("c d e f g h a", Names(list));
        Assert.Equal(Enumerable.Range(1, 7), list.Select(x => x.Slot));
    }

    // A frame's rejoins outnumber the holes a quarter of the list may hold: each writes the member's place
    // twice (leaving and joining), and nobody else's place is written until the next walk.
    [Fact]
    public void A_list_walked_every_frame_closes_its_holes_only_in_the_walk_however_many_rejoin_between_and_keeps_the_order()
    {
        var (list, m) = Enrolled(16);
        var expected = m.Select(x => x.Name).ToList();
        int next = 0;
        int Written()
        {
            int n = 0;
            foreach (var x in m) n += x.PlacesWritten;
            return n;
        }
        int Frame()
        {
            foreach (var x in list) { } // the frame's walk
            int before = Written();
            for (int i = 0; i < 24; i++)
            {
                var member = m[next++ % 12];
                list.Remove(member);
                list.Add(member);
                expected.Remove(member.Name);
                expected.Add(member.Name);
            }
            return Written() - before;
        }
        for (int frame = 0; frame < 3; frame++) Frame(); // the list grows to room for a frame's rejoins

        for (int frame = 0; frame < 20; frame++) Assert.Equal(2 * 24, Frame());
        Assert.Equal(string.Join(" ", expected), Names(list));
        Assert.Equal(0, SteadyAllocation.Least(() =>
        {
            for (int frame = 0; frame < 20; frame++) Frame();
        }));
    }
}
