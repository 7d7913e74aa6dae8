using System.Runtime.CompilerServices;
using Engine;

namespace Engine.Tests.Core;

/// <summary>
/// A life timer its shot ends when it flies again: left alone it is a plain delay; ended, its method
/// resumes at once and its wait goes back to the pool, so a shot that lands early and flies again and
/// again keeps one wait, not one per flight still waiting out its length.
/// </summary>
public class GameTimerTests
{
    private sealed class Shot : GameBehaviour
    {
        public readonly GameTimer Life = new();
        // What each flight's timer did when it ended.
        public readonly List<(bool Stale, int Flight, int Frame)> Log = new();
        private int _flight;

        protected internal override void OnCreate() => GameTasks.Reserve(typeof(Shot), nameof(LiveOut));

        protected internal override void OnDestroyed() => GameTasks.Release(typeof(Shot), nameof(LiveOut));

        public void Fly(float life)
        {
            _flight++;
            Life.EndNow();
            LiveOut(_flight, life).Forget();
        }

        [AsyncMethodBuilder(typeof(GameTaskMethodBuilder))]
        private async ValueTask LiveOut(int flight, float life)
        {
            await Life.Wait(life);
            Log.Add((flight != _flight, flight, Time.FrameCount));
        }
    }

    [AsyncMethodBuilder(typeof(GameTaskMethodBuilder))]
    private static async ValueTask PlainDelay(List<string> log, float seconds)
    {
        await GameTasks.Delay(seconds);
        log.Add($"delay@{Time.FrameCount}");
    }

    // Lengths of a life: none (still the next update at the soonest), a frame's worth, half a second.
    [Theory]
    [InlineData(0f)]
    [InlineData(1f / 60f)]
    [InlineData(0.5f)]
    public void A_timer_left_alone_ends_in_the_frame_a_plain_delay_begun_beside_it_does_and_after_it(float life)
    {
        using var host = new HeadlessHost();
        var shot = new GameObject("shot").AddComponent<Shot>();
        host.Step();
        var log = new List<string>();
        int start = Time.FrameCount;

        PlainDelay(log, life).Forget();
        shot.Fly(life);
        host.Step(40);

        var end = Assert.Single(shot.Log);
        Assert.Equal((false, 1), (end.Stale, end.Flight));
        Assert.Equal(new[] { $"delay@{end.Frame}" }, log);
        Assert.True(end.Frame > start, "a timer never ends in the frame it began");
        host.VerifyFailures();
    }

    [Fact]
    public void Ending_a_timer_resumes_its_method_inside_the_call_and_a_second_end_or_an_end_after_its_time_does_nothing()
    {
        using var host = new HeadlessHost();
        var shot = new GameObject("shot").AddComponent<Shot>();
        host.Step();
        int start = Time.FrameCount;

        shot.Fly(1f);
        host.Step(3);
        shot.Fly(0.05f); // the first flight's timer ends here, in this frame, before the second's begins
        Assert.Equal(new[] { (true, 1, start + 3) }, shot.Log);
        Assert.True(shot.Life.EndNow()); // the second flight's, as if its time had come
        Assert.Equal(new[] { (true, 1, start + 3), (false, 2, start + 3) }, shot.Log);
        Assert.False(shot.Life.EndNow());

        // Its time long past, its wait serving another delay: ending the timer leaves that delay alone.
        var log = new List<string>();
        PlainDelay(log, 0.5f).Forget();
        Assert.False(shot.Life.EndNow());
        host.Step(40);
        Assert.Single(log);
        Assert.Equal(2, shot.Log.Count);
        host.VerifyFailures();
    }

    [Fact]
    public void A_shot_landing_early_and_flying_again_every_frame_keeps_one_wait_and_one_box()
    {
        using var host = new HeadlessHost();
        var shots = new List<Shot>();
        for (int i = 0; i < 20; i++) shots.Add(new GameObject("shot").AddComponent<Shot>());
        host.Step();
        foreach (var s in shots) s.Fly(3f);
        host.Step();
        int waits = host.World.Scheduler.WaitsMade;
        int boxes = GameTaskRoom.For(typeof(Shot), "LiveOut").Made();

        // A flight of two frames, thirty times over within one life of three seconds. (The test's own async
        // method is built unoptimised, a class made per call, so what counts here is the waits and boxes.)
        for (int round = 0; round < 30; round++)
        {
            foreach (var s in shots) s.Fly(3f);
            host.Step(2);
        }

        Assert.Equal(waits, host.World.Scheduler.WaitsMade);
        Assert.Equal(boxes, GameTaskRoom.For(typeof(Shot), "LiveOut").Made());
        Assert.All(shots, s => Assert.Equal(Enumerable.Range(1, 30), s.Log.Where(l => l.Stale).Select(l => l.Flight)));
        Assert.Equal(20, host.World.Scheduler.PendingCount);
        host.VerifyFailures();
    }
}
