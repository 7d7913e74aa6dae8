/*
 * Plays the perk choice inside the whole booted game instead of a fixture. Both tests step to the
 * gameplay scene, pay enough experience for one level, and wait until the view it triggers holds
 * its cards with game time stopped. One then clicks a card and follows the perk to a message on
 * the bus; the other ends the run there, five times over, and compares counts between runs.
 */
using System.Numerics;
using Content;
using Engine;
using Events;
using Game.Tests.Initialization;
using Perks;
using UI;

namespace Game.Tests.PerkView;

/// <summary>The perk view as the game builds it: on the HUD's document, wired by the gameplay scope.</summary>
public class PerkViewGameTests
{
    private static Gameplay.UI.InGameView.PerkView ArenaView() => EngineObject.FindFirstObjectByType<GameplayUI>().PerkView;

    // Experience for one level from level 0, paid at once rather than by the countdown.
    private const int OneLevel = 83;

    [Fact]
    public void A_card_clicked_in_the_arena_restarts_the_game_and_its_perk_reaches_the_trains()
    {
        using var game = new BootedGame();
        game.World.Rendering.ScreenWidth = 1280;
        game.World.Rendering.ScreenHeight = 720;
        game.StepUntilScene(GameScenes.Gameplay);
        game.Host.Step(5);
        var trainMessages = new List<object>();
        game.Bus.Subscribe<OnEngineSelected>(trainMessages.Add);
        game.Bus.Subscribe<OnWagonCreationSelected>(trainMessages.Add);
        game.Bus.Subscribe<OnAllTrainsUpgraded>(trainMessages.Add);
        game.Bus.Subscribe<OnTrainPropertyUpgraded>(trainMessages.Add);
        EngineObject.FindFirstObjectByType<XPManager>().AddXP(OneLevel);
        var view = ArenaView();
        game.Host.RunUntil("the cards to wait for a pick", () => view.IsWaitingForPick, 120);
        Assert.Equal(3, view.CreatedPerks.Count);
        game.Host.RunFor(0.5f);
        // Read half a second after the wait began; the further second must then leave the game
        // clock exactly here.
        double stoppedAt = game.World.Time.Time;
        game.Host.RunFor(1f);
        Assert.Equal(stoppedAt, game.World.Time.Time); // the game stands still while the cards wait

        var card = view.CreatedPerks[0].worldBound;
        var input = game.World.Input;
        // worldBound is in UI units, so the centre is multiplied by the UI scale to get the pixel
        // position the input expects.
        input.SetMousePosition(new Vector2(card.X + card.Width / 2f, card.Y + card.Height / 2f) * game.World.Ui.Scale);
        input.SetMouseButton(MouseButton.Left, true);
        input.RegisterMouseButtonPress(MouseButton.Left);
        game.Host.Step();
        input.SetMouseButton(MouseButton.Left, false);
        game.Host.Step();
        Assert.Equal(1f, game.World.Time.TimeScale);

        game.Host.RunUntil("the picked perk to reach the trains", () => trainMessages.Count > 0, 120);
        game.Host.RunFor(1f);
        Assert.Single(trainMessages);
        // The clock was held at stoppedAt, so the gain is the pick's play-out plus the second just
        // run; more than 1.5 shows time kept running.
        Assert.True(game.World.Time.Time - stoppedAt > 1.5);
        game.Host.VerifyFailures();
    }

    [Fact]
    public void Runs_that_end_while_their_cards_wait_start_the_next_run_with_time_running_and_leave_no_objects_handlers_or_waits_behind()
    {
        using var game = new BootedGame();
        (int Objects, int Behaviours, int Pending, int Handlers)? first = null;
        for (int run = 0; run < 5; run++)
        {
            game.StepUntilScene(GameScenes.Gameplay);
            game.Host.Step(5);
            Assert.Equal(1f, game.World.Time.TimeScale);
            // Taken at the same point of each run, five steps in, so equal counts mean the run
            // before left nothing behind.
            var counts = (game.World.LiveObjectCount, game.World.LiveBehaviourCount, game.World.Scheduler.PendingCount,
                BootedGame.HandlerCount(game.Bus));
            first ??= counts;
            Assert.Equal(first.Value, counts);

            EngineObject.FindFirstObjectByType<XPManager>().AddXP(OneLevel);
            var view = ArenaView();
            game.Host.RunUntil("the cards to wait for a pick", () => view.IsWaitingForPick, 120);
            Assert.Equal(0f, game.World.Time.TimeScale);
            // Ends the run with time still at 0, so the check for 1 at the top of the next pass
            // shows it was restored.
            game.Bus.Publish(new OnBaseDied());
            game.StepUntilScene(GameScenes.Splash, 5);
        }
        game.Host.VerifyFailures();
    }
}
