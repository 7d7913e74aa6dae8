/*
 * Tests the test harness itself: world failures that a test did not declare must fail it, and
 * waits must stop at their limit. Most failure tests run an inner test body through
 * RunAsItsOwnTest, which calls the assembly's hook by hand around it and returns what the hook
 * threw, so the outer test can examine the verdict. JamATurret and Reload supply the failures, one
 * from a behaviour's update and one from a task. The wait tests need no inner test and drive
 * RunUntil directly.
 */
using TestSupport;

namespace Engine.Tests.Hosting;

public class HeadlessHostTests
{
    /// <summary>
    /// Runs <paramref name="body"/> as a test of its own would run under the assembly's hook: on a thread
    /// of its own, outside this test's watch, so the world failures it provokes cannot fail this test.
    /// Returns what the hook threw at the end, or null.
    /// </summary>
    private static Exception RunAsItsOwnTest(Action body)
    {
        var hook = new WorldFailuresFailTheTestAttribute();
        Exception bodyFault = null, hookFault = null;
        var thread = new Thread(() =>
        {
            hook.Before(body.Method);
            // Faults are caught on the thread itself, because an unhandled exception there would
            // end the whole test process. Body and hook faults are kept apart, and the hook's
            // After runs even when the body failed.
            try { body(); }
            catch (Exception ex) { bodyFault = ex; }
            try { hook.After(body.Method); }
            catch (Exception ex) { hookFault = ex; }
        });
        // Without suppressed flow the new thread would inherit this test's ambient context. The
        // suppression is lifted as soon as the thread has started.
        using (ExecutionContext.SuppressFlow()) thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(30)), "the inner test ends");
        // A failed assertion inside the body must not be mistaken for the hook's verdict, so it is
        // rethrown here with its cause attached.
        if (bodyFault != null) throw new InvalidOperationException("the inner test itself failed", bodyFault);
        return hookFault;
    }

    /// <summary>
    /// Leaves two failures behind, one for each frame stepped. The host must already exist when
    /// this is called, because the turret joins its world without being told which.
    /// </summary>
    private static GameObject JamATurret(HeadlessHost host)
    {
        var turret = new GameObject("Turret");
        turret.AddComponent<JammedTurret>();
        host.Step(2);
        return turret;
    }

    /// <summary>
    /// The host is disposed inside the body, yet the fault comes from the hook: under a watch,
    /// disposal stays silent and leaves the report to the end of the test. Otherwise
    /// RunAsItsOwnTest would report a failed body.
    /// </summary>
    [Fact]
    public void A_failing_callback_the_test_did_not_expect_fails_the_test_with_its_message_and_stack()
    {
        var fault = RunAsItsOwnTest(() =>
        {
            using var host = new HeadlessHost();
            JamATurret(host);
        });

        var undeclared = Assert.IsType<UndeclaredFailuresException>(fault);
        Assert.Equal(2, undeclared.Undeclared.Count); // one per frame the turret ran
        Assert.Contains(JammedTurret.Complaint, undeclared.Message);
        Assert.Contains($"{nameof(JammedTurret)}.{nameof(JammedTurret.OnUpdate)}", undeclared.Message);
        Assert.StartsWith("the world reported 2 failures the test did not declare as expected:", undeclared.Message);
    }

    [Fact]
    public void Every_test_of_the_assembly_runs_under_a_watch_that_gathers_its_hosts()
    {
        var watch = HostWatch.Current;
        Assert.NotNull(watch);
        using var host = new HeadlessHost();
        // Creating a host must join the watch already in place, not replace it.
        Assert.Same(watch, HostWatch.Current);
    }

    /// <summary>
    /// This thread never runs the hook, so nothing would look at the host later and disposal is the
    /// last chance to report. Dispose is called by hand rather than through using, so that its
    /// exception can be caught.
    /// </summary>
    [Fact]
    public void A_host_no_hook_will_check_fails_when_it_is_disposed()
    {
        Exception fault = null;
        var thread = new Thread(() =>
        {
            var host = new HeadlessHost();
            JamATurret(host);
            try { host.Dispose(); }
            catch (Exception ex) { fault = ex; }
        });
        using (ExecutionContext.SuppressFlow()) thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(30)), "the inner test ends");

        Assert.Contains(JammedTurret.Complaint, Assert.IsType<UndeclaredFailuresException>(fault).Message);
    }

    [Fact]
    public void A_failure_the_world_no_longer_keeps_still_fails_the_test()
    {
        var fault = RunAsItsOwnTest(() =>
        {
            using var host = new HeadlessHost();
            JamATurret(host);
            // Keeps the flood of spam failures out of the log; failures are still gathered while
            // the logger is off, as the turret's third one shows.
            host.World.Logger.Enabled = false;
            // Enough declared failures after the jam to push it out of the world's own window.
            host.ExpectFailure<ArgumentException>();
            var spam = new GameObject("Spam");
            // Each thrower fails once in the single step below, giving ten failures more than the
            // world keeps, enough to push out the turret's.
            for (int i = 0; i < World.FailureWindow + 10; i++)
                spam.AddComponent<ArgumentThrower>();
            host.Step();
            // Confirms that the world has really forgotten the turret, so the final verdict can
            // only come from what the watch gathered.
            Assert.DoesNotContain(host.World.Failures, f => f.Message == JammedTurret.Complaint);
        });

        var undeclared = Assert.IsType<UndeclaredFailuresException>(fault);
        Assert.All(undeclared.Undeclared, f => Assert.Equal(JammedTurret.Complaint, f.Message));
        Assert.Equal(3, undeclared.Undeclared.Count); // two frames while jamming, one with the spam
    }

    private sealed class ArgumentThrower : GameBehaviour
    {
        protected internal override void OnUpdate() => throw new ArgumentException("spam");
    }

    /// <summary>
    /// The host is never disposed, so only the hook, going through the hosts its watch gathered,
    /// can find the failures.
    /// </summary>
    [Fact]
    public void A_host_the_test_forgot_to_dispose_still_fails_it()
    {
        var fault = RunAsItsOwnTest(() => JamATurret(new HeadlessHost()));

        Assert.Contains(JammedTurret.Complaint, Assert.IsType<UndeclaredFailuresException>(fault).Message);
    }

    /// <summary>
    /// One declaration is enough for both of the turret's failures, whichever way it is made.
    /// </summary>
    [Theory]
    // How the test declares the turret's failure:
    [InlineData("by a fragment of its message")]
    [InlineData("by its type")]
    [InlineData("by its type and message")]
    [InlineData("by a rule of its own")]
    public void A_failure_the_test_declared_passes(string declaration)
    {
        var fault = RunAsItsOwnTest(() =>
        {
            using var host = new HeadlessHost();
            _ = declaration switch
            {
                "by a fragment of its message" => host.ExpectFailure("jammed"),
                "by its type" => host.ExpectFailure<InvalidOperationException>(),
                "by its type and message" => host.ExpectFailure<InvalidOperationException>("third shot"),
                _ => host.ExpectFailure("a jammed turret", ex => ex.StackTrace.Contains(nameof(JammedTurret))),
            };
            JamATurret(host);
        });

        Assert.Null(fault);
    }

    /// <summary>
    /// The turret throws an InvalidOperationException, so neither declaration matches. The verdict
    /// then carries both sides: two undeclared failures, and the two unmet declarations in the
    /// order they were made.
    /// </summary>
    [Fact]
    public void A_declared_failure_covers_only_what_it_matches()
    {
        var fault = RunAsItsOwnTest(() =>
        {
            using var host = new HeadlessHost();
            host.ExpectFailure<ArgumentException>();
            host.ExpectFailure("the barrel overheated");
            JamATurret(host);
        });

        var undeclared = Assert.IsType<UndeclaredFailuresException>(fault);
        Assert.Equal(2, undeclared.Undeclared.Count);
        Assert.Equal(new[] { "a failure of type ArgumentException", "a failure saying \"the barrel overheated\"" }, undeclared.Missing);
        Assert.Contains("expected a failure saying \"the barrel overheated\", but the world reported none", undeclared.Message);
    }

    [Fact]
    public void Each_failure_is_reported_once_so_a_later_check_speaks_only_of_newer_ones()
    {
        var fault = RunAsItsOwnTest(() =>
        {
            using var host = new HeadlessHost();
            host.ExpectFailure("the magazine is stuck");
            var turret = JamATurret(host);
            var first = Assert.Throws<UndeclaredFailuresException>(host.VerifyFailures);
            Assert.Equal(2, first.Undeclared.Count);
            Assert.Empty(first.Missing); // the declared failure may yet come
            host.VerifyFailures(); // nothing new
            // Stops the turret from adding new undeclared failures, so the frames below produce
            // only the declared one from Reload.
            turret.SetActive(false);
            Reload().Forget();
            host.Step(2);
        });

        Assert.Null(fault);
    }

    /// <summary>
    /// Waiting a frame moves the throw into a later host step, after the caller has let go of the
    /// task, so no caller can catch it.
    /// </summary>
    private static async Task Reload()
    {
        await GameTasks.NextFrame();
        throw new InvalidOperationException("the magazine is stuck");
    }

    [Fact]
    public void A_failure_inside_a_fire_and_forget_task_is_undeclared_too()
    {
        var fault = RunAsItsOwnTest(() =>
        {
            using var host = new HeadlessHost();
            Reload().Forget();
            host.Step(3);
        });

        Assert.Contains("the magazine is stuck", Assert.IsType<UndeclaredFailuresException>(fault).Message);
    }

    /// <summary>
    /// The condition is also checked after the last allowed frame: with a limit of 10, a gate
    /// opening at frame 10 is still seen, while one opening at 11 times out with exactly 10 frames
    /// stepped.
    /// </summary>
    [Theory]
    // frames before the gate opens, limit, frames the wait reports (null: it times out)
    [InlineData(0, 10, 0)] // already open: no frame is stepped
    [InlineData(1, 10, 1)]
    [InlineData(10, 10, 10)] // opens on the very last frame allowed
    [InlineData(11, 10, null)]
    public void A_wait_checks_before_each_frame_and_counts_the_frames_it_stepped(int opensAfter, int limit, int? reported)
    {
        using var host = new HeadlessHost();
        int Stepped() => host.World.Time.FrameCount;

        if (reported is int frames)
        {
            Assert.Equal(frames, host.RunUntil("the gate to open", () => Stepped() >= opensAfter, limit));
            Assert.Equal(frames, Stepped());
        }
        else
        {
            var timeout = Assert.Throws<TimeoutException>(() => host.RunUntil("the gate to open", () => Stepped() >= opensAfter, limit));
            Assert.Equal($"timed out waiting for the gate to open after {limit} frames", timeout.Message);
            Assert.Equal(limit, Stepped());
        }
    }

    /// <summary>
    /// How many frames fit into 30 ms depends on the machine, so the expected message is built from
    /// the world's own frame count and the test only requires more than zero.
    /// </summary>
    [Fact]
    public void A_wait_on_another_thread_is_limited_by_real_time_and_says_how_many_frames_it_stepped()
    {
        using var host = new HeadlessHost();

        var timeout = Assert.Throws<TimeoutException>(() => host.RunUntil("the disk", () => false, TimeSpan.FromMilliseconds(30)));

        int stepped = host.World.Time.FrameCount;
        Assert.True(stepped > 0, "it stepped while it waited");
        Assert.Equal($"timed out waiting for the disk after {stepped} frames (0.03 s)", timeout.Message);
    }
}
