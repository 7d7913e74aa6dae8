using System.Numerics;
using Characters;
using Characters.Enemy;
using Content;
using Engine;
using Events;
using PropertySystem;
using static Game.Tests.Characters.CharacterFixture;

namespace Game.Tests.Enemies;

/// <summary>A wagon's push ends on the ground, and blows land only within reach of the base.</summary>
public class KnockbackReachTests
{
    [Theory]
    // upward share of the push: the wagons' own, and a hard throw upwards
    [InlineData(0.25f)]
    [InlineData(8f)]
    public void An_attacking_enemy_knocked_back_stops_on_the_ground_where_the_push_left_it_and_walks_back_to_attack(float upward)
    {
        using var f = new EnemyFixture();
        var enemy = f.SpawnMelee(x: 4f);
        f.Host.RunUntil("the enemy to attack in melee", () => enemy.AIText.Text == "Melee Attacking", EnemyFixture.WaitLimit);
        var push = EnemyTemplates.Knockback().Set("UpwardModifier", upward);

        f.Bus.Publish(new OnEnemyKnockbacked(enemy, new Vector3(1f, 0f, 0f), push));
        f.Host.Step();
        Assert.Equal("Knockbacked", enemy.AIText.Text);

        // No blow lands from where the push carried it.
        float baseHealth = Health(f.Base);
        float highest = 0f, lowest = 0f;
        f.Host.RunUntil("the knock-back to end", () =>
        {
            highest = MathF.Max(highest, enemy.Transform.Position.Y);
            lowest = MathF.Min(lowest, enemy.Transform.Position.Y);
            f.Bus.Publish(new OnCharacterAttacked(enemy));
            return enemy.AIText.Text != "Knockbacked";
        }, EnemyFixture.WaitLimit);
        Assert.Equal(baseHealth, Health(f.Base));
        Assert.True(enemy.GetComponent<Rigidbody>().IsKinematic);
        Assert.True(MathF.Abs(enemy.Transform.Position.Y) < 0.3f, $"on the ground at {enemy.Transform.Position}, having flown up to {highest}");
        Assert.True(lowest > -0.3f, $"it never sank through the ground: down to {lowest}, up to {highest}");
        Assert.False(enemy.IsKnockbacked);

        // Kinematic again, it no longer drifts; it walks back and attacks once more.
        f.Host.RunUntil("the enemy to attack again", () => enemy.AIText.Text == "Melee Attacking", EnemyFixture.WaitLimit);
        Assert.True(Vector3.Distance(enemy.Transform.Position, f.Base.Transform.Position) <= EnemyBehaviour.ReachDistance);
        var at = enemy.Transform.Position;
        f.Host.RunFor(2f);
        Assert.True(Vector3.Distance(at, enemy.Transform.Position) < 0.05f, $"it stays at the base: {at} then {enemy.Transform.Position}");
        f.Host.VerifyFailures();
    }

    [Theory]
    // how far from the base the attacker stands when its blow comes, and whether it lands
    [InlineData(1.5f, true)]
    [InlineData(2.0f, true)]
    [InlineData(2.5f, false)]
    [InlineData(10f, false)]
    public void A_melee_blow_lands_only_within_reach_of_the_base(float distance, bool lands)
    {
        using var f = new EnemyFixture();
        var enemy = f.SpawnMelee(x: 4f);
        f.Host.RunUntil("the enemy to attack in melee", () => enemy.AIText.Text == "Melee Attacking", EnemyFixture.WaitLimit);
        enemy.Transform.Position = f.Base.Transform.Position + new Vector3(distance, 0f, 0f);

        float before = Health(f.Base);
        f.Bus.Publish(new OnCharacterAttacked(enemy));

        Assert.Equal(lands ? before - 10f : before, Health(f.Base));
    }
}
