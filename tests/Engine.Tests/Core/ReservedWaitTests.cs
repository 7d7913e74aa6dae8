using System.Runtime.CompilerServices;
using Engine;

namespace Engine.Tests.Core;

/// <summary>
/// Owners that make room for their game async methods when they are made: a volley in which more of them
/// wait at once than ever before finds its boxes, waits and watchers ready, and owners that come and go
/// leave the pools as they found them.
/// </summary>
public class ReservedWaitTests
{
    /// <summary>A shot whose flight waits a frame at a time until it lands, started and forgotten.</summary>
    private sealed class Flier : GameBehaviour
    {
        public int Landed;

        protected internal override void OnCreate() => GameTasks.Reserve(typeof(Flier), nameof(Fly));

        protected internal override void OnDestroyed() => GameTasks.Release(typeof(Flier), nameof(Fly));

        public void Launch(int frames) => Fly(frames).Forget();

        [AsyncMethodBuilder(typeof(GameTaskMethodBuilder))]
        private async ValueTask Fly(int frames)
        {
            for (int i = 0; i < frames; i++) await GameTasks.NextFrame();
            Landed++;
        }
    }

    private static List<Flier> Volley(int count)
    {
        var fliers = new List<Flier>();
        for (int i = 0; i < count; i++) fliers.Add(new GameObject("shot").AddComponent<Flier>());
        return fliers;
    }

    /// <summary>Boxes of the flight, waits and watchers made so far.</summary>
    private static (int Boxes, int Waits, int Watchers) Made(HeadlessHost host)
        => (GameTaskRoom.For(typeof(Flier), "Fly").Made(), host.World.Scheduler.WaitsMade, ForgottenTask.Made);

    [Fact]
    public void A_volley_flying_all_at_once_for_the_first_time_makes_no_box_wait_or_watcher()
    {
        using var host = new HeadlessHost();
        var fliers = Volley(30);
        fliers[0].Launch(3);
        host.Step(5);
        var before = Made(host);

        foreach (var f in fliers) f.Launch(4);
        host.Step(6);

        Assert.Equal(before, Made(host));
        Assert.Equal(2, fliers[0].Landed);
        Assert.All(fliers.Skip(1), f => Assert.Equal(1, f.Landed));
        host.VerifyFailures();
    }

    [Theory]
    // rounds of volleys made, flown and destroyed; whether they are destroyed in flight
    [InlineData(4, false)]
    [InlineData(4, true)]
    public void Owners_that_come_and_go_leave_the_pools_as_they_found_them(int rounds, bool destroyedInFlight)
    {
        using var host = new HeadlessHost();
        (int, int, int)? first = null;
        for (int round = 0; round < rounds; round++)
        {
            var fliers = Volley(20);
            foreach (var f in fliers) f.Launch(3);
            host.Step(destroyedInFlight ? 1 : 5);
            foreach (var f in fliers) EngineObject.Destroy(f.GameObject);
            host.Step(5);
            first ??= Made(host);
            Assert.Equal(first, Made(host));
        }
        host.VerifyFailures();
    }

    [Fact]
    public void Making_room_for_a_method_that_is_not_a_game_async_method_is_refused_by_name()
    {
        var e = Assert.Throws<ArgumentException>(() => GameTasks.Reserve(typeof(Flier), "Launch"));
        Assert.Contains("Flier.Launch", e.Message);
    }
}
