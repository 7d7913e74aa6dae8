/*
 * Checks when, and in which order, delays, frame yields, worker results, calls by name and
 * routines resume. Most tests give a HeadlessHost a fixed frame length, start their waits, step a
 * counted number of frames and compare logged frame numbers or counters, so every expected number
 * follows from wait length divided by frame length. Setting TimeScale to zero separates waits on
 * game time from those that run regardless. Waits belong to the host's world, so the host must be
 * made before the first of them begins.
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>
/// Counts the calls of its private Fire, which the tests reach by the string "Fire" through Invoke,
/// so a rename must change those strings too. The routine test uses it merely as an owner.
/// </summary>
internal sealed class Invoker : GameBehaviour
{
    public int Calls;
    private void Fire() => Calls++;
}

public class SchedulerTests
{
    private static async Task Wait(List<string> log, string name, float seconds)
    {
        await GameTasks.Delay(seconds);
        log.Add($"{name}@{Time.FrameCount}");
    }

    [Fact]
    public void Scaled_delays_freeze_at_time_scale_zero_and_resume_in_the_order_they_began()
    {
        using var host = new HeadlessHost(fixedStep: 0.25f);
        var log = new List<string>();
        host.Step();
        Wait(log, "late-long", 1f).Forget();
        Wait(log, "early-short", 0.5f).Forget();
        Wait(log, "same-as-long", 1f).Forget();
        host.World.Time.TimeScale = 0f;
        // Twenty frames would be 5 s at normal scale, far beyond the longest wait.
        host.Step(20);
        Assert.Empty(log);

        host.World.Time.TimeScale = 1f;
        host.Step(2); // the begin frame does not count: 0.5 s after two more updates
        // One step before the waits, 20 frozen and 2 running make frame 23. The 1 s waits need two
        // frames more, and "late-long" leads "same-as-long" because it began first.
        Assert.Equal(new[] { "early-short@23" }, log);
        host.Step(2);
        Assert.Equal(new[] { "early-short@23", "late-long@25", "same-as-long@25" }, log);
    }

    /// <summary>
    /// Asks goOn before each tick, so when the stop and a tick's wait end in the same frame, the
    /// loop ends without another tick only if the stop resumed first.
    /// </summary>
    private static async Task Ticks(List<string> log, string name, int milliseconds, Func<bool> goOn)
    {
        while (goOn())
        {
            log.Add($"{name}@{Time.FrameCount}");
            await GameTasks.Delay(milliseconds);
        }
        log.Add($"{name} ends@{Time.FrameCount}");
    }

    // A burst that ticks once a second is stopped by a 3 s wait begun just after the ticking started: the
    // third tick's wait began two seconds later, so at 3 s the stop resumes first and the tick finds it ended.
    [Theory]
    [InlineData(0.25f, 12)]
    [InlineData(1f / 32f, 96)]
    [InlineData(0.1f, 30)]
    public void Waits_ending_in_the_same_update_resume_in_the_order_they_began_whatever_their_length(float step, int threeSeconds)
    {
        using var host = new HeadlessHost(fixedStep: step);
        var log = new List<string>();
        bool burning = true;
        host.Step();
        int start = Time.FrameCount;
        Ticks(log, "tick", 1000, () => burning).Forget();
        Stop().Forget();
        // Four seconds in all, one past the stop, so a loop that missed it would log a further
        // tick.
        host.Step(threeSeconds + threeSeconds / 3);

        // With 0.25 s frames three seconds are 12 frames and one second is 4: ticks fall on start,
        // start + 4 and start + 8, the stop and the loop's end on start + 12.
        int second = threeSeconds / 3;
        Assert.Equal(new[]
        {
            $"tick@{start}", $"tick@{start + second}", $"tick@{start + 2 * second}",
            $"stop@{start + threeSeconds}", $"tick ends@{start + threeSeconds}",
        }, log);
        Assert.Empty(host.World.Failures);

        async Task Stop()
        {
            await GameTasks.Delay(3f);
            burning = false;
            log.Add($"stop@{Time.FrameCount}");
        }
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.1f, 1)]
    [InlineData(0.25f, 1)]
    [InlineData(0.26f, 2)]
    [InlineData(2f, 8)]
    public void Delay_completes_in_the_first_update_where_elapsed_time_reaches_its_length(float seconds, int frames)
    {
        using var host = new HeadlessHost(fixedStep: 0.25f);
        var task = GameTasks.Delay(seconds);
        Assert.False(task.IsCompleted); // never synchronously, not even 0 s
        // Halts one frame short of the expected end, which is no step at all when frames is 1. A
        // 0.26 s delay has seen only 0.25 s after the first frame, so it needs the second.
        host.Step(frames - 1);
        Assert.False(task.IsCompleted);
        host.Step();
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void Frame_yields_and_realtime_delays_run_while_game_time_stands_still()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        host.World.Time.TimeScale = 0f;
        var yield = GameTasks.NextFrame();
        var real = GameTasks.DelayRealtime(0.3f);
        // Shorter than a single frame, so it would end in the first update if game time moved;
        // still open after three, it shows that scaled time stood still.
        var scaled = GameTasks.Delay(0.01f);
        host.Step();
        Assert.True(yield.IsCompleted);
        host.Step(2);
        Assert.True(real.IsCompleted);
        Assert.False(scaled.IsCompleted);
    }

    [Fact]
    public void Cancelled_delay_ends_the_task_quietly_and_failures_go_to_the_unobserved_handler()
    {
        using var host = new HeadlessHost();
        host.ExpectFailure<InvalidOperationException>("boom");
        var cts = new CancellationTokenSource();
        bool after = false;
        Cancellable().Forget();
        Failing().Forget();
        // Cancelled before the first step, so the delay has had no chance to run out and after can
        // stay false only through the cancellation.
        cts.Cancel();
        host.Step(5);
        Assert.False(after);
        Assert.Single(host.World.Failures); // the cancelled delay added none of its own

        async Task Cancellable()
        {
            await GameTasks.Delay(0.05f, cts.Token);
            after = true;
        }

        async Task Failing()
        {
            await GameTasks.NextFrame();
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void Worker_result_resumes_on_the_main_thread_at_an_update()
    {
        using var host = new HeadlessHost();
        int mainThread = Environment.CurrentManagedThreadId;
        // The value -1 means not run yet. The worker sets workerThread, the code after the await
        // sets resumedOn, and RunUntil watches the latter.
        int resumedOn = -1, workerThread = -1;
        Run().Forget();
        // How many frames the worker needs can't be known beforehand, so this waits on a condition
        // with a time limit instead of counting steps.
        host.RunUntil("the worker's result to resume", () => resumedOn != -1, TimeSpan.FromSeconds(10));
        Assert.Equal(mainThread, resumedOn);
        Assert.NotEqual(mainThread, workerThread);

        async Task Run()
        {
            await GameTasks.RunOnWorker(() => { workerThread = Environment.CurrentManagedThreadId; });
            resumedOn = Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public void Delayed_call_by_name_counts_game_time_and_lapses_with_its_component()
    {
        using var host = new HeadlessHost(fixedStep: 0.25f);
        var a = new GameObject("a").AddComponent<Invoker>();
        var b = new GameObject("b").AddComponent<Invoker>();
        a.Invoke("Fire", 1f);
        b.Invoke("Fire", 1f);
        host.World.Time.TimeScale = 0f;
        host.Step(10);
        Assert.Equal(0, a.Calls);
        host.World.Time.TimeScale = 1f;
        // Destroyed with its call still pending: the call must neither reach b nor stay behind in
        // PendingCount, while a's call comes due after four frames of 0.25 s.
        EngineObject.Destroy(b);
        host.Step(4);
        host.VerifyFailures();
        Assert.Equal(1, a.Calls);
        Assert.Equal(0, b.Calls);
        Assert.Equal(0, host.World.Scheduler.PendingCount);
    }

    [Fact]
    public void Routines_resume_each_frame_and_wait_game_seconds()
    {
        using var host = new HeadlessHost(fixedStep: 0.25f);
        var owner = new GameObject("r").AddComponent<Invoker>();
        var steps = new List<int>();
        owner.StartRoutine(Steps());
        Assert.Equal(new[] { 0 }, steps); // runs inline up to its first wait
        host.Step();
        Assert.Equal(new[] { 0, 1 }, steps);
        // The 0.75 s wait began in the frame just stepped and takes three more of 0.25 s, so two
        // leave it waiting and the next one resumes it.
        host.Step(2);
        Assert.Equal(new[] { 0, 1 }, steps);
        host.Step();
        Assert.Equal(new[] { 0, 1, 2 }, steps);
        // That last resume also ran the routine off its end, so the scheduler must have dropped it
        // in the same frame.
        Assert.Equal(0, host.World.Scheduler.RoutineCount);

        System.Collections.IEnumerator Steps()
        {
            steps.Add(0);
            yield return null;
            steps.Add(1);
            yield return new WaitForGameSeconds(0.75f);
            steps.Add(2);
        }
    }
}
