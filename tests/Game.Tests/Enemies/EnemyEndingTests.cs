using System.Numerics;
using Characters;
using Characters.Enemy;
using Content;
using Engine;
using Events;
using PropertySystem;
using static Game.Tests.Characters.CharacterFixture;

namespace Game.Tests.Enemies;

/// <summary>How an enemy ends when a gun and a train reach it in the same frame.</summary>
public class EnemyEndingTests
{
    [Theory]
    // what the enemy is doing when it is shot dead and then run over before its next tick
    [InlineData("walking")]
    [InlineData("attacking")]
    public void An_enemy_shot_dead_and_crushed_before_its_next_tick_ends_dead_and_never_hits_again(string doing)
    {
        using var f = new EnemyFixture();
        var enemy = f.SpawnMelee(x: doing == "attacking" ? 3f : 15f);
        if (doing == "attacking")
            f.Host.RunUntil("the enemy to attack in melee", () => enemy.AIText.Text == "Melee Attacking", EnemyFixture.WaitLimit);

        enemy.CharacterCombatManager.GetDamage(10_000f, DamageTypes.Normal);
        f.Bus.Publish(new OnEnemyCrushed(enemy, enemy.Transform.Position, EnemyTemplates.Ragdoll()));
        Assert.True(enemy.IsCrushed);
        f.Host.Step();

        Assert.Equal("Dead", enemy.AIText.Text);
        float baseHealth = Health(f.Base);
        f.Bus.Publish(new OnCharacterAttacked(enemy)); // a blow the clip still lands as it falls
        Assert.Equal(baseHealth, Health(f.Base));
        f.Host.RunUntil("the dead enemy to be destroyed", () => enemy == null, EnemyFixture.WaitLimit);
        Assert.Equal(baseHealth, Health(f.Base));
        f.Host.VerifyFailures();
    }

    [Fact]
    public void A_crushed_enemy_that_dies_of_the_crush_stays_crushed_and_is_put_away()
    {
        using var f = new EnemyFixture();
        var enemy = f.SpawnMelee();
        f.Bus.Publish(new OnEnemyCrushed(enemy, enemy.Transform.Position, EnemyTemplates.Ragdoll()));
        f.Host.Step();
        Assert.True(enemy.IsCharacterDead);

        f.Host.RunUntil("the crushed enemy to be put away", () => !enemy.GameObject.ActiveSelf, EnemyFixture.WaitLimit);
        Assert.Equal("Crushed", enemy.AIText.Text);
        Assert.True(enemy != null);
    }
}
