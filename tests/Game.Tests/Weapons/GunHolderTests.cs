/*
 * Exercises a stationary gun holder through whole frames of a headless host: finding enemies,
 * turning the gun, cooling down and firing. Tests spawn the holder through one helper, which steps
 * a frame before it looks for the gun, and then either let the holder's own attack events drive
 * the shots or publish such events on the bus themselves. What happened is read from outside, in
 * the state text, the gun's yaw, the animator's parameters, the pool count and the bus messages.
 */
using System.Numerics;
using Characters;
using Content;
using Engine;
using Events;
using Factions;
using Game.Tests.Characters;
using PropertySystem;

namespace Game.Tests.Weapons;

public class GunHolderTests
{
    private static float Yaw(Transform t) => MathUtil.ToEuler(t.Rotation).Y;

    /// <summary>
    /// Steps one frame before looking for the gun, because the weapon is not part of the holder
    /// until it has started. Enemies spawned afterwards therefore meet a holder that is already
    /// running.
    /// </summary>
    private static (StationaryGunHolderCharacter Holder, RangedWeapon Gun) SpawnHolder(CharacterFixture f, Vector3 at, float attackInterval = 0.5f)
    {
        var holder = (StationaryGunHolderCharacter)f.Spawn(GunHolderTemplates.PlainGunner(attackInterval), at);
        f.Host.Step();
        var gun = holder.GetComponentInChildren<RangedWeapon>();
        Assert.NotNull(gun);
        return (holder, gun);
    }

    [Fact]
    public void Gun_holder_turns_fires_on_its_attack_events_and_kills_every_enemy_around()
    {
        using var f = new CharacterFixture();
        var (holder, gun) = SpawnHolder(f, Vector3.Zero);
        var enemies = new[]
        {
            f.SpawnStarted(new Vector3(6, 0, 0), properties: CharacterFixture.Properties(health: 50f)),
            f.SpawnStarted(new Vector3(-3, 0, -5), properties: CharacterFixture.Properties(health: 50f)),
            f.SpawnStarted(new Vector3(0, 0, 8), properties: CharacterFixture.Properties(health: 50f)),
        };
        int attackEvents = 0, deaths = 0;
        f.Bus.Subscribe<OnCharacterAttacked>(m => { if (ReferenceEquals(m.AttackedCharacter, holder)) attackEvents++; });
        f.Bus.Subscribe<OnCharacterDied>(_ => deaths++);

        // Two shots for each of three enemies make six attack events; the range below leaves room
        // for one more before the search finds nobody left.
        f.Host.RunUntil("every enemy to die", () => enemies.All(e => e.IsCharacterDead), 60 * 30);
        Assert.Equal(3, deaths);
        // Damage 25 against 50 health: two shots each, one shot per attack event of the holder's own animation.
        Assert.InRange(attackEvents, 6, 7);
        f.Host.Step(); // the next tick leaves the attacking state
        Assert.Equal("Searching For Enemy", holder.AIText.Text);
        Assert.False(holder.IsCharacterDead);
    }

    [Theory]
    [InlineData(4.9f, false)]
    [InlineData(5.01f, true)]
    [InlineData(90f, true)]
    public void Weapon_turns_only_when_the_yaw_error_is_above_five_degrees(float offDegrees, bool turns)
    {
        using var f = new CharacterFixture();
        var (holder, gun) = SpawnHolder(f, Vector3.Zero);
        var weapon = gun.Transform;
        // The offset is taken from the gun's own position, not the holder's, so that offDegrees is
        // the yaw error the gun sees.
        var direction = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, offDegrees, 0f));
        var enemy = f.SpawnStarted(weapon.Position + direction * 6f);
        float before = Yaw(weapon);
        f.Host.Step(); // searching finds the enemy, attacking ticks at once
        float after = Yaw(weapon);
        // Wrapped, since yaw may pass through 360: from 358 to 4 the plain difference is -354,
        // which wraps to the 6 degrees turned.
        float change = MathUtil.Wrap360(after - before);
        if (!turns) Assert.Equal(0f, change, 3);
        else Assert.Equal(MathF.Min(offDegrees, 6f), change, 2); // 360 degrees per second at 60 frames
        Assert.Equal(0f, MathUtil.ToEuler(weapon.Rotation).X, 3);
        Assert.Equal(0f, MathUtil.ToEuler(weapon.Rotation).Z, 3);
        Assert.False(enemy.IsCharacterDead);
    }

    [Fact]
    public void Cooldown_arms_the_animator_with_attack_speed_and_other_characters_attacks_fire_nothing()
    {
        using var f = new CharacterFixture();
        var (holder, gun) = SpawnHolder(f, Vector3.Zero, attackInterval: 1f);
        var enemy = f.SpawnStarted(gun.Transform.Position + new Vector3(0, 0, 5), properties: CharacterFixture.Properties(health: 1000f));
        // Changed after the holder has started, so the 2 found in the animator below must come
        // from the property's later value.
        holder.CharacterPropertyManager.SetPropertyTemporarily(PropertyQuery.AttackSpeed, 2f);

        // The interval is 1 s: 0.9 s falls short of it, and the further 0.15 s brings the total to
        // 1.05 s, past it.
        f.Host.RunFor(0.9f);
        Assert.False(gun.Animator.GetBool("CanAttack"));
        f.Bus.Publish(new OnCharacterAttacked(enemy)); // someone else's swing
        Assert.Equal(10, gun.PooledCount);
        f.Host.RunFor(0.15f);
        Assert.True(gun.Animator.GetBool("CanAttack"));
        Assert.Equal(2f, gun.Animator.GetFloat("Speed"));

        // Counted just before publishing, with no frame in between, so the drop of one belongs to
        // this event alone.
        int waiting = gun.PooledCount;
        f.Bus.Publish(new OnCharacterAttacked(holder));
        Assert.Equal(waiting - 1, gun.PooledCount); // one shot out of the pool
    }

    [Fact]
    public void Holder_without_a_ranged_weapon_logs_once_and_stays_idle()
    {
        using var f = new CharacterFixture();
        var sink = new CapturingLogSink();
        f.Host.World.Logger.Sink = sink;
        var holder = f.Spawn(GunHolderTemplates.Build<StationaryGunHolderCharacter>("Unarmed", weapon: null), Vector3.Zero);
        f.SpawnStarted(new Vector3(3, 0, 0));
        f.Host.Step(30);
        // Thirty frames with an enemy in reach give a repeated message every chance to show; the
        // empty state text tells that no state was entered.
        Assert.Equal(1, sink.Count("Weapon not properly initialized."));
        Assert.True(string.IsNullOrEmpty(holder.AIText.Text));
    }
}
