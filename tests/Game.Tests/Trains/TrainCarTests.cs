using TestSupport;
using System.Numerics;
using Content;
using Engine;
using Events;
using Game.Tests.Enemies;
using PropertySystem;
using Trains;

namespace Game.Tests.Trains;

public class TrainCarTests
{
    private const float Spacing = TrainTemplates.WagonSpacing;

    // Engine standing still at a start given in units along the curve (-1: the default end), three wagons 3.3 apart behind it.
    // Expected wagon places are units along the curve from percent 0; a negative one counts back from percent 1.
    [Theory]
    [InlineData(true, false, 1.0, -2.3, -5.6, -8.9)]   // closed, forward, near 0: the wagons wrap back from percent 1
    [InlineData(true, false, 20.0, 16.7, 13.4, 10.1)]  // closed, forward, clear of the seam
    [InlineData(false, false, 1.0, 0.0, 0.0, 0.0)]     // open, forward, near 0: the wagons bunch up at the start
    [InlineData(false, false, 15.0, 11.7, 8.4, 5.1)]   // open, forward
    [InlineData(true, true, -1.0, 3.3, 6.6, 9.9)]      // closed, reversed from percent 1: wagons wrap on from percent 0
    [InlineData(false, true, -1.0, 20.0, 20.0, 20.0)]  // open, reversed from the far end: nowhere further to go
    [InlineData(false, true, 5.0, 8.3, 11.6, 14.9)]    // open, reversed: wagons towards higher percents
    public void Wagons_stand_their_spacing_behind_the_engine_along_the_curve_and_face_its_way(
        bool closed, bool reversed, double startUnits, double first, double second, double third)
    {
        Assert.Equal(3.3f, Spacing);
        using var f = new TrainFixture();
        var spline = closed ? TrainFixture.Ring() : TrainFixture.Line();
        double length = spline.Length;
        double? start = startUnits < 0 ? null : startUnits / length;
        var engine = f.Place(TrainFixture.EngineTemplate(speed: 0f, wagonHolders: false), spline, reversed, start, wagons: 3);

        Assert.Equal(start ?? (reversed ? 1.0 : 0.0), engine.Tracer.Result.Percent, 6);
        var expected = new[] { first, second, third };
        for (int i = 0; i < 3; i++)
        {
            double units = expected[i] < 0 ? length + expected[i] : expected[i];
            var wagon = engine.Wagons[i];
            Assert.Equal(units / length, wagon.Tracer.Result.Percent, 4);
            var sample = spline.Evaluate(wagon.Tracer.Result.Percent);
            Assert.True(Vector3.Distance(sample.Position, wagon.Transform.Position) < 1e-4f, $"wagon {i + 1} stands on the curve");
            var travel = reversed ? -sample.Forward : sample.Forward;
            Assert.True(Vector3.Dot(travel, wagon.Transform.Forward) > 0.999f, $"wagon {i + 1} faces the train's way");
        }
        Assert.Empty(f.World.Failures);
    }

    [Fact]
    public void A_running_train_keeps_its_wagons_the_spacing_behind_every_frame()
    {
        using var f = new TrainFixture();
        var spline = TrainFixture.Ring();
        var engine = f.Place(TrainFixture.EngineTemplate(speed: 6f, wagonHolders: false), spline, wagons: 3);
        double startPercent = engine.Tracer.Result.Percent;
        f.Host.RunFor(5f);

        // 6 units a second for five seconds, round a ring of about 62.8 units.
        double travelled = (engine.Tracer.Result.Percent - startPercent + 1.0) % 1.0 * spline.Length;
        Assert.Equal(30.0, travelled, 3);
        for (int i = 0; i < 3; i++)
        {
            double behind = (engine.Tracer.Result.Percent - engine.Wagons[i].Tracer.Result.Percent + 1.0) % 1.0 * spline.Length;
            Assert.Equal(Spacing * (i + 1), behind, 3);
        }
        Assert.Empty(f.World.Failures);
    }

    [Fact]
    public void A_running_train_allocates_nothing_from_frame_to_frame()
    {
        using var f = new TrainFixture();
        var engine = f.Place(TrainFixture.EngineTemplate(speed: 6f, wagonHolders: false), TrainFixture.Ring(), wagons: 3);
        f.Host.Step(120);
        Assert.Equal(0, SteadyAllocation.LeastOfTwo(() => f.Host.Step(120)));
        Assert.Equal(3, engine.Wagons.Count);
    }

    [Fact]
    public void Any_change_of_the_engines_properties_reapplies_its_speed_and_plays_every_cars_upgrade_effect()
    {
        using var f = new TrainFixture();
        var engine = f.Place(TrainFixture.EngineTemplate(speed: 4f), TrainFixture.Ring(), wagons: 2);
        f.Host.Step(); // the gun holders start
        Assert.Equal(4f, engine.Tracer.FollowSpeed);
        var cars = new Wagon[] { engine, engine.Wagons[0], engine.Wagons[1] };
        ParticleSystem Effect(Wagon car) => car.Transform.Find("UpgradeVfx").GetComponent<ParticleSystem>();

        engine.CharacterPropertyManager.SetPropertyTemporarily(PropertyQuery.Damage, 40f);
        // Damage is not speed, yet the speed is read again: a perk's speed change arrives the same way.
        Assert.All(cars, car => Assert.True(Effect(car).IsPlaying));
        var speed = engine.CharacterPropertyManager.GetProperty(PropertyQuery.Speed);
        engine.CharacterPropertyManager.SetPropertyTemporarily(PropertyQuery.Speed, 7f);
        Assert.All(cars, car => Assert.Equal(7f, car.Tracer.FollowSpeed));

        // A wagon's gun holder is not the engine: nothing of the train changes.
        foreach (var car in cars) Effect(car).Stop(true);
        f.Host.Step(60);
        engine.Wagons[0].GunHolderPropertyManager.SetPropertyTemporarily(PropertyQuery.Speed, 1f);
        Assert.All(cars, car => Assert.False(Effect(car).IsPlaying));
        Assert.Equal(7f, engine.Tracer.FollowSpeed);

        // Switched off, the engine no longer listens.
        engine.Enabled = false;
        engine.CharacterPropertyManager.SetPropertyTemporarily(PropertyQuery.Speed, 9f);
        Assert.Equal(7f, engine.Tracer.FollowSpeed);
        Assert.Empty(f.World.Failures);
    }

    [Fact]
    public void An_engine_crushes_the_enemy_it_runs_into_from_the_nearest_point_of_the_enemys_bounds()
    {
        using var f = new EnemyFixture();
        var template = TrainFixture.EngineTemplate(speed: 0f, wagonHolders: false);
        var engine = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        f.Scope.Inject(engine);
        var spline = TrainFixture.Line(20f);
        spline.Transform.Position = new Vector3(15f, 0f, -10f);
        engine.SetSplineComputer(spline, false, 0.5);
        f.Host.Step();
        var crushes = new List<OnEnemyCrushed>();
        var knocks = new List<OnEnemyKnockbacked>();
        f.Bus.Subscribe<OnEnemyCrushed>(crushes.Add);
        f.Bus.Subscribe<OnEnemyKnockbacked>(knocks.Add);

        var enemy = f.Spawn(EnemyTemplates.Melee(), engine.Transform.Position + new Vector3(0f, 0f, 1.2f));
        f.Host.Step();
        var crush = Assert.Single(crushes);
        Assert.Same(enemy, crush.CrushedEnemy);
        Assert.Same(SceneData.Get(engine, "ragdollData"), crush.RagdollData);
        // The impact lies on the side of the enemy's box that faces the engine.
        var bounds = enemy.GetComponent<Collider>().Bounds;
        Assert.True(crush.ImpactPoint.Z < enemy.Transform.Position.Z, $"impact {crush.ImpactPoint} faces the engine");
        Assert.InRange(crush.ImpactPoint.Z, bounds.Min.Z - 0.05f, bounds.Min.Z + 0.05f);
        Assert.Empty(knocks); // the engine crushes, it does not knock back
    }

    // Where the enemy stands, from the first wagon, and the direction it is knocked.
    [Theory]
    [InlineData(1f, 0f, 1f, 0f)]   // beside the wagon: straight away from it
    [InlineData(0f, 0f, 0f, 0f)]   // on the wagon's own position: no direction at all
    public void A_wagon_knocks_the_enemy_it_touches_away_from_itself(float dx, float dz, float expectedX, float expectedZ)
    {
        using var f = new EnemyFixture();
        var template = TrainFixture.EngineTemplate(speed: 0f, wagonHolders: false);
        var engine = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        f.Scope.Inject(engine);
        var spline = TrainFixture.Line(20f);
        spline.Transform.Position = new Vector3(15f, 0f, -10f);
        engine.SetSplineComputer(spline, false, 0.5);
        f.Host.Step();
        engine.SpawnWagon();
        f.Host.Step();
        var knocks = new List<OnEnemyKnockbacked>();
        var crushes = new List<OnEnemyCrushed>();
        f.Bus.Subscribe<OnEnemyKnockbacked>(knocks.Add);
        f.Bus.Subscribe<OnEnemyCrushed>(crushes.Add);

        var wagon = engine.Wagons[0];
        var enemy = f.Spawn(EnemyTemplates.Melee(), wagon.Transform.Position + new Vector3(dx, 0f, dz));
        f.Host.Step();
        var knock = Assert.Single(knocks);
        Assert.Same(enemy, knock.KnockbackedEnemy);
        Assert.Same(SceneData.Get(wagon, "knockbackData"), knock.KnockbackData);
        Assert.True(Vector3.Distance(new Vector3(expectedX, 0f, expectedZ), knock.KnockbackDirection) < 0.05f, $"direction {knock.KnockbackDirection}");
        Assert.Empty(crushes);
    }
}
