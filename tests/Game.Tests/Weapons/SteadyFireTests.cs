using System.Numerics;
using Characters;
using Content;
using Engine;
using Events;
using Factions;
using Game.Tests.Enemies;
using TestSupport;
using WeaponSystem;
using static Game.Tests.Characters.CharacterFixture;

namespace Game.Tests.Weapons;

public class SteadyFireTests
{
    // A flamethrower or electric-arc holder far from the main base burns or shocks an enemy that never
    // falls, round after round of discharge and rest: its attack events, each discharge's cycle and rest
    // (the arc's points stretched out on their moves and collapsed again), the zone's damage ticks, the
    // hits and the health bar shown and hidden after them. Once warm, none of it allocates.
    [Theory]
    [InlineData("flamethrower", 24f, -6f)]   // in the flames in front of the holder
    [InlineData("electric arc", 18f, -7.5f)] // under the arc, which runs from the holder to the main base
    public void A_gun_holder_firing_steadily_at_an_enemy_allocates_nothing_per_frame(string weapon, float x, float z)
    {
        using var f = new EnemyFixture();
        var template = weapon == "flamethrower" ? (Character)GunHolderTemplates.FlamethrowerGunner() : GunHolderTemplates.ElectricArcGunner();
        var holder = EngineObject.Instantiate(template, new Vector3(24f, 0f, -10f), Quaternion.Identity);
        f.Scope.InjectGameObject(holder.GameObject);
        var c = f.Characters;
        var enemy = c.Spawn(c.Template(Faction.Enemy, Properties(health: 1e6f, maxHealth: 1e6f)), new Vector3(x, 0f, z));
        f.Host.RunFor(10f);
        float before = Health(enemy);

        // Each window holds two whole rounds of a three-second discharge and its rest.
        Assert.Equal(0, SteadyAllocation.LeastOfTwo(() => f.Host.Step(600)));
        Assert.True(before - Health(enemy) > 100f, $"the {weapon} kept hurting the enemy: {before - Health(enemy)} damage in twenty seconds");
        Assert.False(enemy.IsCharacterDead);
        Assert.Empty(f.Host.World.Failures);
    }

    public static TheoryData<string> Shooters => new()
    {
        "plain gun", // homing bullets sliding onto the enemy on a move tween each
        "area gun",  // shells jumping to where the enemy stood on a move tween each, bursting there
    };

    private static RangedWeapon Weapon(string shooter) => shooter == "plain gun" ? WeaponTemplates.PlainGun() : WeaponTemplates.AreaWeapon();

    /// <summary>
    /// A holder of <paramref name="weapon"/> dealing 5 a hit fires at an enemy that never falls: twenty seconds for
    /// every pooled shot to fly at least once, then the allocation of the next twenty, with the attack events
    /// in them and the hits landed (damage taken over the holder's damage).
    /// </summary>
    private static (long Allocated, int Fired, float Landed, Character Enemy) FireAtEnemy(EnemyFixture f, RangedWeapon weapon)
    {
        var template = GunHolderTemplates.Build<StationaryGunHolderCharacter>("Holder", weapon, GunHolderTemplates.HolderProperties(damage: 5f));
        var holder = EngineObject.Instantiate(template, new Vector3(24f, 0f, -12f), Quaternion.Identity);
        f.Scope.InjectGameObject(holder.GameObject);
        var c = f.Characters;
        var enemy = c.Spawn(c.Template(Faction.Enemy, Properties(health: 1e6f, maxHealth: 1e6f)), new Vector3(24f, 0f, -6f));
        int fired = 0;
        f.Bus.Subscribe<OnCharacterAttacked>(m => { if (ReferenceEquals(m.AttackedCharacter, holder)) fired++; });
        f.Host.RunFor(20f);
        int firedBefore = fired;
        float before = Health(enemy);
        long allocated = SteadyAllocation.LeastOfTwo(() => f.Host.Step(600));
        return (allocated, fired - firedBefore, (before - Health(enemy)) / 5f, enemy);
    }

    // Every shot of a pooled weapon flies, lands and plays the enemy's hit effects (feedback punch, hit
    // particles, health bar) with no new tween, delegate or task once each pooled shot has flown once.
    [Theory]
    [MemberData(nameof(Shooters))]
    public void A_gun_holder_firing_shots_that_land_on_an_enemy_allocates_nothing_per_frame(string shooter)
    {
        using var f = new EnemyFixture();
        var (allocated, fired, landed, enemy) = FireAtEnemy(f, Weapon(shooter));

        Assert.Equal(0, allocated);

        // Twenty seconds of fire, one shot per attack event, each landed shot taking the holder's damage
        // off: as many landed as were fired, but for those still in the air at either end.
        Assert.True(fired >= 10, $"{shooter}: only {fired} shots in twenty seconds");
        Assert.Equal(MathF.Round(landed), landed, 3);
        Assert.InRange(landed, fired - 2, fired + 2);
        Assert.False(enemy.IsCharacterDead);
        Assert.Empty(f.Host.World.Failures);
    }

    // A rocket is a body the physics simulates: each is switched off when it bursts and on again when the
    // launcher fires it from its pool, round after round of three. Its way to the enemy and its burst there
    // come back unchanged, and switching it on again makes nothing new in the physics.
    [Fact]
    public void A_rocket_launcher_firing_round_after_round_allocates_nothing_and_every_rocket_bursts_on_the_enemy()
    {
        using var f = new EnemyFixture();
        var (allocated, fired, bursts, enemy) = FireAtEnemy(f, WeaponTemplates.RocketLauncherWeapon());

        Assert.Equal(0, allocated);

        // Three rockets an attack event, each bursting on the enemy for the holder's damage: as many bursts as
        // rockets fired, but for those still in the air at either end.
        Assert.True(fired >= 10, $"only {fired} volleys in twenty seconds");
        Assert.Equal(MathF.Round(bursts), bursts, 3);
        Assert.InRange(bursts, 3 * fired - 6, 3 * fired + 6);
        Assert.False(enemy.IsCharacterDead);
        Assert.Empty(f.Host.World.Failures);
    }

    // The arena's load in small: a crowd bunched in front of a battery of every kind of gun holder, plain
    // bullets, area shells and rockets bursting among them, flames and an arc over them, hits, effects and
    // health bars on many enemies at once. Once every pool has flown and every effect has played, a frame
    // of it allocates nothing.
    [Fact]
    public void A_battery_of_every_gun_firing_into_a_bunched_crowd_allocates_nothing_per_frame()
    {
        using var f = new EnemyFixture();
        var holders = new (Character Template, Vector3 At)[]
        {
            (GunHolderTemplates.Build<StationaryGunHolderCharacter>("Gunner", WeaponTemplates.PlainGun(), GunHolderTemplates.HolderProperties(damage: 5f)), new Vector3(20f, 0f, -12f)),
            (GunHolderTemplates.Build<StationaryGunHolderCharacter>("Mortar", WeaponTemplates.AreaWeapon(), GunHolderTemplates.HolderProperties(damage: 5f)), new Vector3(24f, 0f, -12f)),
            (GunHolderTemplates.Build<StationaryGunHolderCharacter>("Rockets", WeaponTemplates.RocketLauncherWeapon(), GunHolderTemplates.HolderProperties(damage: 5f)), new Vector3(28f, 0f, -12f)),
            (GunHolderTemplates.FlamethrowerGunner(), new Vector3(24f, 0f, -10f)),
            (GunHolderTemplates.ElectricArcGunner(), new Vector3(24f, 0f, -10f)),
        };
        foreach (var (template, at) in holders)
        {
            var holder = EngineObject.Instantiate(template, at, Quaternion.Identity);
            f.Scope.InjectGameObject(holder.GameObject);
        }
        var c = f.Characters;
        var enemyTemplate = c.Template(Faction.Enemy, Properties(health: 1e6f, maxHealth: 1e6f));
        var crowd = new List<Character>();
        for (int i = 0; i < 12; i++)
        {
            float angle = i * 2.39996323f, radius = 0.4f * MathF.Sqrt(i);
            crowd.Add(c.Spawn(enemyTemplate, new Vector3(24f + radius * MathF.Cos(angle), 0f, -6f + radius * MathF.Sin(angle))));
        }
        crowd.Add(c.Spawn(enemyTemplate, new Vector3(18f, 0f, -7.5f))); // under the arc
        f.Host.RunFor(30f);
        float before = crowd.Sum(Health);

        Assert.Equal(0, SteadyAllocation.LeastOfTwo(() => f.Host.Step(600)));
        Assert.True(before - crowd.Sum(Health) > 1000f, $"the battery kept hurting the crowd: {before - crowd.Sum(Health)} damage in twenty seconds");
        Assert.All(crowd, e => Assert.False(e.IsCharacterDead));
        Assert.Empty(f.Host.World.Failures);
    }
}
