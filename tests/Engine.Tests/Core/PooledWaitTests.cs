/*
 * Drives game waits through a HeadlessHost stepped by hand and checks the frames, order,
 * allocation and failures that result. The first test starts the same seven waits through IWaits,
 * once as pooled ValueTask methods and once as plain Task methods, and holds both to one expected
 * log. The second keeps four endless loops running, measures them once warm and then cancels the
 * token two of them share; the third awaits one pooled wait twice. Async methods are started with
 * Forget, so their exceptions are looked for in the host's failures, and between steps only a
 * cancellation moves a wait on.
 */
using System.Runtime.CompilerServices;
using Engine;
using TestSupport;

namespace Engine.Tests.Core;

public class PooledWaitTests
{
    // One scene of waits, written twice: as pooled methods and as plain task methods. Both must resume
    // in the same frames and the same order, the order the waits began in.
    private interface IWaits
    {
        void Start(List<string> log, CancellationToken token);
    }

    /// <summary>
    /// The builder attribute on each method makes the compiler run its state machine through
    /// GameTaskMethodBuilder instead of the standard ValueTask builder.
    /// </summary>
    private sealed class PooledWaits : IWaits
    {
        /// <summary>
        /// Each call runs up to its first await, so the order of these lines is the order the waits
        /// begin in. The log relies on it for waits that end in the same frame.
        /// </summary>
        public void Start(List<string> log, CancellationToken token)
        {
            Yield(log, "yield").Forget();
            Delay(log, "zero", 0f).Forget();
            Delay(log, "half", 0.5f).Forget();
            Millis(log, "quarter-ms", 250).Forget();
            Nested(log, "nested").Forget();
            Cancellable(log, "cancelled", token).Forget();
            Failing().Forget();
        }

        [AsyncMethodBuilder(typeof(GameTaskMethodBuilder))]
        private static async ValueTask Yield(List<string> log, string name)
        {
            await GameTasks.NextFrame();
            log.Add($"{name}@{Time.FrameCount}");
        }

        [AsyncMethodBuilder(typeof(GameTaskMethodBuilder))]
        private static async ValueTask Delay(List<string> log, string name, float seconds)
        {
            await GameTasks.Delay(seconds);
            log.Add($"{name}@{Time.FrameCount}");
        }

        [AsyncMethodBuilder(typeof(GameTaskMethodBuilder))]
        private static async ValueTask Millis(List<string> log, string name, int ms)
        {
            await GameTasks.Delay(ms);
            log.Add($"{name}@{Time.FrameCount}");
        }

        [AsyncMethodBuilder(typeof(GameTaskMethodBuilder))]
        private static async ValueTask Nested(List<string> log, string name)
        {
            int frames = await Child();
            log.Add($"{name}+{frames}@{Time.FrameCount}");
        }

        /// <summary>
        /// Returns a value, so it names the open generic builder, which the compiler closes over
        /// int. At 0.25 s a frame the delay takes one frame and the yield another: it returns 2,
        /// and Nested logs "nested+2".
        /// </summary>
        [AsyncMethodBuilder(typeof(GameTaskMethodBuilder<>))]
        private static async ValueTask<int> Child()
        {
            int start = Time.FrameCount;
            await GameTasks.Delay(0.25f);
            await GameTasks.NextFrame();
            return Time.FrameCount - start;
        }

        [AsyncMethodBuilder(typeof(GameTaskMethodBuilder))]
        private static async ValueTask Cancellable(List<string> log, string name, CancellationToken token)
        {
            try
            {
                // The test cancels after two frames, 0.5 s into this 1 s wait, so the await
                // throws, "ran out" is skipped and only the finally block logs.
                await GameTasks.Delay(1f, token);
                log.Add($"{name} ran out@{Time.FrameCount}");
            }
            finally
            {
                log.Add($"{name} ends@{Time.FrameCount}");
            }
        }

        [AsyncMethodBuilder(typeof(GameTaskMethodBuilder))]
        private static async ValueTask Failing()
        {
            await GameTasks.NextFrame();
            // Nobody awaits the forgotten method, so the exception has to reach the host's
            // failures, where the test expects it by its message.
            throw new InvalidOperationException("boom");
        }
    }

    /// <summary>
    /// The same bodies on the standard Task builder. A wait changed here must be changed in
    /// PooledWaits too, and in the same place in Start, or the two kinds no longer fit one expected
    /// log.
    /// </summary>
    private sealed class TaskWaits : IWaits
    {
        public void Start(List<string> log, CancellationToken token)
        {
            Yield(log, "yield").Forget();
            Delay(log, "zero", 0f).Forget();
            Delay(log, "half", 0.5f).Forget();
            Millis(log, "quarter-ms", 250).Forget();
            Nested(log, "nested").Forget();
            Cancellable(log, "cancelled", token).Forget();
            Failing().Forget();
        }

        private static async Task Yield(List<string> log, string name)
        {
            await GameTasks.NextFrame();
            log.Add($"{name}@{Time.FrameCount}");
        }

        private static async Task Delay(List<string> log, string name, float seconds)
        {
            await GameTasks.Delay(seconds);
            log.Add($"{name}@{Time.FrameCount}");
        }

        private static async Task Millis(List<string> log, string name, int ms)
        {
            await GameTasks.Delay(ms);
            log.Add($"{name}@{Time.FrameCount}");
        }

        private static async Task Nested(List<string> log, string name)
        {
            int frames = await Child();
            log.Add($"{name}+{frames}@{Time.FrameCount}");
        }

        private static async Task<int> Child()
        {
            int start = Time.FrameCount;
            await GameTasks.Delay(0.25f);
            await GameTasks.NextFrame();
            return Time.FrameCount - start;
        }

        private static async Task Cancellable(List<string> log, string name, CancellationToken token)
        {
            try
            {
                await GameTasks.Delay(1f, token);
                log.Add($"{name} ran out@{Time.FrameCount}");
            }
            finally
            {
                log.Add($"{name} ends@{Time.FrameCount}");
            }
        }

        private static async Task Failing()
        {
            await GameTasks.NextFrame();
            throw new InvalidOperationException("boom");
        }
    }

    public static TheoryData<string> Kinds => new() { "pooled", "task" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Pooled_and_task_methods_resume_in_the_frames_and_order_their_waits_began(string kind)
    {
        using var host = new HeadlessHost(fixedStep: 0.25f);
        host.ExpectFailure<InvalidOperationException>("boom");
        host.Step();
        var log = new List<string>();
        var cts = new CancellationTokenSource();
        IWaits waits = kind == "pooled" ? new PooledWaits() : new TaskWaits();
        // The log holds absolute frame numbers, so the expectation is written relative to the
        // frame the waits began in.
        int f = Time.FrameCount;

        waits.Start(log, cts.Token);
        Assert.Empty(log); // nothing completes synchronously, not even a wait of 0 s
        host.Step(2);
        cts.Cancel(); // ends its wait at once, between frames
        log.Add($"cancel@{Time.FrameCount}");
        // Five frames in all make 1.25 s, past the 1 s the cancelled delay would have taken, so a
        // wait that survived its cancellation would show up in the log.
        host.Step(3);

        // With frames of 0.25 s the yield, the zero delay and the 250 ms delay end in f + 1, the
        // 0.5 s delay and the nested pair in f + 2. "cancelled ends" stands before "cancel"
        // because the finally block has run by the time Cancel returns.
        Assert.Equal(new[]
        {
            $"yield@{f + 1}", $"zero@{f + 1}", $"quarter-ms@{f + 1}",
            $"half@{f + 2}", $"nested+2@{f + 2}",
            $"cancelled ends@{f + 2}", $"cancel@{f + 2}",
        }, log);
        host.VerifyFailures();
        Assert.Equal(0, host.World.Scheduler.PendingCount);
    }

    // Shots and flights that wait frame after frame, some on their owner's long-lived token, reuse the
    // same waits and boxes: once warm nothing is allocated. Cancelling the owner then ends its waiters at once.
    [Fact]
    public void A_steady_loop_of_delays_frame_yields_and_waits_on_a_token_allocates_nothing_and_ends_on_cancel()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var owner = new CancellationTokenSource();
        var turns = new int[4];
        var ended = new bool[4];
        Loop(0, () => GameTasks.NextFrame()).Forget();
        Loop(1, () => GameTasks.NextFrame(owner.Token)).Forget();
        Loop(2, () => GameTasks.Delay(250, owner.Token)).Forget();
        Loop(3, () => GameTasks.Delay(0.3f)).Forget();
        // Lets the loops fill the pools before anything is measured. Thirty is also a multiple of
        // three, so the loops that turn every third frame enter the measured windows at the start
        // of a wait.
        host.Step(30);

        // A copy, since the loops go on writing into turns while the windows run.
        int[] before = (int[])turns.Clone();
        Assert.Equal(0, SteadyAllocation.LeastOfTwo(() => host.Step(60)));
        // Two windows of 60 frames: a yield a frame, a 0.25 s or 0.3 s wait every third frame of 0.1 s.
        Assert.Equal(new[] { 120, 120, 40, 40 }, turns.Select((t, i) => t - before[i]));

        owner.Cancel();
        // Read without a step in between: the finally blocks of loops 1 and 2 ran inside Cancel,
        // while loops 0 and 3 took no token and go on.
        Assert.Equal(new[] { false, true, true, false }, ended);
        int[] atCancel = (int[])turns.Clone();
        host.Step(3);
        // By now 150 frames have run, again a multiple of three, so loop 3 has just begun a 0.3 s
        // wait and three frames complete exactly one turn.
        Assert.Equal(new[] { atCancel[0] + 3, atCancel[1], atCancel[2], atCancel[3] + 1 }, turns);
        Assert.Empty(host.World.Failures);

        // Takes a function instead of a ValueTask because a pooled wait may be awaited only once
        // and each turn needs a fresh one. The loop has no exit but an exception, so ended marks a
        // wait that threw.
        [AsyncMethodBuilder(typeof(GameTaskMethodBuilder))]
        async ValueTask Loop(int index, Func<ValueTask> wait)
        {
            try
            {
                while (true)
                {
                    await wait();
                    turns[index]++;
                }
            }
            finally
            {
                ended[index] = true;
            }
        }
    }

    // A pooled wait goes back to the pool once read: awaiting it again is a fault of the caller, reported
    // through the unobserved-failure path with what to do instead.
    [Fact]
    public void A_pooled_wait_awaited_twice_fails_with_a_message()
    {
        using var host = new HeadlessHost();
        host.ExpectFailure<InvalidOperationException>("await each wait once");
        bool resumedOnce = false;
        // NextFrame is called once and its ValueTask handed over, so both awaits in Twice act on
        // the same pooled wait.
        Twice(GameTasks.NextFrame()).Forget();
        host.Step(2);
        Assert.True(resumedOnce);
        host.VerifyFailures();

        async Task Twice(ValueTask wait)
        {
            await wait;
            resumedOnce = true;
            // The first await has already used the wait up, so this one throws. resumedOnce proves
            // that the failure came from here and not from the first await.
            await wait;
        }
    }
}
