using Content;
using Engine;
using System.Numerics;

namespace Game.Tests.Weapons;

/// <summary>What goes wrong in an arc's or a flamethrower's cycle must not stop it firing for good.</summary>
public class DischargeFaultTests
{
    private const int Second = DischargeScene.FramesPerSecond;

    private static DischargeScene Scene(string weapon, float attackSpeed = 1f, bool withAttackSpeed = true)
        => weapon == "arc"
            ? new DischargeScene(() => WeaponTemplates.ElectricArc(), attackSpeed, withAttackSpeed: withAttackSpeed)
            : new DischargeScene(() => WeaponTemplates.Flamethrower(), attackSpeed, withAttackSpeed: withAttackSpeed);

    private static Vector3 EnemyPlace(string weapon) => weapon == "arc" ? new Vector3(0f, 0f, 6f) : new Vector3(0f, 0f, 4f);

    // The holder has no attack-speed row, so reading the rest fails each time a discharge ends (arc at frames
    // 112 and 224, flames at 96 and 192). The weapon is ready again at once and the next attack event fires it;
    // each failure is that cycle's own. The flames lit at 96 find the first burn's flames still playing, so
    // they add none: nobody is put on the list after the stop at 192, and the third burn starts with nobody.
    [Theory]
    [InlineData("arc", new[] { 32, 64, 96, 144, 176, 208 }, 1)]
    [InlineData("flame", new[] { 32, 32, 64, 64, 96, 96, 128, 128, 160, 160 }, 2)]
    public void A_cycle_that_fails_midway_leaves_the_weapon_ready_to_fire(string weapon, int[] expectedHits, int failures)
    {
        using var scene = Scene(weapon, withAttackSpeed: false);
        scene.Host.ExpectFailure<NullReferenceException>();
        scene.Enemy(EnemyPlace(weapon));

        var hits = scene.RunShootingEveryFrame(215);

        Assert.Equal(expectedHits, hits[0]);
        Assert.Equal(failures, scene.Host.World.Failures.Count);
        Assert.All(scene.Host.World.Failures, f => Assert.IsType<NullReferenceException>(f));
    }

    [Theory]
    [InlineData("arc", new[] { 32, 64, 96 })]
    [InlineData("flame", new[] { 32, 32, 64, 64 })]
    public void At_attack_speed_zero_the_weapon_logs_an_error_and_never_fires_again(string weapon, int[] expectedHits)
    {
        using var scene = Scene(weapon, attackSpeed: 0f);
        var log = new CapturingLogSink();
        scene.Host.World.Logger.Sink = log;
        scene.Enemy(EnemyPlace(weapon));

        var hits = scene.RunShootingEveryFrame(12 * Second);

        Assert.Equal(expectedHits, hits[0]);
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("attack speed 0"));
        Assert.Contains(weapon == "arc" ? "ElectricArc" : "Flamethrower", error.Message);
        Assert.Empty(scene.Host.World.Failures);
    }

    // The holder dies 1.25 s into a discharge and its weapon component goes with it; the arc or the flames
    // left on the weapon's object finish their discharge and come down as usual, with no failure.
    [Theory]
    [InlineData("arc", new[] { 32, 64, 96 })]
    [InlineData("flame", new[] { 32, 32, 64, 64 })]
    public void A_holder_dying_mid_discharge_lets_the_discharge_end_quietly(string weapon, int[] expectedHits)
    {
        using var scene = Scene(weapon);
        scene.Enemy(EnemyPlace(weapon));

        var hits = scene.Run(10 * Second, frame =>
        {
            if (frame == 0) scene.Weapon.Shoot(scene.Target);
            if (frame == 40) scene.Holder.CharacterCombatManager.GetDamage(1000f, global::Characters.DamageTypes.Normal);
        });

        Assert.True(scene.Weapon == null, "the weapon went with its holder");
        Assert.Equal(expectedHits, hits[0]);
        Assert.Empty(scene.Host.World.Failures);
    }
}
