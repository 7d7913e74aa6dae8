using System.Numerics;
using Engine;
using TestSupport;

namespace Engine.Tests.Tweens;

public class TweenRemakeTests
{
    // A remade move is the same object but plays exactly as a new one would: none of its old settings,
    // the default easing, from where the transform stands when it starts, the frame it is made in not
    // counting, and last in the running order (after a tween made just before it in the same frame).
    [Fact]
    public void A_move_made_again_plays_as_a_new_move_would()
    {
        using var host = new HeadlessHost(fixedStep: 0.25f);
        var mover = new GameObject("mover").Transform;
        var log = new List<string>();
        var first = Tween.Move(mover, new Vector3(4f, 0f, 0f), 0.5f).SetEase(Ease.Linear).SetId("first").SetDelay(0.25f)
            .OnUpdate(() => log.Add("old update")).OnComplete(() => log.Add("old complete"));
        var firstDone = first.AwaitCompletion();
        host.Step(3);
        Assert.True(first.IsComplete);
        log.Clear();

        Tween again = null;
        var maker = new GameObject("maker").AddComponent<TweenMaker>();
        maker.Make = () =>
        {
            Tween.Float(0f, 1f, 0.5f, static _ => { }).OnComplete(() => log.Add($"other@{Time.FrameCount}"));
            again = Tween.Move(mover, new Vector3(4f, 0f, 8f), 0.5f, first).OnComplete(() => log.Add($"again@{Time.FrameCount}"));
            return again;
        };
        host.Step(); // made in this frame's update: it does not move yet
        int made = host.World.Time.FrameCount;

        Assert.Same(first, again);
        Assert.True(again.IsActive);
        Assert.False(again.HasStarted);
        Assert.Null(again.Id);
        Assert.Same(mover, again.Target);
        Assert.Equal(0f, again.Delay);
        Assert.Equal(new Vector3(4f, 0f, 0f), mover.Position);
        host.Step();
        Assert.Equal(new Vector3(4f, 0f, 6f), mover.Position); // out-quad half way: three quarters of the way
        host.Step();
        Assert.Equal(new[] { $"other@{made + 2}", $"again@{made + 2}" }, log);
        Assert.Equal(new Vector3(4f, 0f, 8f), mover.Position);
        Assert.True(firstDone.IsCompletedSuccessfully);
        Assert.True(again.AwaitCompletion().IsCompletedSuccessfully);
        Assert.Equal(0, Tween.Kill("first"));
        host.VerifyFailures();
    }

    // Only a tween that nothing else plays may be made again; otherwise a new move is made and the one
    // handed over carries on as it was.
    [Theory]
    [InlineData("still running")]
    [InlineData("ended inside a sequence")]
    [InlineData("inside its own completion")]
    [InlineData("not a transform tween")]
    public void A_tween_that_is_not_free_is_left_alone_and_a_new_move_is_made(string handedOver)
    {
        using var host = new HeadlessHost(fixedStep: 0.25f);
        var mover = new GameObject("mover").Transform;
        var other = new GameObject("other").Transform;
        int completions = 0;
        Tween old = null, made = null;
        switch (handedOver)
        {
            case "still running":
                old = Tween.Move(other, Vector3.One, 1f).OnComplete(() => completions++);
                host.Step();
                made = Tween.Move(mover, Vector3.UnitX, 0.5f, old);
                break;
            case "ended inside a sequence":
                Tween.Sequence().Append(old = Tween.Move(other, Vector3.One, 0.25f).OnComplete(() => completions++));
                host.Step(2);
                Assert.True(old.IsComplete);
                made = Tween.Move(mover, Vector3.UnitX, 0.5f, old);
                break;
            case "inside its own completion":
                old = Tween.Move(other, Vector3.One, 0.25f);
                old.OnComplete(() =>
                {
                    completions++;
                    made = Tween.Move(mover, Vector3.UnitX, 0.5f, old);
                });
                var oldDone = old.AwaitCompletion();
                host.Step(2);
                Assert.True(oldDone.IsCompletedSuccessfully); // its awaiter still hears that it completed
                break;
            default:
                old = Tween.Float(0f, 1f, 0.25f, static _ => { }).SetId("float").OnComplete(() => completions++);
                host.Step(2);
                made = Tween.Move(mover, Vector3.UnitX, 0.5f, old);
                break;
        }

        Assert.NotSame(old, made);
        Assert.True(made.IsActive);
        host.Step(6);
        Assert.Equal(Vector3.UnitX, mover.Position);
        Assert.Equal(1, completions);
        Assert.True(old.IsComplete);
        if (handedOver != "not a transform tween") Assert.Equal(Vector3.One, other.Position);
        host.VerifyFailures();
    }

    // A shot's flight after flight: killed in flight or landed, its move is made again each time.
    [Fact]
    public void A_move_made_again_for_every_flight_allocates_nothing()
    {
        using var host = new HeadlessHost(new World(seed: 1));
        var shot = new GameObject("shot");
        Tween flight = null;
        int frame = 0, landed = 0;
        Action land = () => landed++;
        shot.AddComponent<TweenEveryFrame>().Each = () =>
        {
            // Every third frame a new flight cuts the running one short; the others land first.
            if (++frame % 3 != 0 && flight != null && flight.IsActive) return;
            flight?.Kill();
            flight = Tween.MoveLocal(shot.Transform, new Vector3(frame % 7, 0f, 1f), 1f / 60f, flight).SetEase(Ease.Linear).OnComplete(land);
        };
        host.Step(10);
        var first = flight;

        Assert.Equal(0, SteadyAllocation.LeastOfTwo(() => host.Step(60)));
        Assert.Same(first, flight);
        Assert.True(landed > 20, $"{landed} flights landed");
    }
}
