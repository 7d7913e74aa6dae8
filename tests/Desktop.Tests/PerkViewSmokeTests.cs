/*
 * Plays a seeded run in the window up to its first perk offer and picks a card with a scripted
 * mouse. The callback after each drawn frame is a state machine on the local step: wait for the
 * arena, aim at the middle card, press, release, record the time scale, then watch for the burst
 * and the bus messages. What the callback changes on the mouse takes effect when the input source
 * is next polled, so press and release need a frame each. The results are kept in locals and
 * asserted after the run.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.Injection;
using EventBusses;
using Events;
using Initialization;
using UI;

namespace Desktop.Tests;

/// <summary>The first level-up of a real run in the window: the cards come up, the pointer lights one, a click picks it.</summary>
[Collection(WindowCollection.Name)]
public sealed class PerkViewSmokeTests
{
    private const double GiveUpAfterSeconds = 60.0;
    // The burst is placed about 0.91 s of game time after the click and plays for a second.
    private const double BurstSeenAfterSeconds = 1.2;

    private readonly WindowFixture _window;

    public PerkViewSmokeTests(WindowFixture window) => _window = window;

    /// <summary>A mouse the test moves and presses, read by the window's frame as the real one is.</summary>
    private sealed class ScriptedMouse : IInputSource
    {
        public Vector2 Position;
        public bool Held;
        /// <summary>
        /// A press waiting to be delivered, kept apart from Held because the button stays down over
        /// several polls but is pressed only once.
        /// </summary>
        private bool _pressed;

        public void Press() { Held = true; _pressed = true; }

        public void Poll(InputState state)
        {
            // The position goes in before the button, so the press is registered with the pointer
            // already over the card.
            state.SetMousePosition(Position);
            state.SetMouseButton(MouseButton.Left, Held);
            if (_pressed) state.RegisterMouseButtonPress(MouseButton.Left);
            // Cleared after delivery; otherwise each later poll would register a new press.
            _pressed = false;
        }
    }

    [DisplayFact]
    public void The_first_cards_come_within_30_s_and_one_clicked_with_the_mouse_restarts_the_game_bursts_and_reaches_the_trains()
    {
        var mouse = new ScriptedMouse();
        bool hovered = false, stoppedWhileWaiting = false, burstShown = false;
        // Starts as NaN, which fails every less-than comparison, so the assertion on it cannot
        // pass if the burst was never measured. offeredAfter relies on the same.
        float burstCentreOffset = float.NaN;
        var pickedBound = default(Engine.UI.Rect);
        int trainMessages = 0, step = 0, waitFrames = 0;
        double pickedAtGameTime = 0, gameTimeAtEnd = 0, arenaFrom = 0, offeredAfter = double.NaN;
        float scaleAfterClick = -1f;
        _window.OnWindowThread(window =>
        {
            var world = new World(seed: 7, platform: RuntimePlatform.Desktop)
            {
                PersistentDataPath = Path.Combine(Path.GetTempPath(), "TrainDefence-desktop-tests", "data"),
            };
            Content.GameScenes.Register(world);
            world.Boot(0);
            using var host = new DesktopHost(world, window);
            world.Input.Source = mouse;
            GameplayUI ui = null;
            host.Run(afterDraw: frame =>
            {
                // Has to be unscaled time: game time stands still while the cards wait, and a
                // limit on it would never be reached then.
                if (world.Time.UnscaledTime > GiveUpAfterSeconds) { host.RequestStop(); return; }
                switch (step)
                {
                    case 0: // the arena is up: the countdown over the base pays the experience
                        // Returning without changing step tries the same stage again after the
                        // next frame.
                        if (world.Scenes.ActiveScene.BuildIndex != Content.GameScenes.Gameplay) return;
                        ui = EngineObject.FindFirstObjectByType<GameplayUI>();
                        if (ui == null) return;
                        arenaFrom = world.Time.Time;
                        var bus = EngineObject.FindFirstObjectByType<InitialLifetimeScope>().Container.Resolve<IEventBus>();
                        // All four events feed one counter, since the picked perk may answer with
                        // any of them.
                        bus.Subscribe<OnEngineSelected>(_ => trainMessages++);
                        bus.Subscribe<OnWagonCreationSelected>(_ => trainMessages++);
                        bus.Subscribe<OnAllTrainsUpgraded>(_ => trainMessages++);
                        bus.Subscribe<OnTrainPropertyUpgraded>(_ => trainMessages++);
                        step = 1;
                        break;
                    case 1: // the cards wait: point at the middle one
                        if (!ui.PerkView.IsWaitingForPick) return;
                        stoppedWhileWaiting = world.Time.TimeScale == 0f;
                        // Measured in game time from the arena's first seen frame, so the splash
                        // does not count towards the 30 seconds.
                        offeredAfter = world.Time.Time - arenaFrom;
                        var card = ui.PerkView.CreatedPerks[ui.PerkView.CreatedPerks.Count / 2];
                        var b = card.worldBound;
                        // Card bounds are in interface units and the mouse in window pixels, hence
                        // the scale: a card at X = 100, 200 wide, has its centre at 200, which at
                        // scale 1.5 is pixel 300.
                        mouse.Position = new Vector2(b.X + b.Width / 2f, b.Y + b.Height / 2f) * world.Ui.Scale;
                        step = 2;
                        break;
                    case 2: // lit under the pointer, then pressed
                        // Lets 19 frames pass and acts on the 20th, giving the hover time to show
                        // before it is read and photographed.
                        if (++waitFrames < 20) return;
                        hovered = ui.PerkView.CreatedPerks[ui.PerkView.CreatedPerks.Count / 2].IsHovered;
                        host.SaveScreenshot(Path.Combine(WindowFixture.ScreenshotFolder, "perk-cards.png"));
                        // Taken before the click, so the burst is compared with where the card
                        // stood when it was picked, whatever happens to the card afterwards.
                        pickedBound = ui.PerkView.CreatedPerks[ui.PerkView.CreatedPerks.Count / 2].worldBound;
                        trainMessages = 0; // the timed trains of the run's start are not the perk's doing
                        mouse.Press();
                        step = 3;
                        break;
                    case 3: // let go over the same card: the click
                        // By now one frame has polled the press; the next one polls the release
                        // and completes the click, and only after that does step 4 read the time
                        // scale.
                        mouse.Held = false;
                        step = 4;
                        break;
                    case 4:
                        scaleAfterClick = world.Time.TimeScale;
                        pickedAtGameTime = world.Time.Time;
                        waitFrames = 0;
                        step = 5;
                        break;
                    case 5: // the spin and the burst, then the perk acts
                        waitFrames++;
                        // While the burst is not found this runs again after each frame, so the
                        // offset and the screenshot come from the latest try.
                        if (!burstShown && world.Time.Time - pickedAtGameTime >= BurstSeenAfterSeconds)
                        {
                            var particle = ui.PerkView.ParticleElement;
                            var picked = pickedBound;
                            var shown = particle.worldBound;
                            // Three things must hold together: a texture is set, the element has
                            // width, and its bounds cover the picked card's centre.
                            burstShown = particle.style.BackgroundImage?.Texture != null && shown.Width > 0f
                                && shown.Contains(new Vector2(picked.X + picked.Width / 2f, picked.Y + picked.Height / 2f));
                            // The straight-line distance between the two centres: 1 unit off both
                            // ways is about 1.41 and passes the limit of 2.
                            burstCentreOffset = new Vector2(shown.X + shown.Width / 2f - (picked.X + picked.Width / 2f), shown.Y + shown.Height / 2f - (picked.Y + picked.Height / 2f)).Length();
                            host.SaveScreenshot(Path.Combine(WindowFixture.ScreenshotFolder, "perk-burst.png"));
                        }
                        // Needs both a message and 1.7 s of game time since the pick. Staying on
                        // after an early message gives a second one time to arrive and be counted,
                        // which the check for exactly one relies on.
                        if (trainMessages == 0 || world.Time.Time - pickedAtGameTime < BurstSeenAfterSeconds + 0.5) return;
                        gameTimeAtEnd = world.Time.Time;
                        host.SaveScreenshot(Path.Combine(WindowFixture.ScreenshotFolder, "perk-picked.png"));
                        host.RequestStop();
                        break;
                }
            });
            WindowFixture.ThrowOnFailures(world);
        });

        // Step 5 is the last stage, so reaching it shows the click was played out, but not that
        // the perk acted; the assertions below settle that.
        Assert.True(step >= 5, $"the offer got no further than step {step} in {GiveUpAfterSeconds} s");
        Assert.True(offeredAfter < 30.0, $"the first cards came {offeredAfter:0.0} s into the run");
        Assert.True(stoppedWhileWaiting, "game time ran on while the cards waited");
        Assert.True(hovered, "the card under the pointer was not lit");
        Assert.Equal(1f, scaleAfterClick);
        Assert.True(burstShown, "no burst showed over the picked card");
        Assert.True(burstCentreOffset < 2f, $"the burst stands {burstCentreOffset:0.0} units off the card's centre");
        Assert.Equal(1, trainMessages);
        // If the run gave up during step 5, the end time is still 0 and the difference cannot
        // exceed the limit, so this fails too.
        Assert.True(gameTimeAtEnd - pickedAtGameTime > BurstSeenAfterSeconds, $"game time after the pick: {gameTimeAtEnd - pickedAtGameTime:0.00} s");
    }
}
