using System.Numerics;
using Characters;
using Characters.Enemy;
using Content;
using Engine;
using Events;
using PropertySystem;
using WeaponSystem.MeleeWeapons;
using static Game.Tests.Characters.CharacterFixture;

namespace Game.Tests.Enemies;

/// <summary>Where an enemy stops, and how it ends when a crush or a push meets its health.</summary>
public class EnemyRuleTests
{
    [Theory]
    // the claws' reach, and whether the enemy comes close enough to attack: it stops at reach + 0.1 from the
    // base, and attacks only where that is nearer than 2.0
    [InlineData(0.2f, true)]
    [InlineData(1.85f, true)]
    [InlineData(2.0f, false)]
    [InlineData(3f, false)]
    public void An_enemy_stops_at_its_weapons_reach_and_attacks_only_from_within_two_units(float reach, bool attacks)
    {
        using var f = new EnemyFixture();
        var template = EnemyTemplates.Melee();
        ((WeaponSO)template.CharacterDataHolder.Weapon.ObjectUIIdentifierSo).Set("MinimumRange", reach);
        var enemy = f.Spawn(template, new Vector3(10f, 0f, 0f));

        f.Host.RunFor(8f);

        Assert.Equal(attacks ? "Melee Attacking" : "Walking Towards Enemy", enemy.AIText.Text);
        float distance = Vector3.Distance(enemy.Transform.Position, f.Base.Transform.Position);
        if (!attacks)
        {
            Assert.InRange(distance, 2.0f, reach + 0.1f + 0.3f); // standing, short of the attack
            var at = enemy.Transform.Position;
            f.Host.RunFor(1f);
            Assert.True(Vector3.Distance(at, enemy.Transform.Position) < 0.01f);
        }
        f.Host.VerifyFailures();
    }

    [Fact]
    public void An_enemy_with_more_than_500_health_survives_its_crush_crushed_and_is_put_away()
    {
        using var f = new EnemyFixture();
        var enemy = f.SpawnMelee();
        enemy.CharacterPropertyManager.SetPropertyTemporarily(PropertyQuery.Health, 800f);
        int died = 0;
        f.Bus.Subscribe<OnCharacterDied>(m => { if (ReferenceEquals(m.Character, enemy)) died++; });

        f.Bus.Publish(new OnEnemyCrushed(enemy, enemy.Transform.Position, EnemyTemplates.Ragdoll()));
        f.Host.Step();
        Assert.Equal("Crushed", enemy.AIText.Text);
        Assert.Equal(300f, Health(enemy));

        f.Host.RunUntil("the crushed enemy to be put away", () => !enemy.GameObject.ActiveSelf, EnemyFixture.WaitLimit);
        Assert.Equal(0, died);
        Assert.Equal(300f, Health(enemy));
        Assert.Equal("Crushed", enemy.AIText.Text);
        f.Host.VerifyFailures();
    }

    [Fact]
    public void An_enemy_killed_by_the_knock_backs_one_damage_is_dead_on_the_next_tick()
    {
        using var f = new EnemyFixture();
        var enemy = f.SpawnMelee();
        enemy.CharacterPropertyManager.SetPropertyTemporarily(PropertyQuery.Health, 1f);

        f.Bus.Publish(new OnEnemyKnockbacked(enemy, Vector3.UnitZ, EnemyTemplates.Knockback()));
        f.Host.Step();
        Assert.Equal("Knockbacked", enemy.AIText.Text);
        Assert.True(enemy.IsCharacterDead);

        f.Host.Step();
        Assert.Equal("Dead", enemy.AIText.Text);
        Assert.False(enemy.IsKnockbacked); // leaving the knock-back cleared the mark
        Assert.True(enemy.GetComponent<Rigidbody>().IsKinematic);
        Assert.False(enemy.GetComponent<Collider>().Enabled);
        f.Host.RunUntil("the dead enemy to be destroyed", () => enemy == null, EnemyFixture.WaitLimit);
        f.Host.VerifyFailures();
    }

    [Theory]
    // how far the model stands ahead of the enemy's own origin, and whether the enemy gets to attack: the walk
    // stops when the model is within reach of the base, the attack needs the origin within 2.0
    [InlineData(1.2f, true)]
    [InlineData(2.5f, false)]
    public void The_walk_stops_by_the_models_position_and_the_attack_starts_by_the_enemys_own(float modelAhead, bool attacks)
    {
        using var f = new EnemyFixture();
        var template = EnemyTemplates.Melee();
        template.Transform.Find("Model").LocalPosition = new Vector3(0f, 0f, modelAhead);
        var enemy = f.Spawn(template, new Vector3(12f, 0f, 0f));

        f.Host.RunFor(8f);

        float origin = Vector3.Distance(enemy.Transform.Position, f.Base.Transform.Position);
        if (attacks) Assert.InRange(origin, 1.8f, 2.0f); // the origin came within 2.0 before the model came within 0.3
        else Assert.InRange(origin, modelAhead, modelAhead + 0.3f + 0.2f); // the model, not the origin, came within 0.3
        Assert.Equal(attacks ? "Melee Attacking" : "Walking Towards Enemy", enemy.AIText.Text);
        f.Host.VerifyFailures();
    }

    [Fact]
    public void An_enemy_knocked_back_as_it_comes_within_reach_attacks_first_and_is_thrown_on_the_next_tick()
    {
        using var f = new EnemyFixture();
        var enemy = f.SpawnMelee(x: 10f);
        f.Host.Step(3);
        Assert.Equal("Walking Towards Enemy", enemy.AIText.Text);

        enemy.Transform.Position = new Vector3(1.5f, 0f, 0f);
        f.Bus.Publish(new OnEnemyKnockbacked(enemy, Vector3.UnitX, EnemyTemplates.Knockback()));
        f.Host.Step();
        Assert.Equal("Melee Attacking", enemy.AIText.Text); // within reach comes first
        Assert.True(enemy.IsKnockbacked);

        f.Host.Step();
        Assert.Equal("Knockbacked", enemy.AIText.Text);
        f.Host.RunUntil("the enemy to attack again", () => enemy.AIText.Text == "Melee Attacking", EnemyFixture.WaitLimit);
        Assert.False(enemy.IsKnockbacked);
        f.Host.VerifyFailures();
    }
}
