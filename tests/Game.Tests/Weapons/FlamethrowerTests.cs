using System.Numerics;
using Characters;
using Content;
using Engine;
using Factories;
using WeaponSystem.AmmoSystem;

namespace Game.Tests.Weapons;

public class FlamethrowerTests
{
    private const int Second = DischargeScene.FramesPerSecond;

    /// <summary>In front of the holder, where both nozzles' flames reach.</summary>
    private static readonly Vector3 InTheFlames = new(0f, 0f, 4f);

    private static DischargeScene Scene(float attackSpeed = 1f) => new(() => WeaponTemplates.Flamethrower(), attackSpeed);

    // Lit at frame 0, burning 3 s: the passes at 1 and 2 s find the enemy burning (two nozzles, two hits each);
    // the stop at 3 s resumes before the pass due in the same frame, which then finds the burn over. Flames
    // still in the air after the stop put the enemy back on the list, so the next burn's first pass, run as
    // it is lit after the rest of 2 / AttackSpeed, hurts it at once.
    [Theory]
    [InlineData(0.5f, 224)]
    [InlineData(1f, 160)]
    [InlineData(2f, 128)]
    public void Flames_burn_an_enemy_once_a_second_while_lit_and_light_again_after_their_rest(float attackSpeed, int secondShot)
    {
        using var scene = Scene(attackSpeed);
        scene.Enemy(InTheFlames);

        var hits = scene.RunShootingEveryFrame(secondShot + 2 * Second + 8);

        int[] expected = { Second, Second, 2 * Second, 2 * Second, secondShot, secondShot, secondShot + Second, secondShot + Second, secondShot + 2 * Second, secondShot + 2 * Second };
        Assert.Equal(expected, hits[0]);
        Assert.Empty(scene.Host.World.Failures);
    }

    [Fact]
    public void An_enemy_touched_once_burns_until_the_burn_ends_and_one_out_of_reach_never_burns()
    {
        using var scene = Scene();
        var runsAway = scene.Enemy(InTheFlames);
        scene.Enemy(new Vector3(0f, 0f, -4f));

        var hits = scene.Run(4 * Second, frame =>
        {
            if (frame == 0) scene.Weapon.Shoot(scene.Target);
            if (frame == 20) runsAway.Transform.Position = new Vector3(8f, 0f, -8f);
        });

        Assert.Equal(new[] { Second, Second, 2 * Second, 2 * Second }, hits[0]);
        Assert.Empty(hits[1]);
        Assert.Empty(scene.Host.World.Failures);
    }

    // With a damage interval of 0.8 s the first burn's loop sleeps past the stop at 3 s and wakes at 3.25 s,
    // after the next burn (attack speed 100: a rest of one frame) is lit: it must end, not burn on beside the new one.
    [Fact]
    public void A_burn_lit_again_within_a_damage_interval_runs_one_damage_loop()
    {
        using var scene = Scene(attackSpeed: 100f);
        foreach (var zone in scene.Holder.GetComponentsInChildren<AmmoFlamethrowerZone>(includeInactive: true)) zone.Set("damageInterval", 0.8f);
        scene.Enemy(InTheFlames);

        var hits = scene.RunShootingEveryFrame(180);

        // 800 ms is 26 frames at this clock; the second burn is lit at frame 97.
        int[] passes = { 26, 52, 78, 97, 123, 149, 175 };
        Assert.Equal(passes.SelectMany(p => new[] { p, p }), hits[0]);
        Assert.Empty(scene.Host.World.Failures);
    }

    // One nozzle lowered to ankle height, so its flames reach the enemy near its position (its feet): each
    // frame the particles closer than 0.5 to that position are given no life, and only those.
    [Fact]
    public void Flames_that_reach_an_enemy_die_there_and_no_others()
    {
        using var scene = Scene();
        var zone = scene.Holder.GetComponentsInChildren<AmmoFlamethrowerZone>(includeInactive: true)[0];
        zone.Transform.Position = new Vector3(0f, 0.15f, 1.8f);
        zone.Transform.Rotation = Quaternion.Identity;
        var flame = zone.GetComponent<ParticleSystem>();
        var feet = new Vector3(0f, 0f, 3.2f);
        scene.Enemy(feet);
        var buffer = new Particle[flame.MaxParticles];

        scene.Weapon.Shoot(scene.Target);
        int killed = 0, spared = 0;
        for (int frame = 0; frame < 2 * Second; frame++)
        {
            scene.Host.Step();
            int n = flame.GetParticles(buffer);
            for (int i = 0; i < n; i++)
            {
                float distance = Vector3.Distance(buffer[i].Position, feet);
                // Natural deaths leave at the step; a particle still held with no life was killed by the zone.
                if (buffer[i].RemainingLifetime <= 0f)
                {
                    killed++;
                    Assert.True(distance < 0.5f, $"a particle {distance} from the enemy was killed");
                }
                else if (distance > 0.6f) spared++;
            }
        }

        Assert.True(killed > 10, $"{killed} particles killed at the enemy");
        Assert.True(spared > 10 * killed, $"{spared} particle-frames elsewhere lived on");
        Assert.Empty(scene.Host.World.Failures);
    }

    // A crowd walking into the flames of a burn under way: the zones made room for every enemy the
    // factories keep alive when the burn was lit, so the flames reaching them make nothing; the next pass
    // burns all they reached.
    [Fact]
    public void A_crowd_walking_into_a_burn_under_way_allocates_nothing_and_burns_from_the_next_pass()
    {
        // A crowd walks into a burn once: each try is a burn and a crowd of its own.
        long allocated = TestSupport.SteadyAllocation.LeastOfFresh(() =>
        {
            var crowd = new List<Character>();
            using var scene = new DischargeScene(() => WeaponTemplates.Flamethrower(), register: DischargeScene.Keeping(crowd));
            var far = new Vector3(30f, 0f, 0f);
            for (int i = 0; i < 40; i++) crowd.Add(scene.Enemy(far + new Vector3(0.1f * i, 0f, 0f)));
            void Bunch(Vector3 at)
            {
                for (int i = 0; i < crowd.Count; i++) crowd[i].Transform.Position = at + new Vector3(0.1f * (i % 8) - 0.4f, 0f, 0.1f * (i / 8) - 0.2f);
            }
            // The crowd has stood in another holder's flames before: the particles' search knows a crowd.
            var other = scene.Fixture.Spawn(scene.Fixture.Template(Factions.Faction.Player, GunHolderTemplates.HolderProperties(damage: 10f), WeaponTemplates.Flamethrower()), -far);
            scene.Host.Step();
            Bunch(-far + InTheFlames);
            other.GetComponentInChildren<RangedWeapon>().Shoot(scene.Target);
            scene.Host.Step(Second / 2);
            Bunch(far);
            // A first burn with one enemy in the flames: the zones' first hits are behind them.
            var first = scene.Enemy(InTheFlames);
            scene.Weapon.Shoot(scene.Target);
            scene.Host.Step(6 * Second);
            first.Transform.Position = 2f * far;
            scene.Weapon.Shoot(scene.Target);
            scene.Host.Step(Second + 2);
            var before = crowd.Select(DischargeScene.Health).ToArray();

            long spent = TestSupport.SteadyAllocation.Measure(() =>
            {
                Bunch(InTheFlames);
                scene.Host.Step(Second - 6);
            });
            scene.Host.Step(8);

            int burnt = crowd.Select((c, i) => DischargeScene.Health(c) < before[i]).Count(b => b);
            Assert.True(burnt > 4, $"{burnt} of the crowd burnt at the next pass");
            Assert.Empty(scene.Host.World.Failures);
            return spent;
        });

        Assert.Equal(0, allocated);
    }

    // Between two passes of a burn, with flames pouring onto an enemy (hits every frame, particles killed at
    // it), nothing is allocated.
    [Fact]
    public void Flames_pouring_onto_an_enemy_allocate_nothing_per_frame()
    {
        using var scene = Scene();
        scene.Enemy(InTheFlames);
        scene.Weapon.Shoot(scene.Target);
        scene.Host.Step(Second + 2);

        // Two half windows inside one burn, the quieter counted: a one-off tier-up lands in one only.
        long allocated = TestSupport.SteadyAllocation.LeastOfTwo(() => scene.Host.Step((Second - 4) / 2));

        Assert.Equal(0, allocated);
        Assert.All(scene.Holder.GetComponentsInChildren<AmmoFlamethrowerZone>(), z => Assert.True(z.GetComponent<ParticleSystem>().ParticleCount > 20));
    }
}
