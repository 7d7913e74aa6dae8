/*
 * Checks the progression content: the level table, the pace of perk offers, the perk pick effect
 * and the experience countdown. Three of the tests boot the whole game and look at its assets or
 * its gameplay scene. The pacing test uses ProgressionOnly instead, which registers a reduced
 * gameplay scene, boots into it and records offers from the event bus with their times. Time moves
 * only when a test steps the host, so minutes of play are simulated frame by frame.
 */
using Content;
using Database;
using Engine;
using EventBusses;
using Events;
using Game.Tests.Initialization;
using Game.Tests.Perks;
using Perks;
using Perks.PerkActions;
using QuellonTamplate.UIParticle;

namespace Game.Tests.Content;

public class ProgressionContentTests
{
    [Fact]
    public void The_level_table_has_one_row_per_level_from_0_each_offering_cards_a_player_can_read()
    {
        using var game = new BootedGame();
        var rows = game.Assets.GameDatabase.PerksByLevel;

        // Sorting and comparing with 0, 1, 2 and so on rules out gaps and duplicates together:
        // levels 0, 1, 1 would fail against 0, 1, 2. The order of the rows in the table does not
        // matter.
        Assert.Equal(Enumerable.Range(0, rows.Count), rows.Select(r => r.Level).Order());
        Assert.True(rows.Count >= 2);
        // A perk may be offered at several levels; Distinct keeps one of each so the card checks
        // run once per perk.
        var perks = rows.SelectMany(r => r.PerkGroup.Perks).Distinct().ToList();
        Assert.All(rows, r => Assert.True(r.PerkGroup.Perks.Count >= 3, $"level {r.Level} offers three cards"));
        Assert.All(perks, p =>
        {
            Assert.False(string.IsNullOrWhiteSpace(p.PerkName));
            // The description needs at least one placeholder with something between its braces;
            // plain text or an empty pair fails.
            Assert.Matches(@"\{[^}]+\}", p.Description);
            Assert.NotNull(p.PerkUIInfo);
            Assert.NotNull(p.PerkUIInfo.Background);
            Assert.NotNull(p.Icon?.Texture);
            Assert.NotEqual(p.PerkUIInfo.NameColor, p.PerkUIInfo.NewStatColor);
        });
        // Every kind of perk is on offer, and new trains come onto both tracks.
        Assert.Contains(perks, p => p is CreateWagonToEnginePerk);
        Assert.Contains(perks, p => p is UpgradeAllTrains);
        Assert.Contains(perks, p => p is UpgradeSingleTrainEngine);
        // The sorted lanes must be exactly 0 and 1, so there is one engine-creating perk for each
        // track. A second perk for a lane would fail as surely as a missing one.
        var lanes = perks.OfType<CreateTrainEnginePerk>().Select(p => (int)SceneData.Get(p, "lane")).Order();
        Assert.Equal(new[] { 0, 1 }, lanes);
    }

    /// <summary>
    /// The real progression content over the real level table, without the arena: in the full game the
    /// base may fall before five minutes are up, and the tuning is about a run the base survives.
    /// </summary>
    private sealed class ProgressionOnly : IDisposable
    {
        /// <summary>
        /// Frames last 0.1 s here, so ten steps make a second and a five-minute run needs about
        /// 3000 steps. The step limits in the test are based on this.
        /// </summary>
        public readonly HeadlessHost Host = new(new World(seed: 9), 0.1f);
        public readonly EventBus Bus = new();
        public readonly List<(double At, int Cards)> Offers = new();

        public ProgressionOnly()
        {
            var database = DataAsset.Create<GameDatabase>().Set("PerksByLevel", PerkAssets.LevelTable());
            // Subscribed before the world boots, so an offer raised in the very first frame is
            // still recorded.
            Bus.Subscribe<OnLevelUpgraded>(o => Offers.Add((Host.World.Time.Time, o.PerkActions.Count)));
            Host.World.Scenes.Register(0, "Splash", _ => new GameObject("Splash"));
            Host.World.Scenes.Register(2, "Gameplay", _ =>
            {
                // The scope goes in first with its bus and database set, because Build takes no
                // arguments and its content has to find them in the scene.
                var scope = new GameObject("Scope").AddComponent<ProgressionScope>();
                scope.Bus = Bus;
                scope.Database = database;
                new GameObject("Main Camera").AddComponent<Camera>();
                ProgressionSceneContent.Build();
            });
            Host.World.Boot(2);
            Host.Step();
        }

        /// <summary>
        /// Becomes 0 once the run has ended and the splash scene has replaced gameplay.
        /// </summary>
        public int ActiveIndex => Host.World.Scenes.ActiveScene.BuildIndex;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_first_offer_comes_within_30_s_of_a_run_and_a_five_minute_run_sees_several()
    {
        using var run = new ProgressionOnly();
        // 300 steps of 0.1 s are the 30 s limit; RunUntil fails under the given description if no
        // offer has come by then.
        run.Host.RunUntil("the first perk offer", () => run.Offers.Count > 0, 300);
        Assert.Equal(3, run.Offers[0].Cards);
        run.Host.RunUntil("the run to go back to the splash", () => run.ActiveIndex == 0, 3000);

        Assert.True(run.Offers.Count >= 5, $"{run.Offers.Count} offers in five minutes");
        Assert.All(run.Offers, o => Assert.Equal(3, o.Cards));
        // The world clock counts from boot, so it reads the length of the whole run: five minutes,
        // with a little room for the scene change.
        Assert.InRange(run.Host.World.Time.Time, 299.5, 301.0);
        run.Host.VerifyFailures();
    }

    [Fact]
    public void The_perk_pick_effect_is_filmed_by_a_camera_that_sees_only_the_effects_layer_which_the_game_camera_leaves_out()
    {
        using var game = new BootedGame();
        game.StepUntilScene(GameScenes.Gameplay);
        var manager = EngineObject.FindFirstObjectByType<UIParticleManager>();
        // A culling mask has one bit per layer, so shifting 1 by the layer number gives the mask
        // for that layer alone. The game camera must have this bit clear, while the effect
        // camera's mask must equal it, with no other bit set.
        int effects = 1 << Layers.UIParticle;

        Assert.Equal(0, Camera.Main.CullingMask & effects);
        // Activating returns the texture the effect is filmed into, and must come before
        // BurstEntry is read, since the active camera and particle belong to the running effect.
        var texture = manager.Activate(ParticleType.PerkSelectionParticle, new ParticleAdditionData { IsSingleUsage = true, VisualElementName = "card" });
        Assert.True(texture.Width > 0 && texture.Height > 0);
        var burst = manager.BurstEntry(ParticleType.PerkSelectionParticle);
        Assert.Equal(effects, burst.ActiveCamera.CullingMask);
        Assert.True(burst.ActiveCamera.Orthographic);
        Assert.All(burst.ActiveParticle.GetComponentsInChildren<ParticleSystem>(), s => Assert.Equal(Layers.UIParticle, s.GameObject.Layer));
        Assert.NotSame(burst.ActiveCamera, Camera.Main);

        game.Host.RunFor(0.2f);
        Assert.True(burst.ActiveParticle.IsAlive);
        game.Host.VerifyFailures();
    }

    /// <summary>
    /// Two stretches of time are run, 11 s and then 10 s, for two payouts in all. The first must
    /// leave the level at 0 with the experience showing; the second carries it over the threshold.
    /// </summary>
    [Fact]
    public void The_countdown_over_the_base_pays_experience_each_time_it_runs_out_and_starts_again()
    {
        using var game = new BootedGame();
        game.StepUntilScene(GameScenes.Gameplay);
        var xp = EngineObject.FindFirstObjectByType<XPManager>();
        var label = EngineObject.FindObjectsByType<WorldText>().Single(t => t.GameObject.Name == "XPCountdown");
        Assert.Equal("0:10", label.Text);

        // The extra second goes beyond the first payout, so the label shows the new countdown
        // already under way and not the moment of change.
        game.Host.RunFor(ProgressionSceneContent.CountdownSeconds + 1f);
        Assert.Equal((0, ProgressionSceneContent.XpPerCountdown), (xp.CurrentLevel, xp.CurrentXP));
        Assert.Equal("0:09", label.Text); // started again a frame after it ran out
        game.Host.RunFor(ProgressionSceneContent.CountdownSeconds);
        Assert.Equal(1, xp.CurrentLevel); // 100 XP pass level 0's 83
    }
}
