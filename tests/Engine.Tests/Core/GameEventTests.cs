/*
 * Checks that raising an event calls its listeners in the order they were added, and that the
 * typed form hands over its value without allocating.
 */
namespace Engine.Tests.Core;

public class GameEventTests
{
    [Fact]
    public void Listeners_run_in_order_and_changes_during_a_raise_count_from_the_next_one()
    {
        var journal = new List<string>();
        var e = new GameEvent();
        void Late() => journal.Add("late");
        void First()
        {
            journal.Add("first");
            // Added mid-raise, so it stays silent in the first raise and runs last in the second.
            e.AddListener(Late);
        }
        e.AddListener(First);
        e.AddListener(() => journal.Add("second"));
        e.Invoke();
        Assert.Equal(new[] { "first", "second" }, journal);
        journal.Clear();
        e.RemoveListener(First);
        e.Invoke();
        Assert.Equal(new[] { "second", "late" }, journal);
    }

    [Fact]
    public void Typed_event_passes_its_value_and_a_steady_raise_allocates_nothing()
    {
        var e = new GameEvent<int>();
        int sum = 0;
        e.AddListener(v => sum += v);
        // Raised once before measuring, so one-time costs fall outside the count; the sum is 1 +
        // 100 × 2 = 201.
        e.Invoke(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) e.Invoke(2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(201, sum);
        e.RemoveAllListeners();
        e.Invoke(5);
        Assert.Equal(201, sum);
    }
}
