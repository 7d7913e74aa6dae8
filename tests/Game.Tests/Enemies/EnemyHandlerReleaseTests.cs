/*
 * Counts bus handlers before an enemy appears and again after it is put away or destroyed, and
 * expects the same numbers. The counts come from the fixture's observed bus, with attack handlers
 * narrowed to those owned by an attacking state. The baseline has to be taken after the fixture is
 * built and before the first spawn, so that whatever the base subscribes cancels out.
 */
using Characters;
using Characters.Enemy;
using Content;
using Engine;
using Events;

namespace Game.Tests.Enemies;

/// <summary>An enemy that stops taking part, put away or destroyed, leaves no handler on the bus.</summary>
public class EnemyHandlerReleaseTests
{
    // The attack handlers of enemies' attacking states only: the base's own gun listens for attacks as well.
    private static (int Attacked, int Crushed, int Knockbacked) Handlers(EnemyFixture f) =>
        (f.Bus.HandlerCount<OnCharacterAttacked>(owner => owner is BaseAttacking), f.Bus.HandlerCount<OnEnemyCrushed>(), f.Bus.HandlerCount<OnEnemyKnockbacked>());

    /// <summary>
    /// Reads the current state by member name, which works for melee and ranged enemies alike.
    /// Renaming either member breaks this at run time, not at compile time.
    /// </summary>
    private static bool Attacking(EnemyBehaviour enemy) => SceneData.Get(SceneData.Get(enemy, "StateMachine"), "_currentState") is BaseAttacking;

    [Fact]
    public void A_crushed_enemy_put_away_listens_for_no_more_crushes_or_knock_backs()
    {
        using var f = new EnemyFixture();
        var before = Handlers(f);
        var enemy = f.SpawnMelee();
        // A walking enemy adds one crush and one knock-back handler but no attack handler, which
        // comes with the attacking state.
        Assert.Equal((before.Attacked, before.Crushed + 1, before.Knockbacked + 1), Handlers(f));

        f.Bus.Publish(new OnEnemyCrushed(enemy, enemy.Transform.Position, EnemyTemplates.Ragdoll()));
        // Put away means inactive, not destroyed, so the handlers have to go without the object's
        // destruction.
        f.Host.RunUntil("the crushed enemy to be put away", () => !enemy.GameObject.ActiveSelf, EnemyFixture.WaitLimit);

        Assert.Equal(before, Handlers(f));
        f.Host.VerifyFailures();
    }

    [Theory]
    // what kind of enemy is destroyed in the middle of its attack
    [InlineData("melee")]
    [InlineData("ranged")]
    public void An_enemy_destroyed_mid_attack_lets_go_of_its_attack_handler(string kind)
    {
        using var f = new EnemyFixture();
        var before = Handlers(f);
        var enemy = kind == "melee" ? (EnemyBehaviour)f.SpawnMelee(x: 4f) : f.Spawn(EnemyTemplates.Ranged(), new System.Numerics.Vector3(4f, 0f, 0f));
        f.Host.RunUntil("the enemy to attack", () => Attacking(enemy), EnemyFixture.WaitLimit);
        // Proves the attack handler was there, or the final comparison could pass without anything
        // having been released.
        Assert.True(Handlers(f).Attacked > before.Attacked);

        EngineObject.Destroy(enemy.GameObject);
        f.Host.Step();

        Assert.Equal(before, Handlers(f));
        f.Host.VerifyFailures();
    }

    [Fact]
    public void Handler_counts_stay_flat_over_many_enemies_crushed_killed_and_destroyed()
    {
        // An attacker reaches the base in each of the ten rounds, so its health is set far above
        // the default 1000 to outlast their blows.
        using var f = new EnemyFixture(baseHealth: 1_000_000f);
        var before = Handlers(f);
        for (int i = 0; i < 10; i++)
        {
            var crushed = f.SpawnMelee(x: 12f, z: i - 5f);
            var attacker = f.SpawnMelee(x: 3f, z: 0f);
            f.Bus.Publish(new OnEnemyCrushed(crushed, crushed.Transform.Position, EnemyTemplates.Ragdoll()));
            f.Host.RunUntil("the attacker to attack", () => attacker.AIText.Text == "Melee Attacking", EnemyFixture.WaitLimit);
            attacker.CharacterCombatManager.GetDamage(10_000f, DamageTypes.Normal);
            f.Host.RunUntil("both to be gone", () => !crushed.GameObject.ActiveSelf && attacker == null, EnemyFixture.WaitLimit);
            // Compared inside the loop, so a leaked handler fails in the round that left it.
            Assert.Equal(before, Handlers(f));
        }
        f.Host.VerifyFailures();
    }
}
