/*
 * Tweens are checked by making them in a headless host, stepping a known number of frames and
 * comparing values, callback counts and logged frame numbers. The host comes before the tweens in
 * each test, because the static Tween calls are given no world. Most tests use a 0.25 s step,
 * which floats hold exactly, so a one-second tween ends on its fourth frame without rounding
 * drift. The cases run from easing and time scale through kills, destroyed targets, sequences and
 * awaiting to allocation and restarting. TweenMaker, at the end, lets a test make a tween from
 * inside a frame's update.
 */
using System.Numerics;
using Engine;
using TestSupport;

namespace Engine.Tests.Tweens;

public class TweenTests
{
    // Mid values are those of the standard curves at t = 0.5.
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    public void Easing_starts_at_zero_ends_at_one_and_passes_its_mid_value(Ease ease, float mid)
    {
        // The two ends are compared exactly, with no tolerance, because tweens are expected to
        // land on their end value and not merely near it.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(mid, Easing.Evaluate(ease, 0.5f), 1e-5f);

        // A tween with that easing shows the mid value half way and lands exactly on its end value.
        using var host = new HeadlessHost(fixedStep: 0.25f);
        var values = new List<float>();
        Tween.Float(0.1f, 0.7f, 1f, values.Add).SetEase(ease);
        host.Step(4);
        // values[1] is the second of four frames, so t is 0.5. OutBack overshoots there: 0.1 + 0.6
        // × 1.0877 is about 0.753, already past the end value of 0.7.
        Assert.Equal(0.1f + 0.6f * mid, values[1], 1e-5f);
        Assert.Equal(0.7f, values[^1]);
    }

    [Fact]
    public void Default_easing_is_out_quad()
    {
        using var host = new HeadlessHost(fixedStep: 0.25f);
        float value = 0f;
        Tween.Float(0f, 1f, 1f, v => value = v);
        host.Step(2);
        // Half way through, out-quad gives 1 - (1 - 0.5)² = 0.75, where a linear tween would show
        // 0.5.
        Assert.Equal(0.75f, value, 5);
    }

    /// <summary>
    /// Frames to complete are 1 s / (0.25 s × time scale), so half speed takes 8 and double speed
    /// 2. A count of -1 marks the tween that never ends, and the realtime row takes 4 frames
    /// although the scale is zero.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 4)]
    [InlineData(0.5f, false, 8)]
    [InlineData(2f, false, 2)]
    [InlineData(0f, false, -1)]
    [InlineData(0f, true, 4)]
    public void Float_tween_runs_on_scaled_time_unless_realtime(float timeScale, bool realtime, int framesToComplete)
    {
        using var host = new HeadlessHost(fixedStep: 0.25f);
        host.World.Time.TimeScale = timeScale;
        int updates = 0, completions = 0;
        // Starting at -1 tells a tween that wrote its start value of 0 from one that never wrote
        // at all.
        float value = -1f;
        var tween = Tween.Float(0f, 10f, 1f, v => value = v)
            .SetUpdateRealtime(realtime)
            .OnUpdate(() => updates++)
            .OnComplete(() => completions++);

        if (framesToComplete < 0)
        {
            host.Step(1); // it starts, at its start value...
            host.Step(20); // ...and stands still: no more updates
            Assert.Equal(0f, value);
            Assert.Equal(1, updates);
            Assert.True(tween.IsActive);
            Assert.Equal(0, completions);
            return;
        }
        // Stopping one frame short proves the tween doesn't end early; the next single step must
        // then finish it.
        host.Step(framesToComplete - 1);
        Assert.True(tween.IsActive);
        Assert.NotEqual(10f, value);
        host.Step();
        Assert.Equal(10f, value);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);
        Assert.Equal(framesToComplete, updates);
        // Frames after the end would expose a completion callback that fires again.
        host.Step(3);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void The_frame_a_tween_is_made_in_does_not_count()
    {
        using var host = new HeadlessHost(fixedStep: 0.25f);
        var log = new List<float>();
        var maker = new GameObject("maker").AddComponent<TweenMaker>();
        maker.Make = () => Tween.Float(0f, 1f, 0.5f, log.Add).SetEase(Ease.Linear);
        host.Step(); // the maker's per-frame callback makes it in this frame, before the tween stage
        Assert.Empty(log);
        // If the frame it was made in counted, the log would already hold 0.5 and the tween would
        // end one frame sooner.
        host.Step(2);
        Assert.Equal(new[] { 0.5f, 1f }, log);
    }

    [Fact]
    public void Kill_by_id_inside_another_tweens_completion_stops_it_without_completing()
    {
        using var host = new HeadlessHost(fixedStep: 0.25f);
        var log = new List<string>();
        float victim = 0f;
        // Kill returns how many tweens it stopped, so the log entry records both that this
        // callback ran and that exactly one tween matched id 42.
        var killer = Tween.Float(0f, 1f, 0.5f, _ => { }).OnComplete(() => log.Add("killed " + Tween.Kill(42)));
        var target = Tween.Float(0f, 1f, 1f, v => victim = v).SetId(42).OnComplete(() => log.Add("victim completed"));
        host.Step(2);
        // Read after the frame in which the kill happened, so any later write to the victim shows
        // up as a difference.
        float frozen = victim;
        host.Step(4);
        Assert.Equal(new[] { "killed 1" }, log);
        Assert.False(target.IsActive);
        Assert.False(target.IsComplete);
        Assert.Equal(frozen, victim);
        Assert.True(frozen < 1f);
        Assert.True(killer.IsComplete);
        host.VerifyFailures();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killing_a_tween_by_its_own_id_inside_its_update_stops_it_there(bool complete)
    {
        using var host = new HeadlessHost(fixedStep: 0.25f);
        int updates = 0, completions = 0;
        float value = 0f;
        var self = Tween.Float(0f, 1f, 1f, v => value = v).SetId("self");
        // Both callbacks kill the tween they belong to. With completion asked for, the kill in
        // OnUpdate runs OnComplete, whose own kill must neither complete the tween a second time
        // nor recurse.
        self.OnUpdate(() => { updates++; Tween.Kill("self", complete); })
            .OnComplete(() => { completions++; Tween.Kill("self", complete); });
        host.Step(5);
        Assert.Equal(1, updates);
        Assert.Equal(complete ? 1 : 0, completions);
        // Without completion the value stays at the first frame's: t = 0.25 gives 1 - 0.75² =
        // 0.4375. With completion it jumps to the end value.
        Assert.Equal(complete ? 1f : 0.4375f, value);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_completes_only_when_asked(bool complete)
    {
        using var host = new HeadlessHost(fixedStep: 0.25f);
        var go = new GameObject("model");
        int completions = 0;
        var tween = Tween.Scale(go.Transform, new Vector3(3f), 1f).OnComplete(() => completions++);
        host.Step(2);
        // Taken at 0.5 s of 1 s, as the scale a plain kill must leave behind; a completing kill
        // has to set the full 3 instead.
        var midway = go.Transform.LocalScale;

        Assert.Equal(1, Tween.Kill(go.Transform, complete)); // transform tweens target their transform
        host.Step(4);

        Assert.False(tween.IsActive);
        Assert.Equal(complete ? 1 : 0, completions);
        Assert.Equal(complete, tween.IsComplete);
        Assert.Equal(complete ? new Vector3(3f) : midway, go.Transform.LocalScale);
    }

    [Theory]
    [InlineData("object")]
    [InlineData("component target")]
    public void A_tween_whose_target_is_destroyed_stops_quietly(string destroyed)
    {
        using var host = new HeadlessHost(fixedStep: 0.25f);
        var go = new GameObject("enemy");
        // Make is left unset, so this component does nothing each frame and serves only as a
        // target that can be destroyed apart from its object.
        var holder = go.AddComponent<TweenMaker>();
        int updates = 0, completions = 0;
        var tween = destroyed == "object"
            ? Tween.MoveLocal(go.Transform, new Vector3(4f, 0f, 0f), 1f)
            : Tween.Float(0f, 1f, 1f, _ => { }).SetTarget(holder);
        tween.OnUpdate(() => updates++).OnComplete(() => completions++);
        // Taken while the tween is running, so the test sees a wait already under way being
        // cancelled, not left pending for ever.
        var done = tween.AwaitCompletion();
        host.Step(2);
        EngineObject.Destroy(destroyed == "object" ? go : holder);
        host.Step(4);

        Assert.Equal(3, updates); // the destroy is carried out at the end of the next frame, after its tweens

        Assert.Equal(0, completions);
        Assert.False(tween.IsActive);
        Assert.True(done.IsCanceled);
        host.VerifyFailures();
    }

    [Fact]
    public void Sequence_plays_append_join_interval_and_callback_in_timeline_order()
    {
        using var host = new HeadlessHost(fixedStep: 0.25f);
        var log = new List<string>();
        // Logging the frame number with the name checks timing as well as order; the first stepped
        // frame is number 1.
        Tween Mark(string name, float duration) => Tween.Float(0f, 1f, duration, _ => { }).OnComplete(() => log.Add($"{name}@{Time.FrameCount}"));

        var sequence = Tween.Sequence()
            .Append(Mark("A", 0.5f))
            .Join(Mark("B", 0.25f))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add($"callback@{Time.FrameCount}"))
            .Append(Mark("C", 0.25f))
            .OnComplete(() => log.Add($"sequence@{Time.FrameCount}"));
        // B shares A's start and adds no length: 0.5 for A, 0.5 for the interval and 0.25 for C
        // make 1.25.
        Assert.Equal(1.25f, sequence.Duration, 5);

        // The callback sits at 1.0 s, which is frame 4, and C ends at 1.25 s, frame 5, just before
        // its sequence reports. The sixth frame shows nothing follows.
        host.Step(6);
        Assert.Equal(new[] { "B@1", "A@2", "callback@4", "C@5", "sequence@5" }, log);
    }

    [Fact]
    public void Tweens_in_a_sequence_take_their_start_values_when_they_start()
    {
        using var host = new HeadlessHost(fixedStep: 0.25f);
        var t = new GameObject("mover").Transform;
        Tween.Sequence()
            .Append(Tween.MoveLocal(t, new Vector3(1f, 0f, 0f), 0.5f).SetEase(Ease.Linear))
            .Append(Tween.MoveLocal(t, new Vector3(1f, 1f, 0f), 0.5f).SetEase(Ease.Linear));
        // Frame 3 is half way through the second move. Starting from where the first one ended, x
        // stays 1 and y is 0.5; a start value taken when the tween was made would give x = 0.5.
        host.Step(3);
        Assert.Equal(new Vector3(1f, 0.5f, 0f), t.LocalPosition);
        host.Step();
        Assert.Equal(new Vector3(1f, 1f, 0f), t.LocalPosition);
    }

    [Fact]
    public void Killing_a_target_stops_its_tweens_inside_a_sequence_and_the_rest_plays_on()
    {
        using var host = new HeadlessHost(fixedStep: 0.25f);
        var model = new GameObject("model").Transform;
        float other = 0f;
        bool sequenceDone = false;
        Tween.Sequence()
            .Append(Tween.Scale(model, new Vector3(2f), 1f))
            .Join(Tween.Float(0f, 1f, 1f, v => other = v))
            .OnComplete(() => sequenceDone = true);
        host.Step(2);
        var frozen = model.LocalScale;
        Assert.True(Tween.IsTweening(model));
        // Only the scale has the model as its target, so the count is 1 and the joined float must
        // still reach its end and let the sequence complete.
        Assert.Equal(1, Tween.Kill(model));
        host.Step(3);
        Assert.Equal(frozen, model.LocalScale);
        Assert.Equal(1f, other);
        Assert.True(sequenceDone);
    }

    private static async Task AwaitThenLog(Tween tween, List<string> log)
    {
        // A killed tween cancels this wait, and the cancellation leaves the method before the log
        // line is reached. The returned task then ends as cancelled, not faulted.
        await tween.AwaitCompletion();
        log.Add($"resumed@{Time.FrameCount}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Await_completion_resumes_when_the_tween_completes_and_ends_quietly_when_it_is_killed(bool kill)
    {
        using var host = new HeadlessHost(fixedStep: 0.25f);
        var log = new List<string>();
        var tween = Tween.Float(0f, 1f, 0.5f, _ => { }).OnComplete(() => log.Add($"complete@{Time.FrameCount}"));
        var waiting = AwaitThenLog(tween, log);
        waiting.Forget();
        host.Step();
        if (kill) tween.Kill();
        host.Step(3);

        if (kill)
        {
            Assert.Empty(log);
            Assert.True(waiting.IsCanceled);
            // Waiting on a tween that has already ended gives a task that is finished at once,
            // cancelled here and successful in the other branch.
            Assert.True(tween.AwaitCompletion().IsCanceled);
        }
        else
        {
            // Both entries carry frame 2, so the waiter resumes in the completing frame, after the
            // completion callback.
            Assert.Equal(new[] { "complete@2", "resumed@2" }, log);
            Assert.True(waiting.IsCompletedSuccessfully);
            Assert.True(tween.AwaitCompletion().IsCompletedSuccessfully);
        }
        host.VerifyFailures();
    }

    [Theory]
    [InlineData("punch")]
    [InlineData("shake")]
    public void Punch_and_shake_swing_away_and_end_exactly_where_they_started(string kind)
    {
        using var host = new HeadlessHost(fixedStep: 1f / 60f);
        var t = new GameObject("model").Transform;
        var start = new Vector3(1.5f, 2f, 0.5f);
        // Punch works on the scale and shake on the position, so one reader lets both kinds share
        // the checks below.
        Vector3 Read() => kind == "punch" ? t.LocalScale : t.LocalPosition;
        if (kind == "punch") t.LocalScale = start; else t.LocalPosition = start;
        var tween = kind == "punch"
            ? Tween.PunchScale(t, new Vector3(0.5f), 0.5f, 4)
            : Tween.Shake(t, 0.3f, 0.5f, 8);

        float furthest = 0f;
        // The condition doubles as a probe, recording the largest distance from the start each
        // time it is asked whether the tween has ended.
        host.RunUntil($"the {kind} to end", () =>
        {
            furthest = MathF.Max(furthest, Vector3.Distance(Read(), start));
            return !tween.IsActive;
        }, maxFrames: 600);
        Assert.True(furthest > 0.1f, $"it swung only {furthest}");
        // Compared exactly, since an error left by each hit would build up on a model that is
        // punched again and again.
        Assert.Equal(start, Read());
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        static long Measure(HeadlessHost host)
        {
            host.Step(5); // warm up
            // The tweens run for 100 s, so every window steps the same work again.
            return SteadyAllocation.Least(() => host.Step(20));
        }

        long baseline;
        // The idle host is disposed before the busy one is made, so the two measurements never
        // have both worlds alive.
        using (var idle = new HeadlessHost(new World(seed: 1)))
        {
            _ = idle.World.Tweens;
            baseline = Measure(idle);
        }

        using var busy = new HeadlessHost(new World(seed: 1));
        var t = new GameObject("mover").Transform;
        for (int i = 0; i < 50; i++)
        {
            // Boxing the int ids allocates, but here in the setup, outside the measured frames.
            Tween.Float(0f, 1f, 100f, static _ => { }).SetId(i);
            Tween.Move(t, new Vector3(i, 0f, 0f), 100f);
        }
        Tween.Sequence().Append(Tween.PunchScale(t, Vector3.One, 100f)).Join(Tween.Color(Color.Black, Color.White, 100f, static _ => { }));
        // Compared with the idle figure and not with zero, so whatever the host itself allocates
        // while stepping is not blamed on the tweens.
        Assert.Equal(baseline, Measure(busy));
    }

    // A running sequence set going again at once plays exactly as one stopped to be rearmed and rearmed:
    // the same values, callbacks fired again, and after a tween started before it. Frames run before the
    // restart: 0 restarts it in the frame it was made, 2 after its callback has fired.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_running_sequence_restarted_in_place_plays_as_one_stopped_and_set_going_again_does(int framesBefore)
    {
        // Runs the whole scenario in a fresh host and returns its log, so the two ways of
        // restarting can be compared entry by entry.
        List<string> Played(bool inPlace)
        {
            using var host = new HeadlessHost(fixedStep: 0.1f);
            var log = new List<string>();
            var sequence = Tween.Sequence();
            sequence.Append(Tween.Float(0f, 1f, 0.3f, v => log.Add($"a {v:0.###}")));
            // At 0.1 s a frame, 0.15 s falls between the first and second frames, so the callback
            // fires on the second.
            sequence.InsertCallback(0.15f, () => log.Add("half way"));
            sequence.Join(Tween.Float(5f, 6f, 0.4f, v => log.Add($"b {v:0.###}")));
            host.Step(framesBefore);
            // It lasts 1 s and so logs throughout the five frames below. Where its entries fall
            // among the sequence's shows whether the restarted sequence moved behind it in the
            // running order.
            Tween.Float(0f, 1f, 1f, _ => log.Add("started before"));
            Assert.True(sequence.CanRestart);
            if (inPlace) sequence.Restart();
            else
            {
                sequence.StopToRearm();
                sequence.Rearm();
            }
            log.Add("restarted");
            for (int i = 0; i < 5; i++)
            {
                host.Step();
                // The running count is logged too, so a restart that left the sequence registered
                // twice, or dropped it, would make the logs differ.
                log.Add($"frame, {World.Current.Tweens.ActiveCount} running");
            }
            Assert.False(sequence.IsActive);
            return log;
        }

        var rearmed = Played(inPlace: false);
        // Without this, two logs that both lacked the callback would still compare equal.
        Assert.Contains("half way", rearmed);
        Assert.Equal(rearmed, Played(inPlace: true));
    }

    [Fact]
    public void A_sequence_awaited_ended_or_holding_an_ended_tween_is_not_restarted_in_place()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        // Hands out the inner tween as well, so a test can kill it alone while its sequence keeps
        // running.
        Sequence Made(out Tween inner)
        {
            inner = Tween.Float(0f, 1f, 0.3f, _ => { });
            return Tween.Sequence().Append(inner);
        }
        var awaited = Made(out _);
        _ = awaited.AwaitCompletion();
        var ended = Made(out _);
        ended.Kill();
        var lost = Made(out var lostInner);
        lostInner.Kill();

        Assert.False(awaited.CanRestart);
        Assert.False(ended.CanRestart);
        Assert.False(lost.CanRestart);
        // The control case: the same sequence left untouched can restart, so the refusals above
        // come from what was done to each one.
        Assert.True(Made(out _).CanRestart);
    }
}

/// <summary>
/// Calls Make from its per-frame update and then forgets it, so one assignment makes one tween
/// however many frames follow.
/// </summary>
internal sealed class TweenMaker : GameBehaviour
{
    public Func<Tween> Make;

    protected internal override void OnUpdate()
    {
        // Make may be null, and then nothing happens. It is cleared only after the call, so a
        // delegate assigned from inside Make would be dropped.
        Make?.Invoke();
        Make = null;
    }
}
