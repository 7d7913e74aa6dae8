using System.Numerics;
using Characters;
using Content;
using Engine;
using Factions;
using TestSupport;
using WeaponSystem;

namespace Game.Tests.Weapons;

/// <summary>
/// Arc and flame holders make the waits of their discharges (the cycle, the arc's stretch, the rest after
/// it, the zones' damage loops) when they are made: holders that each fired alone before and now discharge
/// together, more of them at once than ever before, find their room ready.
/// </summary>
public class DischargeRoomTests
{
    private const int Second = DischargeScene.FramesPerSecond;
    // A discharge with its rest at attack speed 1: the arc stretches 0.5 s and holds 3 s, a flame burns 3 s; then 2 s of rest.
    private const int Cycle = 6 * Second;

    public static TheoryData<string> Weapons => new() { "arc", "flamethrower" };

    private static ObjectWithDamage Weapon(string kind) => kind == "arc" ? WeaponTemplates.ElectricArc() : WeaponTemplates.Flamethrower();

    [Theory]
    [MemberData(nameof(Weapons))]
    public void Holders_discharging_together_more_at_once_than_ever_before_allocate_nothing(string kind)
    {
        using var scene = new DischargeScene(() => Weapon(kind));
        var holders = new List<Character> { scene.Holder };
        for (int i = 1; i < 3; i++)
            holders.Add(scene.Fixture.Spawn(scene.Fixture.Template(Faction.Player, GunHolderTemplates.HolderProperties(damage: 10f), Weapon(kind)), new Vector3(20f * i, 0f, 0f)));
        scene.Host.Step();
        var weapons = holders.Select(h => h.GetComponentInChildren<RangedWeapon>()).ToList();
        // Each holder shoots at a mark straight ahead of it, as the scene's own holder does; an enemy in its
        // flames or under its arc takes every pass.
        var targets = holders.Select(h => h == scene.Holder ? scene.Target : scene.Fixture.Spawn(scene.Fixture.Template(Faction.Player), h.Transform.Position + new Vector3(0f, 0f, 12f))).ToList();
        var enemies = holders.Select(h => scene.Enemy(h.Transform.Position + new Vector3(0f, 0f, kind == "arc" ? 6f : 4f))).ToList();
        // Each fires a whole discharge alone first: what a weapon makes at its first shot of all (its
        // stretching moves, its zones switched on for the first time) is made by then.
        for (int i = 0; i < weapons.Count; i++)
        {
            weapons[i].Shoot(targets[i]);
            scene.Host.Step(Cycle + 4);
        }
        var before = enemies.Select(DischargeScene.Health).ToArray();

        // First two holders at once, then all three: each window has more discharges waiting at once than any before it.
        int together = 1;
        long allocated = SteadyAllocation.LeastOfTwo(() =>
        {
            together++;
            for (int i = 0; i < together; i++) weapons[i].Shoot(targets[i]);
            scene.Host.Step(Cycle + 4);
        });

        Assert.Equal(0, allocated);
        // They did discharge: the two that fired twice together hurt their enemies more than the one that fired once.
        var lost = enemies.Select((e, i) => before[i] - DischargeScene.Health(e)).ToArray();
        Assert.True(lost[1] > lost[2] && lost[2] > 0f, $"health lost: {string.Join(", ", lost)}");
        Assert.Empty(scene.Host.World.Failures);
    }
}
