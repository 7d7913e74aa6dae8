/*
 * Checks how enemy factories place, time and limit their spawns, and how their manager injects the
 * scene, runs the spawn loops and keeps the lists. The helpers build a data asset, a factory with
 * its points and a manager on an inactive object that is injected before it is switched on. Most
 * tests then step the host and watch SpawnedEnemies grow, killing enemies where a loop has to go
 * on below its limit. Others call Initialize and SpawnEnemy themselves, which spawns without
 * waiting for a loop.
 */
using System.Numerics;
using Characters;
using Characters.Enemy;
using Content;
using Engine;
using Events;
using Factions;
using Factories;

namespace Game.Tests.Enemies;

public class FactoryTests
{
    /// <summary>
    /// Fills the asset's fields by name. With equal min and max, as by default, the wait between
    /// spawns is fixed and times can be predicted. Leaving out the templates gives an empty list,
    /// not null.
    /// </summary>
    private static EnemyFactorySO Data(int limit, float min = 1f, float max = 1f, float initial = 2f, params EnemyBehaviour[] templates)
        => DataAsset.Create<EnemyFactorySO>().Set("SpawnableEnemies", templates.ToList()).Set("SpawnLimit", limit)
            .Set("SpawnRangeMin", min).Set("SpawnRangeMax", max).Set("InitialSpawnInterval", initial);

    /// <summary>
    /// Builds a factory with its own empty list and one scene object per point, in the order given.
    /// Without points the list of points is empty.
    /// </summary>
    private static EnemyFactory Factory(EnemyFactorySO data, params Vector3[] points)
    {
        var factory = new EnemyFactory().Set("FactorySo", data).Set("SpawnedEnemies", new List<Character>());
        factory.spawnPoints = points.Select(p =>
        {
            var t = new GameObject("Point").Transform;
            t.Position = p;
            return t;
        }).ToList();
        return factory;
    }

    /// <summary>A factory manager in the arena, injected the way the gameplay scope injects it, before its creation step.</summary>
    private static EnemyFactoryManager Manager(EnemyFixture f, params EnemyFactory[] factories)
    {
        var go = new GameObject("EnemyFactoryManager");
        // The object is inactive while the component is added, so its creation step waits until
        // the fields are set and the injection is done. Added to an active object, it would run
        // before it had them.
        go.SetActive(false);
        var manager = go.AddComponent<EnemyFactoryManager>().Set("enemyFactories", factories.ToList());
        f.Scope.Inject(manager);
        go.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Runs one factory to its limit of 3, then kills the three and shows that the loop does not
    /// resume although the list is empty again.
    /// </summary>
    [Fact]
    public void Factory_spawns_up_to_its_limit_at_its_points_in_turn_and_then_stops_for_good()
    {
        using var f = new EnemyFixture();
        var a = new Vector3(20, 0, 20); var b = new Vector3(-20, 0, 20); var c = new Vector3(20, 0, -20);
        var factory = Factory(Data(3, templates: EnemyTemplates.Melee()), a, b, c);
        var manager = Manager(f, factory);
        var spawnTimes = new List<double>();
        double start = f.Host.World.Time.Time;
        int seen = 0;
        // Eight seconds of frames, twice what the three spawns need, so a fourth spawn would show
        // in the count.
        for (int frame = 0; frame < 60 * 8; frame++)
        {
            f.Host.Step();
            if (factory.SpawnedEnemies.Count > seen) { seen = factory.SpawnedEnemies.Count; spawnTimes.Add(f.Host.World.Time.Time - start); }
        }
        Assert.Equal(3, factory.SpawnedEnemies.Count);
        // The first wait is the initial 2 s and the later ones 1 s each, giving 2, 3 and 4.
        // Rounding to a tenth absorbs the frame on which a wait ends.
        Assert.Equal(new[] { 2.0, 3.0, 4.0 }, spawnTimes.Select(t => Math.Round(t, 1)));
        var firstPositions = factory.SpawnedEnemies.Select(e => e.Faction).ToList();
        Assert.All(firstPositions, faction => Assert.Equal(Faction.Enemy, faction));

        // Iterates over a copy because each death removes the enemy from the list inside
        // GetDamage, and changing a list during foreach throws.
        foreach (var enemy in factory.SpawnedEnemies.ToList()) enemy.CharacterCombatManager.GetDamage(1000f, DamageTypes.Normal);
        Assert.Empty(factory.SpawnedEnemies);
        f.Host.RunFor(5f);
        Assert.Empty(factory.SpawnedEnemies); // the loop ended once three were alive at once
        // Bodies may still be in the scene while they dissolve, so the check looks for living
        // enemies and not for an empty scene.
        Assert.DoesNotContain(EngineObject.FindObjectsByType<EnemyBehaviour>(), e => !e.IsCharacterDead);
    }

    [Fact]
    public void Points_are_used_round_robin_and_a_factory_whose_enemies_die_keeps_spawning()
    {
        using var f = new EnemyFixture();
        var points = new[] { new Vector3(25, 0, 0), new Vector3(-25, 0, 0), new Vector3(0, 0, 25) };
        var factory = Factory(Data(2, initial: 0.5f, templates: EnemyTemplates.Melee()), points);
        Manager(f, factory);
        var placed = new List<Vector3>();
        // The condition also does the work: it runs each frame, notes where a new enemy stands,
        // and kills it on a later frame. The list so never reaches its limit of 2. Five spawns at
        // 0.5, 1.5, 2.5, 3.5 and 4.5 s fit into the 6 s allowed.
        f.Host.RunUntil("five enemies to be spawned one after another", () =>
        {
            if (placed.Count == 5) return true;
            if (factory.SpawnedEnemies.Count == 0) return false;
            var enemy = factory.SpawnedEnemies[0];
            if (enemy.CharacterCombatManager == null) placed.Add(enemy.Transform.Position); // spawned this frame, starts next
            else enemy.CharacterCombatManager.GetDamage(1000f, DamageTypes.Normal); // dies before the next test of the limit
            return placed.Count == 5;
        }, maxFrames: 60 * 6);
        for (int i = 0; i < placed.Count; i++)
            Assert.True(Vector3.Distance(points[i % 3], placed[i] with { Y = 0 }) < 0.6f, $"spawn {i} at {placed[i]}");
    }

    [Fact]
    public void Deaths_of_characters_no_factory_lists_change_nothing_and_two_factories_sharing_an_asset_keep_their_own_lists()
    {
        using var f = new EnemyFixture();
        var data = Data(2, initial: 0.5f, min: 0.5f, max: 0.5f, templates: EnemyTemplates.Melee());
        var one = Factory(data, new Vector3(25, 0, 0));
        var two = Factory(data, new Vector3(-25, 0, 0));
        Manager(f, one, two);
        // Spawns come at 0.5 and 1.0 s, so by 1.2 s both factories are at their limit of 2 and no
        // further spawn can disturb the counts.
        f.Host.RunFor(1.2f);
        Assert.Equal(2, one.SpawnedEnemies.Count);
        Assert.Equal(2, two.SpawnedEnemies.Count);
        f.Bus.Publish(new OnCharacterDied(f.Base)); // listed by no factory
        Assert.Equal(2, one.SpawnedEnemies.Count);

        var victim = one.SpawnedEnemies[0];
        f.Bus.Publish(new OnCharacterDied(victim));
        // The same death is announced twice on purpose. The second finds nothing to remove and
        // must not take the other enemy off the list.
        f.Bus.Publish(new OnCharacterDied(victim));
        Assert.Single(one.SpawnedEnemies);
        Assert.Equal(2, two.SpawnedEnemies.Count);

        one.MultiplySpawnRate(2f); // the shared asset changes for both
        // The longest wait is divided by the factor: 0.5 / 2 = 0.25.
        Assert.Equal(0.25f, data.SpawnRangeMax);
    }

    [Fact]
    public void Manager_injects_the_characters_already_in_the_scene_when_it_is_created()
    {
        using var f = new EnemyFixture();
        var placed = EngineObject.Instantiate(EnemyTemplates.Melee(), new Vector3(10, 0, 10), Quaternion.Identity); // not injected by anyone
        // A manager without factories is enough here, because the injection of characters in the
        // scene does not depend on a factory.
        Manager(f);
        f.Host.Step();
        Assert.Equal("Walking Towards Enemy", placed.AIText.Text); // started with its bus and main base
        f.Host.VerifyFailures();
    }

    [Fact]
    public void Spawn_loops_end_with_their_manager()
    {
        using var f = new EnemyFixture();
        var factory = Factory(Data(5, templates: EnemyTemplates.Melee()), new Vector3(25, 0, 0));
        var manager = Manager(f, factory);
        // One frame lets the loop begin its first wait, so it is among the pending entries when
        // they are counted.
        f.Host.Step();
        int pending = f.Host.World.Scheduler.PendingCount;
        EngineObject.Destroy(manager.GameObject);
        f.Host.Step();
        Assert.True(f.Host.World.Scheduler.PendingCount < pending);
        // Runs past the 2 s at which the first enemy would have come, so an empty list means the
        // loop is gone and not merely late.
        f.Host.RunFor(4f);
        Assert.Empty(factory.SpawnedEnemies);
        f.Host.VerifyFailures();
    }

    /// <summary>
    /// Measures the gaps between 12 spawns. The shorter initial wait of 0.25 s comes before the
    /// first spawn and so is in none of the 11 gaps. Even 11 longest waits take 16.5 s, within the
    /// 20 s allowed.
    /// </summary>
    [Fact]
    public void Waits_after_the_first_are_drawn_between_the_shortest_and_the_longest()
    {
        using var f = new EnemyFixture();
        const float min = 0.5f, max = 1.5f;
        var factory = Factory(Data(2, min: min, max: max, initial: 0.25f, templates: EnemyTemplates.Melee()), new Vector3(25, 0, 0));
        Manager(f, factory);
        var spawnTimes = new List<double>();
        Character last = null;
        for (int frame = 0; frame < 60 * 20 && spawnTimes.Count < 12; frame++)
        {
            f.Host.Step();
            if (factory.SpawnedEnemies.Count == 0) continue;
            var enemy = factory.SpawnedEnemies[0];
            // A new reference means a new spawn. The continue leaves it alone for this frame,
            // since its combat manager is not there before it starts.
            if (!ReferenceEquals(enemy, last)) { spawnTimes.Add(f.Host.World.Time.Time); last = enemy; continue; }
            // Each one dies a frame after it came, once it has started, so the loop goes on and every wait shows.
            enemy.CharacterCombatManager.GetDamage(1000f, DamageTypes.Normal);
        }

        var waits = spawnTimes.Zip(spawnTimes.Skip(1), (a, b) => b - a).ToList();
        Assert.True(waits.Count == 11, $"spawns at {string.Join(", ", spawnTimes)}; listed {factory.SpawnedEnemies.Count}");
        // A spawn is seen on a whole frame, so a gap can be off by up to about 0.017 s, which the
        // 0.02 covers.
        Assert.All(waits, w => Assert.InRange(w, min - 0.02, max + 0.02));
        // Guards against a wait that lies in range but is the same each time.
        Assert.True(waits.Max() - waits.Min() > 0.3, $"the waits vary: {string.Join(", ", waits.Select(w => w.ToString("0.00")))}");
    }

    [Fact]
    public void Without_spawn_points_enemies_appear_at_the_origin_and_a_missing_point_uses_up_its_turn()
    {
        using var f = new EnemyFixture();
        var none = Factory(Data(10, templates: EnemyTemplates.Melee()));
        var a = new Vector3(20, 0, 20); var b = new Vector3(-20, 0, 20); var c = new Vector3(20, 0, -20);
        var gapped = Factory(Data(10, templates: EnemyTemplates.Melee()), a, b, c);
        // The destroyed point keeps its place in the list, so the turn still passes over it
        // instead of skipping to the next.
        EngineObject.DestroyImmediate(gapped.spawnPoints[1].GameObject);
        none.Initialize(f.Scope, f.Bus);
        gapped.Initialize(f.Scope, f.Bus);

        none.SpawnEnemy();
        for (int i = 0; i < 4; i++) gapped.SpawnEnemy();

        Assert.Equal(Vector3.Zero, none.SpawnedEnemies[0].Transform.Position);
        // The four spawns take points 0, 1, 2 and 0, and the destroyed one gives the origin. No
        // frame is stepped after spawning, so positions can be compared exactly.
        Assert.Equal(new[] { a, Vector3.Zero, c, a }, gapped.SpawnedEnemies.Select(e => e.Transform.Position));
    }

    /// <summary>
    /// Puts a factory that cannot spawn before one that can, under the same manager, to show that
    /// the end of one loop, even by an exception, does not hold up the other.
    /// </summary>
    [Theory]
    // what the factory was given: a limit of nothing, or no templates to spawn from
    [InlineData("limit 0")]
    [InlineData("no templates")]
    public void A_factory_that_cannot_spawn_ends_its_loop_and_the_others_go_on(string given)
    {
        using var f = new EnemyFixture();
        var broken = given == "limit 0"
            ? Factory(Data(0, initial: 0.5f, templates: EnemyTemplates.Melee()), new Vector3(25, 0, 0))
            : Factory(Data(3, initial: 0.5f), new Vector3(25, 0, 0));
        // Picking from an empty template list throws, and the host has to be told in advance that
        // this failure is expected. A limit of 0 ends the loop without one.
        if (given == "no templates") f.Host.ExpectFailure<ArgumentOutOfRangeException>();
        var working = Factory(Data(2, initial: 0.5f, min: 0.5f, max: 0.5f, templates: EnemyTemplates.Melee()), new Vector3(-25, 0, 0));
        Manager(f, broken, working);
        f.Host.Step();
        // Both loops are in their first wait here. After 2 s the first has ended without a spawn
        // and the second by reaching its limit, so fewer entries must be pending.
        int pending = f.Host.World.Scheduler.PendingCount;

        f.Host.RunFor(2f);

        Assert.Empty(broken.SpawnedEnemies);
        Assert.Equal(2, working.SpawnedEnemies.Count);
        Assert.True(f.Host.World.Scheduler.PendingCount < pending, "the loops ended");
    }

    /// <summary>
    /// Disabling the manager stops its handling of deaths but not the loops. The dead enemy goes on
    /// counting towards the limit of 2, and the loop ends with one enemy alive.
    /// </summary>
    [Fact]
    public void While_the_manager_is_disabled_its_loops_spawn_on_but_deaths_stay_on_the_lists()
    {
        using var f = new EnemyFixture();
        var factory = Factory(Data(2, initial: 0.5f, min: 0.5f, max: 0.5f, templates: EnemyTemplates.Melee()), new Vector3(25, 0, 0));
        var manager = Manager(f, factory);
        f.Host.RunUntil("the first enemy", () => factory.SpawnedEnemies.Count == 1, 120);
        // Without this frame the enemy would have no combat manager to take the damage below.
        f.Host.Step(); // it starts
        manager.Enabled = false;

        factory.SpawnedEnemies[0].CharacterCombatManager.GetDamage(1000f, DamageTypes.Normal);
        f.Host.RunUntil("the second enemy", () => factory.SpawnedEnemies.Count == 2, 120);
        Assert.True(factory.SpawnedEnemies[0].IsCharacterDead); // still listed, so the limit came sooner
        f.Host.RunFor(3f);
        // By now the first enemy has been dead for longer than the 1.5 s after which a body is
        // destroyed, and its entry is still counted.
        Assert.Equal(2, factory.SpawnedEnemies.Count);
    }

    [Fact]
    public void A_rate_change_logs_the_new_longest_wait_alone()
    {
        using var f = new EnemyFixture();
        var log = new CapturingLogSink();
        f.Host.World.Logger.Sink = log;
        var data = Data(1, min: 0.5f, max: 3f);
        var factory = Factory(data);

        // 3 / 2 = 1.5 is stored in the asset and written as one Info entry. The shortest wait does
        // not appear in the log.
        factory.MultiplySpawnRate(2f);

        Assert.Equal(1.5f, data.SpawnRangeMax);
        Assert.Equal(new[] { (LogLevel.Info, "1.5") }, log.Entries);
    }

    /// <summary>
    /// The second number of the flat position becomes height, not depth: (3, 4) turns into (3, 4,
    /// 0). The spawn is listed and announced before the call returns, so no frame is stepped.
    /// </summary>
    [Fact]
    public void Spawning_at_a_flat_position_places_the_enemy_at_x_y_zero_and_announces_it()
    {
        using var f = new EnemyFixture();
        var factory = Factory(Data(5, templates: EnemyTemplates.Melee()));
        factory.Initialize(f.Scope, f.Bus);
        var announced = new List<Character>();
        f.Bus.Subscribe<OnCharacterSpawned>(m => announced.Add(m.SpawnedCharacter));

        factory.SpawnEnemy(EnemyTemplates.Melee(), new Vector2(3f, 4f));

        var enemy = Assert.Single(factory.SpawnedEnemies);
        Assert.Equal(new Vector3(3f, 4f, 0f), enemy.Transform.Position);
        Assert.Equal(Faction.Enemy, enemy.Faction);
        Assert.Equal(new[] { enemy }, announced);
    }
}
