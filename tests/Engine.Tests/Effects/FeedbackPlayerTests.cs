/*
 * Checks that a FeedbackPlayer plays its steps on the target and returns it to rest, however often
 * it is played, stopped, killed from outside or edited in between. Most tests take a player with
 * one scale punch from MainBase, advance a HeadlessHost by fixed steps of 0.1 s, and compare the
 * model's scale with 1 or with the curve of a reference punch. A one-second punch thus spans ten
 * steps, and runs of twelve are meant to outlast it. The last tests also measure that replaying a
 * punch, or first playing a prepared one, allocates nothing.
 */
using System.Numerics;
using Engine;
using TestSupport;

namespace Engine.Tests.Effects;

public class FeedbackPlayerTests
{
    /// <summary>
    /// The model is a child of the player's object, so scaling it leaves the player's own transform
    /// alone. It starts at scale 1, which is the rest value the tests look for.
    /// </summary>
    private static (FeedbackPlayer Player, Transform Model) MainBase(float punchSeconds = 1f)
    {
        var root = new GameObject("main base");
        var model = new GameObject("model", root.Transform).Transform;
        var player = root.AddComponent<FeedbackPlayer>();
        player.Steps.Add(FeedbackStep.ScalePunch(model, new Vector3(0.5f), punchSeconds, vibrato: 2));
        return (player, model);
    }

    [Theory]
    [InlineData("play again")]
    [InlineData("kill the model's tweens, then play again")]
    public void Playing_again_mid_punch_puts_the_scale_back_first(string restart)
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var (player, model) = MainBase();
        player.Play();
        host.Step(2);
        Assert.True(player.IsPlaying);
        Assert.NotEqual(Vector3.One, model.LocalScale);

        // With its tweens killed, no running punch is left to restore the scale, so the player
        // itself has to remember what it must put back.
        if (restart != "play again") Tween.Kill(model);
        player.Play();
        // Checked before any step runs: the reset belongs to Play itself and not to the next
        // update.
        Assert.Equal(Vector3.One, model.LocalScale);

        float biggest = 0f;
        for (int i = 0; i < 12; i++)
        {
            if (i % 3 == 0) player.Play(); // hits in quick succession never let the model creep bigger
            host.Step();
            biggest = MathF.Max(biggest, model.LocalScale.X);
        }
        // The punch adds 0.5 to a scale of 1, so 1.5 is the most a single one can reach. Starting
        // each replay from an already swollen model would climb past it; the lower bound shows
        // that the model moved at all.
        Assert.InRange(biggest, 1.01f, 1.5f);
        // The last replay was at i = 9 and has run 0.3 s, so another 1.2 s carries it well past
        // its end.
        host.Step(12);
        Assert.False(player.IsPlaying);
        Assert.Equal(Vector3.One, model.LocalScale);
    }

    [Fact]
    public void Stop_puts_back_what_the_running_play_changed()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var (player, model) = MainBase();
        var renderer = model.GameObject.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material { Color = Color.Blue };
        player.Steps.Add(FeedbackStep.ColorFlash(renderer, Color.White, 1f));
        player.Steps.Add(FeedbackStep.PositionShake(model, 0.3f, 1f));
        player.Play();
        host.Step(3);
        Assert.NotEqual(Color.Blue, renderer.Material.Color);
        Assert.NotEqual(Vector3.Zero, model.LocalPosition);

        player.Stop();
        Assert.False(player.IsPlaying);
        Assert.Equal(Vector3.One, model.LocalScale);
        Assert.Equal(Vector3.Zero, model.LocalPosition);
        Assert.Equal(Color.Blue, renderer.Material.GetColor("_BaseColor"));
        // Further frames show that no tween survived Stop to go on writing the scale.
        host.Step(3);
        Assert.Equal(Vector3.One, model.LocalScale);
    }

    [Fact]
    public void A_pause_holds_back_the_steps_after_it_and_a_flash_fades_back_to_the_original_colour()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var (player, model) = MainBase(punchSeconds: 0.2f);
        var renderer = model.GameObject.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material { Color = Color.Blue };
        var sparks = new GameObject("sparks", model).AddComponent<ParticleSystem>();
        // Leaves the player's step as what sets the particles going, so IsPlaying tells whether
        // the pause has ended.
        sparks.Main.PlayOnAwake = false;
        player.Steps.Add(FeedbackStep.Pause(0.5f));
        player.Steps.Add(FeedbackStep.PlayParticles(sparks));
        player.Steps.Add(FeedbackStep.ColorFlash(renderer, Color.Red, 0.3f));

        player.Play();
        // At 0.4 s the 0.5 s pause still holds, although the 0.2 s punch before it is over. At 0.6
        // s the particles and the flash have begun, and at 0.9 s the flash, due to end at 0.5 +
        // 0.3 = 0.8 s, has faded out.
        host.Step(4);
        Assert.False(sparks.IsPlaying);
        Assert.Equal(Color.Blue, renderer.Material.Color);
        host.Step(2);
        Assert.True(sparks.IsPlaying);
        Assert.NotEqual(Color.Blue, renderer.Material.Color);
        host.Step(3);
        Assert.Equal(Color.Blue, renderer.Material.Color);
        Assert.False(player.IsPlaying);
    }

    [Theory]
    [InlineData("template")]
    [InlineData("inactive")]
    public void A_player_on_a_template_or_an_inactive_object_does_not_play(string where)
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        FeedbackPlayer player;
        Transform model;
        if (where == "template")
        {
            var root = GameObject.CreateTemplate("main base");
            model = new GameObject("model", root.Transform).Transform;
            player = root.AddComponent<FeedbackPlayer>();
            player.Steps.Add(FeedbackStep.ScalePunch(model, new Vector3(0.5f), 1f));
        }
        else
        {
            (player, model) = MainBase();
            player.GameObject.SetActive(false);
        }
        // Play must return quietly here rather than throw, and must leave nothing that a later
        // step would move.
        player.Play();
        host.Step(3);
        Assert.False(player.IsPlaying);
        Assert.Equal(Vector3.One, model.LocalScale);
    }

    [Fact]
    public void A_copy_of_a_template_punches_its_own_model()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var root = GameObject.CreateTemplate("main base");
        var templateModel = new GameObject("model", root.Transform).Transform;
        root.AddComponent<FeedbackPlayer>().Steps.Add(FeedbackStep.ScalePunch(templateModel, new Vector3(0.5f), 1f));

        var copy = EngineObject.Instantiate(root);
        var player = copy.GetComponent<FeedbackPlayer>();
        // The step's target pointed at the template's model; instantiating has to redirect it to
        // the matching child of the copy, or every copy would punch the template.
        Assert.Same(copy.Transform.Find("model"), player.Steps[0].Target);
        player.Play();
        host.Step(2);
        Assert.NotEqual(Vector3.One, copy.Transform.Find("model").LocalScale);
        Assert.Equal(Vector3.One, templateModel.LocalScale);
    }

    /// <summary>
    /// Samples after each step, so entry 0 is the scale at 0.1 s and not the resting scale before
    /// it.
    /// </summary>
    private static List<float> Curve(HeadlessHost host, Transform model, int frames)
    {
        var scales = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            scales.Add(model.LocalScale.X);
        }
        return scales;
    }

    [Theory]
    // how the first play ends before the second, how big the second punch is against the first
    [InlineData("completes", 1f)]
    [InlineData("is played over mid-punch", 1f)]
    [InlineData("loses its tweens to a kill on the model", 1f)]
    [InlineData("completes, then its step punches half as hard", 0.5f)]
    public void A_play_after_another_punches_as_a_first_play_does(string firstEnds, float punchRatio)
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var (player, model) = MainBase();
        player.Play();
        var first = Curve(host, model, 12);
        Assert.Equal(Vector3.One, model.LocalScale);

        player.Play();
        // Puts the second play 0.3 s into its one second, the state that two of the cases leave it
        // in; the completing cases run twelve steps more.
        host.Step(3);
        if (firstEnds.StartsWith("loses")) Tween.Kill(model);
        if (firstEnds.StartsWith("completes")) host.Step(12);
        // The step is edited in place between plays, so a player that reuses its earlier punch has
        // to notice the new strength.
        if (punchRatio != 1f) player.Steps[0].Punch *= punchRatio;
        player.Play();
        Assert.Equal(Vector3.One, model.LocalScale);
        var second = Curve(host, model, 12);

        // Compares the distance from rest, not the scale itself: where the first curve stands at
        // 1.4, a punch half as hard must stand at 1.2.
        for (int i = 0; i < first.Count; i++) Assert.Equal((first[i] - 1f) * punchRatio, second[i] - 1f, 4);
        Assert.False(player.IsPlaying);
    }

    [Theory]
    // whether the player has played and finished a punch before, what the frame of the measured play holds
    [InlineData(false, "one play")]
    [InlineData(false, "three plays")]
    [InlineData(false, "a play, a kill on the model, a play")]
    [InlineData(true, "one play")]
    [InlineData(true, "three plays")]
    [InlineData(true, "a play, a kill on the model, a play")]
    // a play found standing twice over, then its tweens changed from outside, then played again
    [InlineData(false, "two plays, a kill on the model, a play")]
    [InlineData(true, "two plays, a kill on the player, a play")]
    [InlineData(true, "two plays, a completing kill on the model, a play")]
    public void Plays_in_the_frame_a_punch_is_set_going_punch_as_one_play_does(bool playedBefore, string frame)
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var (reference, referenceModel) = MainBase();
        reference.Play();
        // The reference curve is finished before the measured player exists, and both run in the
        // same host with the same step length.
        var once = Curve(host, referenceModel, 12);

        var (player, model) = MainBase();
        if (playedBefore)
        {
            player.Play();
            host.Step(12);
        }
        player.Play();
        // The text of the case drives the plays and kills: "three plays" takes the calls at the
        // start, at the "one play" test and at the last line. "a completing kill on the model"
        // does not contain "a kill on the model", so only one of the two kills on the model runs.
        if (frame.StartsWith("two plays")) player.Play();
        if (frame.Contains("a kill on the model")) Tween.Kill(model);
        if (frame.Contains("a kill on the player")) Tween.Kill(player);
        if (frame.Contains("a completing kill on the model")) Tween.Kill(model, complete: true);
        if (frame != "one play") player.Play();
        if (frame == "three plays") player.Play();
        Assert.Equal(Vector3.One, model.LocalScale);

        // Exact equality, without tolerance: extra plays in the frame must not shift the timing or
        // add a second punch on top.
        Assert.Equal(once, Curve(host, model, 12));
        Assert.False(player.IsPlaying);
    }

    // The first hit of every frame restarts the punch in place; kills by its model or by its player still
    // find it, and once it ends nothing of it is left in the runner's index.
    [Theory]
    [InlineData("none")]
    [InlineData("the model")]
    [InlineData("the player")]
    public void A_punch_restarted_frame_after_frame_is_still_found_by_its_model_and_player_and_leaves_nothing_behind(string killedBy)
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var (player, model) = MainBase(punchSeconds: 0.5f);
        var runner = World.Current.Tweens;
        // Taken before the first play, as the level the index has to return to once the punch is
        // over.
        int keysBefore = runner.index.Keys;
        for (int frame = 0; frame < 4; frame++)
        {
            player.Play();
            player.Play();
            host.Step();
        }
        Assert.True(Tween.IsTweening(model));
        Assert.True(Tween.IsTweening(player));

        // Kill returns how many tweens it ended. One, after eight plays, shows that the replays
        // left no duplicates behind under this key.
        if (killedBy == "the model") Assert.Equal(1, Tween.Kill(model));
        if (killedBy == "the player") Assert.Equal(1, Tween.Kill(player));
        player.Play();
        host.Step();
        Assert.True(Tween.IsTweening(model));
        Assert.NotEqual(Vector3.One, model.LocalScale);

        // A full second, twice the length of the punch, so it has ended by itself before the index
        // is looked at.
        host.Step(10);
        Assert.False(player.IsPlaying);
        Assert.False(Tween.IsTweening(model));
        Assert.Equal(Vector3.One, model.LocalScale);
        Assert.Equal(keysBefore, runner.index.Keys);
    }

    // A punch set going again by a play runs after the tweens started before it, as a punch made afresh
    // would: a tween started meanwhile that reads the model's scale sees the punch a frame late. The
    // fresh punch is a play of a new step just like the old one; how the running punch stands when hit.
    [Theory]
    [InlineData("mid-punch")]
    [InlineData("set going this frame, not yet moved")]
    [InlineData("completed")]
    [InlineData("lost to a kill on the model")]
    public void A_punch_played_again_runs_after_the_tweens_started_before_it_as_a_fresh_punch_does(string punch)
    {
        // Runs the same scene twice, each time in a host of its own: once with the step swapped
        // for an equal new one, so the punch must be made anew, and once with the old step, so it
        // may be reused. Equal lists mean that reuse cannot be told from outside.
        List<float> Seen(bool fresh)
        {
            using var host = new HeadlessHost(fixedStep: 0.1f);
            var (player, model) = MainBase();
            player.Play();
            host.Step(punch == "completed" ? 12 : 2);
            var seen = new List<float>();
            // This tween is an observer. Started after the first punch, it would run behind it;
            // once the punch is played again it must run ahead and record the scale the previous
            // frame left.
            Tween.Float(0f, 1f, 1f, _ => seen.Add(model.LocalScale.X));
            if (punch == "set going this frame, not yet moved") player.Play();
            if (punch == "lost to a kill on the model") Tween.Kill(model);
            if (fresh) player.Steps[0] = FeedbackStep.ScalePunch(model, new Vector3(0.5f), 1f, vibrato: 2);
            player.Play();
            seen.Add(model.LocalScale.X);
            for (int i = 0; i < 6; i++)
            {
                host.Step();
                // Each step thus ends in two entries, the observer's reading during the step and
                // the scale after it. They differ only if the punch moved after the observer had
                // looked.
                seen.Add(model.LocalScale.X);
            }
            return seen;
        }

        var fresh = Seen(fresh: true);
        Assert.Equal(fresh, Seen(fresh: false));
        Assert.NotEqual(fresh[^1], fresh[^2]); // the punch was still swinging, so the order shows
    }

    [Fact]
    public void A_play_after_its_model_was_destroyed_in_the_same_frame_punches_nothing_and_ends()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var (player, model) = MainBase();
        player.Play();
        player.Play();
        // Two plays have already gone in, so the player holds a punch whose target now vanishes
        // under it. The next play must neither throw nor wait out the full second: two steps later
        // it has to be finished.
        EngineObject.DestroyImmediate(model.GameObject);
        player.Play();
        host.Step(2);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_step_added_between_two_plays_of_one_frame_plays_with_the_second()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var (player, model) = MainBase();
        player.Play();
        player.Play();
        // The player has already played twice this frame, so the third play must see that the list
        // has grown and not just restart the punch it has.
        player.Steps.Add(FeedbackStep.PositionShake(model, 0.3f, 1f));
        player.Play();
        host.Step(2);
        Assert.NotEqual(Vector3.Zero, model.LocalPosition);
        Assert.NotEqual(Vector3.One, model.LocalScale);
    }

    [Theory]
    // when the step changes, what changes on it
    [InlineData("in the frame of the first play", "punch halved")]
    [InlineData("in the frame of the first play", "duration doubled")]
    [InlineData("in the frame of the first play", "target switched to the other model")]
    [InlineData("in the frame of the first play", "replaced by a new step")]
    [InlineData("after the first play ended", "vibrato raised")]
    [InlineData("after the first play ended", "target switched to the other model")]
    [InlineData("after the first play ended", "replaced by a new step")]
    public void A_step_changed_between_plays_is_played_as_changed(string when, string change)
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var (player, model) = MainBase();
        var other = new GameObject("other model", player.Transform).Transform;
        var step = player.Steps[0];
        player.Play();
        if (when.StartsWith("after")) host.Step(12);
        switch (change)
        {
            case "punch halved": step.Punch *= 0.5f; break;
            case "duration doubled": step.Duration *= 2f; break;
            case "vibrato raised": step.Vibrato = 5; break;
            case "target switched to the other model": step.Target = other; break;
            case "replaced by a new step": player.Steps[0] = FeedbackStep.ScalePunch(other, new Vector3(0.3f), 0.6f, vibrato: 3); break;
        }
        player.Play();
        // Read again from the list, because the replacing case puts a new object there and the
        // local step would still be the old one.
        var changed = player.Steps[0];
        var punched = changed.Target;
        // Holds for the switched target as well: the model punched by the first play must be at
        // rest even though the second play no longer touches it.
        Assert.Equal(Vector3.One, model.LocalScale);

        // A player made with the changed step from the start, played once alongside.
        var (reference, referenceModel) = MainBase();
        // Built from the changed values but aimed at a model of its own, so any trace of the old
        // punch, duration or vibrato shows as a difference between the curves.
        reference.Steps[0] = FeedbackStep.ScalePunch(referenceModel, changed.Punch, changed.Duration, changed.Vibrato);
        reference.Play();
        var curve = new List<(float Punched, float Reference, float Left)>();
        for (int i = 0; i < 14; i++)
        {
            host.Step();
            // Left is whichever of the two models the changed step does not target; it has to stay
            // at 1 throughout.
            curve.Add((punched.LocalScale.X, referenceModel.LocalScale.X, (punched == model ? other : model).LocalScale.X));
        }

        Assert.All(curve, c => Assert.Equal(c.Reference, c.Punched, 5));
        Assert.All(curve, c => Assert.Equal(1f, c.Left, 5));
        // Two models that never moved would match each other too, so at least one sample must show
        // a real punch.
        Assert.Contains(curve, c => c.Punched > 1.01f);
    }

    // A template copied, a step of another player changed: nothing this player plays has changed, so its
    // punch still plays again as it is.
    [Fact]
    public void A_hit_punch_played_again_after_other_steps_changed_allocates_nothing()
    {
        // Each try plays again in a scene of its own, since the change elsewhere is seen once.
        long allocated = SteadyAllocation.LeastOfFresh(() =>
        {
            using var host = new HeadlessHost(fixedStep: 0.1f);
            var (player, model) = MainBase(punchSeconds: 0.5f);
            var (elsewhere, _) = MainBase();
            // Two complete plays come first, each given 1 s for a 0.5 s punch, so what is set up
            // on first use is not counted in the measurement.
            player.Play();
            host.Step(10);
            player.Play();
            host.Step(10);

            elsewhere.Steps[0].Punch = new Vector3(0.1f);
            // The added step targets this player's model but belongs to the other player, which is
            // never played, so the model is moved by this player's punch alone.
            elsewhere.Steps.Add(FeedbackStep.PositionShake(model, 0.2f, 0.5f));
            long spent = SteadyAllocation.Measure(() =>
            {
                player.Play();
                player.Play();
                host.Step(2);
            });

            // At 0.2 s of 0.5 s the punch is still swinging; without this check, a play that did
            // nothing would pass as free of allocation.
            Assert.True(player.IsPlaying);
            Assert.NotEqual(Vector3.One, model.LocalScale);
            return spent;
        });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_hit_punch_played_again_allocates_nothing()
    {
        long allocated = SteadyAllocation.LeastOfFresh(() =>
        {
            using var host = new HeadlessHost(fixedStep: 0.1f);
            var (player, _) = MainBase(punchSeconds: 0.5f);
            player.Play();
            host.Step(2);
            player.Play(); // over a running play
            host.Step(10);

            // Covers both ways of hitting again: from rest, after the earlier punch has ended, and
            // over a punch that is 0.2 s in.
            long spent = SteadyAllocation.Measure(() =>
            {
                player.Play();
                host.Step(2);
                player.Play();
            });

            Assert.True(player.IsPlaying);
            return spent;
        });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_prepared_player_shows_nothing_until_played_and_then_punches_as_a_plain_first_play_does()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var (plain, plainModel) = MainBase();
        var (prepared, preparedModel) = MainBase();
        prepared.Prepare();
        // Three idle steps would give a punch that Prepare had started by mistake time to show
        // itself.
        host.Step(3);
        Assert.False(prepared.IsPlaying);
        Assert.False(Tween.IsTweening(preparedModel));
        Assert.Equal(Vector3.One, preparedModel.LocalScale);

        plain.Play();
        // Both are played in the same frame, so each later sample compares the two punches at the
        // same age.
        prepared.Play();
        Assert.True(prepared.IsPlaying);
        Assert.True(Tween.IsTweening(preparedModel));
        var scales = new List<(float Plain, float Prepared)>();
        for (int i = 0; i < 12; i++)
        {
            host.Step();
            scales.Add((plainModel.LocalScale.X, preparedModel.LocalScale.X));
        }

        Assert.Contains(scales, s => s.Prepared > 1.01f);
        Assert.All(scales, s => Assert.Equal(s.Plain, s.Prepared, 5));
        Assert.False(prepared.IsPlaying);
        Assert.Equal(Vector3.One, preparedModel.LocalScale);
    }

    [Fact]
    public void The_first_play_of_a_prepared_hit_punch_allocates_nothing()
    {
        // A first play happens once: each try prepares a punch of its own.
        long allocated = SteadyAllocation.LeastOfFresh(() =>
        {
            using var host = new HeadlessHost(fixedStep: 0.1f);
            // A separate player is prepared and played first, so costs met once per scene fall on
            // it and not on the player being measured.
            var (warm, _) = MainBase();
            warm.Prepare();
            warm.Play();
            host.Step(2);
            var (player, model) = MainBase();
            player.Prepare();
            // Lets the prepared player pass through a frame before it is played; this step lies
            // outside the measured part.
            host.Step();

            long spent = SteadyAllocation.Measure(() =>
            {
                player.Play();
                player.Play(); // a second hit of the same frame
            });

            Assert.True(player.IsPlaying);
            host.Step(2);
            // Looked at only after the measurement, since the scale does not move until a step
            // runs; it proves that the allocation-free play was a real one.
            Assert.NotEqual(Vector3.One, model.LocalScale);
            return spent;
        });

        Assert.Equal(0, allocated);
    }
}
