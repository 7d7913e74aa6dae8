/*
 * Plays twenty short runs in one booted game and compares the counts of live objects, behaviours,
 * scheduled waits and bus handlers at the same point of each. A run goes from the gameplay scene
 * to its first offer, starts two particle effects and ends with the base's death, which leads back
 * to the splash.
 */
using Content;
using Engine;
using Events;
using Game.Tests.Initialization;
using QuellonTamplate.UIParticle;

namespace Game.Tests.Perks;

public class ProgressionRestartTests
{
    [Fact]
    public void Twenty_runs_that_each_reach_an_offer_and_play_its_effects_leave_no_objects_handlers_or_waits_behind()
    {
        using var game = new BootedGame();
        (int Objects, int Behaviours, int Pending, int Handlers)? first = null;

        for (int run = 0; run < 20; run++)
        {
            game.StepUntilScene(GameScenes.Gameplay);
            game.Host.Step(5);
            var counts = (game.World.LiveObjectCount, game.World.LiveBehaviourCount, game.World.Scheduler.PendingCount,
                BootedGame.HandlerCount(game.Bus));
            // The first run sets the baseline, so something left behind once per run already fails
            // in the second.
            first ??= counts;
            Assert.Equal(first.Value, counts);

            int offers = 0;
            // Subscribed after the count and not removed here, yet the next run's handler count
            // must still equal the first.
            game.Bus.Subscribe<OnLevelUpgraded>(_ => offers++);
            game.Host.RunUntil("the run's first offer", () => offers > 0, 30 * 60);
            var manager = EngineObject.FindFirstObjectByType<UIParticleManager>();
            manager.Activate(ParticleType.PerkSelectionParticle, new ParticleAdditionData { IsSingleUsage = true, VisualElementName = "card" });
            manager.Activate(ParticleType.PerkSelectionParticle, new ParticleAdditionData { IsSingleUsage = false, VisualElementName = "screen" });
            game.Host.Step(3);
            game.Bus.Publish(new OnBaseDied()); // the burst is still live as the run ends
            game.StepUntilScene(GameScenes.Splash, 5);
        }
        game.Host.VerifyFailures();
    }
}
