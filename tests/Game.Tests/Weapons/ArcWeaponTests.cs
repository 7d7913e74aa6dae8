using TestSupport;
using System.Numerics;
using Characters;
using Content;
using Engine;
using Factories;
using WeaponSystem.AmmoSystem;

namespace Game.Tests.Weapons;

public class ArcWeaponTests
{
    private const int Second = DischargeScene.FramesPerSecond;

    /// <summary>Straight ahead of the holder, under the arc to the target 12 units out.</summary>
    private static readonly Vector3 UnderTheArc = new(0f, 0f, 6f);

    // Shot at frame 0: the arc stretches for 0.5 s and holds 3 s (stopped at frame 112); the zone's passes come
    // at 0 (nobody inside yet), 1, 2 and 3 s; the rest is 2 / AttackSpeed from the stop, and the next shot's
    // passes come 1, 2 and 3 s after it. At attack speed 100 the second shot lands within a damage interval
    // of the first's stop: the first shot's loop, asleep until 4 s, must not hurt anyone then.
    [Theory]
    [InlineData(1f, 176)]
    [InlineData(2f, 144)]
    [InlineData(4f, 128)]
    [InlineData(100f, 113)]
    public void Arc_hurts_an_enemy_under_it_once_a_second_for_three_seconds_and_fires_again_after_its_rest(float attackSpeed, int secondShot)
    {
        using var scene = new DischargeScene(() => WeaponTemplates.ElectricArc(), attackSpeed);
        scene.Enemy(UnderTheArc);

        var hits = scene.RunShootingEveryFrame(secondShot + 3 * Second + 4);

        int[] discharge = { Second, 2 * Second, 3 * Second };
        Assert.Equal(discharge.Concat(discharge.Select(t => secondShot + t)), hits[0]);
        Assert.Empty(scene.Host.World.Failures);
    }

    [Fact]
    public void Arc_stretches_its_tip_above_the_target_and_its_box_along_the_chain_then_collapses()
    {
        using var scene = new DischargeScene(() => WeaponTemplates.ElectricArc());
        var zone = scene.Holder.GetComponentInChildren<AmmoElectricZone>(includeInactive: true);
        var box = (BoxCollider)zone.DetectionCollider;
        var tip = scene.Weapon.Transform.Find("ArcPoint4");
        var first = scene.Weapon.Transform.Find("ArcPoint0");
        Assert.Equal(Vector3.Zero, tip.LocalPosition); // at rest every point sits at the weapon's origin
        Assert.False(zone.GameObject.ActiveSelf);

        scene.Weapon.Shoot(scene.Target);
        scene.Host.Step(Second / 2);
        var above = scene.Target.Transform.Position + new Vector3(0f, 3.75f, 0f);
        Assert.True(Vector3.Distance(above, tip.Position) < 1e-3f, $"tip at {tip.Position}");
        Assert.True(zone.GameObject.ActiveSelf && box.Enabled);
        Assert.Equal(Vector3.Distance(first.Position, tip.Position), box.Size.Z, 3);
        Assert.Equal(box.Size.Z / 2f, box.Center.Z, 3);
        Assert.Equal(1.6f, box.Size.X);
        Assert.True(zone.GetComponent<ParticleSystem>().ParticleCount > 50, "the bolt is laid along the chain");

        scene.Host.Step(3 * Second);
        Assert.Equal(Vector3.Zero, tip.LocalPosition);
        Assert.False(box.Enabled);
        Assert.False(zone.GameObject.ActiveSelf);
        Assert.Empty(scene.Host.World.Failures);
    }

    [Fact]
    public void Enemies_are_hurt_only_while_inside_and_alive()
    {
        using var scene = new DischargeScene(() => WeaponTemplates.ElectricArc());
        var stays = scene.Enemy(UnderTheArc);
        var leaves = scene.Enemy(UnderTheArc + new Vector3(0f, 0f, 1f));
        var comesLate = scene.Enemy(new Vector3(6f, 0f, 6f));
        var slipsThrough = scene.Enemy(new Vector3(-6f, 0f, 5f));
        var frail = scene.Enemy(UnderTheArc + new Vector3(0f, 0f, -1f), health: 15f);

        var hits = scene.Run(4 * Second, frame =>
        {
            if (frame == 0) scene.Weapon.Shoot(scene.Target);
            if (frame == 40) leaves.Transform.Position += new Vector3(5f, 0f, 0f);
            if (frame == 70) comesLate.Transform.Position = UnderTheArc;
            if (frame == 20) slipsThrough.Transform.Position = UnderTheArc + new Vector3(0f, 0f, 2f);
            if (frame == 28) slipsThrough.Transform.Position = new Vector3(-6f, 0f, 5f);
        });

        Assert.Equal(new[] { Second, 2 * Second, 3 * Second }, hits[0]);
        Assert.Equal(new[] { Second }, hits[1]);          // left before the second pass
        Assert.Equal(new[] { 3 * Second }, hits[2]);      // walked in after it
        Assert.Empty(hits[3]);                             // in and out between two passes
        Assert.Equal(new[] { Second, 2 * Second }, hits[4]); // killed by the second pass, skipped after
        Assert.True(frail.IsCharacterDead);
        Assert.False(stays.IsCharacterDead);
        Assert.Empty(scene.Host.World.Failures);
    }

    [Fact]
    public void Arc_shot_at_nothing_fails_alone_and_the_next_shot_fires()
    {
        using var scene = new DischargeScene(() => WeaponTemplates.ElectricArc());
        scene.Host.ExpectFailure<NullReferenceException>();
        scene.Enemy(UnderTheArc);

        scene.Weapon.Shoot(null);
        var failure = Assert.Single(scene.Host.World.Failures);
        Assert.IsType<NullReferenceException>(failure);
        var zone = scene.Holder.GetComponentInChildren<AmmoElectricZone>(includeInactive: true);
        Assert.False(zone.DetectionCollider.Enabled); // the broken shot left no zone switched on

        var hits = scene.Run(4 * Second, frame => { if (frame == 1) scene.Weapon.Shoot(scene.Target); });
        Assert.Equal(new[] { 1 + Second, 1 + 2 * Second, 1 + 3 * Second }, hits[0]);
        Assert.Single(scene.Host.World.Failures);
    }

    [Fact]
    public void While_game_time_stands_still_the_arc_stays_up_and_its_passes_wait()
    {
        using var scene = new DischargeScene(() => WeaponTemplates.ElectricArc());
        scene.Enemy(UnderTheArc);
        var tip = scene.Weapon.Transform.Find("ArcPoint4");
        var held = Vector3.Zero;

        var hits = scene.Run(3 * Second + 210, frame =>
        {
            if (frame == 0) scene.Weapon.Shoot(scene.Target);
            if (frame == 40)
            {
                scene.Host.World.Time.TimeScale = 0f;
                held = tip.Position;
            }
            if (frame == 239)
            {
                Assert.Equal(held, tip.Position);
                scene.Host.World.Time.TimeScale = 1f;
            }
        });

        // Frames 41 to 239 add no game time: the passes due at 2 and 3 s come 199 frames late, the first on time.
        Assert.Equal(new[] { Second, 2 * Second + 199, 3 * Second + 199 }, hits[0]);
        Assert.Empty(scene.Host.World.Failures);
    }

    [Fact]
    public void An_arc_of_one_point_sends_that_point_to_the_target_and_stretches_no_box()
    {
        using var scene = new DischargeScene(() =>
        {
            var weapon = WeaponTemplates.ElectricArc();
            return weapon.Set("positions", new List<Transform> { weapon.Transform.Find("ArcPoint4") });
        });
        var zone = scene.Holder.GetComponentInChildren<AmmoElectricZone>(includeInactive: true);
        var tip = scene.Weapon.Transform.Find("ArcPoint4");

        scene.Weapon.Shoot(scene.Target);
        scene.Host.Step(Second / 2);

        Assert.True(Vector3.Distance(scene.Target.Transform.Position + new Vector3(0f, 3.75f, 0f), tip.Position) < 1e-3f);
        Assert.Equal(0f, ((BoxCollider)zone.DetectionCollider).Size.Z);
        Assert.Empty(scene.Host.World.Failures);
    }

    // A crowd walking under an arc in the middle of its discharge: the zone made room for every enemy the
    // factories keep alive when it was switched on, so their coming in makes nothing; the next pass hurts them all.
    [Fact]
    public void A_crowd_walking_under_a_standing_arc_allocates_nothing_and_is_hurt_by_the_next_pass()
    {
        // A crowd comes in under a standing arc once: each try is a discharge and a crowd of its own.
        long allocated = SteadyAllocation.LeastOfFresh(() =>
        {
            var crowd = new List<Character>();
            using var scene = new DischargeScene(() => WeaponTemplates.ElectricArc(), register: DischargeScene.Keeping(crowd));
            var far = new Vector3(30f, 0f, 0f);
            for (int i = 0; i < 40; i++) crowd.Add(scene.Enemy(far + new Vector3(0.1f * i, 0f, 0f)));
            // The crowd has stood in two triggers at once before: the contacts a crowd needs are in the pool.
            var penTemplate = GameObject.CreateTemplate("pen");
            var box = penTemplate.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(12f, 4f, 4f);
            penTemplate.AddComponent<Rigidbody>().IsKinematic = true;
            var pens = new[] { EngineObject.Instantiate(penTemplate, far, Quaternion.Identity), EngineObject.Instantiate(penTemplate, far, Quaternion.Identity) };
            scene.Host.Step(2);
            foreach (var pen in pens) pen.SetActive(false);
            scene.Weapon.Shoot(scene.Target);
            scene.Host.Step(Second + 2);
            var before = crowd.Select(DischargeScene.Health).ToArray();

            long spent = SteadyAllocation.Measure(() =>
            {
                for (int i = 0; i < crowd.Count; i++) crowd[i].Transform.Position = UnderTheArc + new Vector3(0.02f * i - 0.4f, 0f, 0.05f * i - 1f);
                scene.Host.Step(Second - 6);
            });
            scene.Host.Step(8);

            Assert.All(crowd.Select((c, i) => DischargeScene.Health(c) < before[i]), Assert.True);
            Assert.Empty(scene.Host.World.Failures);
            return spent;
        });

        Assert.Equal(0, allocated);
    }

    // Between two passes of a discharge (the arc stretched, the zone up, the bolt redrawn each frame) nothing is allocated.
    [Fact]
    public void A_standing_arc_allocates_nothing_per_frame()
    {
        using var scene = new DischargeScene(() => WeaponTemplates.ElectricArc());
        scene.Enemy(UnderTheArc);
        scene.Weapon.Shoot(scene.Target);
        scene.Host.Step(Second + 2);

        // Two windows inside the same second of discharge, clear of the zone's damage ticks.
        Assert.Equal(0, SteadyAllocation.LeastOfTwo(() => scene.Host.Step((Second - 4) / 2)));
        Assert.True(Zone(scene).GetComponent<ParticleSystem>().ParticleCount > 50);

        static AmmoElectricZone Zone(DischargeScene s) => s.Holder.GetComponentInChildren<AmmoElectricZone>();
    }
}
