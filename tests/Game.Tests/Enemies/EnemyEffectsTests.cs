using System.Numerics;
using Characters;
using Characters.Enemy;
using Content;
using Engine;
using Events;

namespace Game.Tests.Enemies;

/// <summary>The push of a wagon, the burning display and the dissolve of a dead enemy, at their edges.</summary>
public class EnemyEffectsTests
{
    private static GameObject Child(EnemyBehaviour e, string name) => e.Transform.Find(name).GameObject;

    [Theory]
    // direction the wagon pushes in, and the push it gives the main body: 25 along it and 0.25 up
    [InlineData(0f, 0f, 0f, 0f, 0.25f, 0f)]
    [InlineData(2f, 0f, 0f, 25f, 0.25f, 0f)]
    [InlineData(0f, 0f, -3f, 0f, 0.25f, -25f)]
    public void A_knock_back_pushes_the_main_body_along_its_direction_and_a_little_up(float dx, float dy, float dz, float px, float py, float pz)
    {
        using var f = new EnemyFixture();
        var enemy = f.SpawnMelee();
        var body = enemy.GetComponent<Rigidbody>();

        f.Bus.Publish(new OnEnemyKnockbacked(enemy, new Vector3(dx, dy, dz), EnemyTemplates.Knockback()));
        f.Host.Step(); // the physics step takes the impulse in; gravity comes on only after it, with the knocked-back state

        var expected = new Vector3(px, py, pz) / body.Mass;
        Assert.True(Vector3.Distance(expected, body.Velocity) < 1e-3f, $"velocity {body.Velocity}, expected {expected}");
    }

    [Fact]
    public void A_fire_hit_after_the_fire_display_was_hidden_shows_it_again_for_two_seconds()
    {
        using var f = new EnemyFixture();
        var enemy = f.SpawnMelee();
        enemy.CharacterPropertyManager.SetPropertyTemporarily(global::PropertySystem.PropertyQuery.Health, 1000f);
        var fire = Child(enemy, "FireVfx");
        enemy.CharacterCombatManager.GetDamage(1f, DamageTypes.Fire);
        f.Host.RunUntil("the fire display to hide", () => !fire.ActiveSelf, EnemyFixture.WaitLimit);

        enemy.CharacterCombatManager.GetDamage(1f, DamageTypes.Fire);

        Assert.True(fire.ActiveSelf);
        int frames = f.Host.RunUntil("the fire display to hide again", () => !fire.ActiveSelf, EnemyFixture.WaitLimit);
        Assert.InRange(frames, 119, 121);
        f.Host.VerifyFailures();
    }

    [Fact]
    public void A_second_death_gives_fresh_copies_whose_dissolve_starts_over()
    {
        using var f = new EnemyFixture();
        var enemy = f.SpawnMelee();
        var renderers = enemy.GetComponentInChildren<Animator>().GetComponentsInChildren<Renderer>();
        enemy.CharacterCombatManager.GetDamage(100f, DamageTypes.Normal);
        var first = renderers.Select(r => r.Material).ToArray();
        f.Host.RunFor(1.2f);
        Assert.All(first, m => Assert.True(m.GetFloat("_Dissolve") > 0.1f));

        _ = enemy.CharacterVisualEffects.OnCharacterDied();

        var second = renderers.Select(r => r.Material).ToArray();
        Assert.All(second.Zip(first), pair => Assert.NotSame(pair.Second, pair.First));
        Assert.All(second, m => Assert.Equal(f.Dissolve.GetFloat("_Dissolve"), m.GetFloat("_Dissolve")));
    }

    [Fact]
    public void An_enemy_with_no_renderers_dies_with_only_the_base_death_effects()
    {
        using var f = new EnemyFixture();
        var template = EnemyTemplates.Melee();
        foreach (var renderer in template.GetComponentInChildren<Animator>(true).GetComponentsInChildren<Renderer>(true))
            EngineObject.DestroyImmediate(renderer);
        var enemy = f.Spawn(template, new Vector3(15f, 0f, 0f));
        Assert.Empty(enemy.GetComponentInChildren<Animator>().GetComponentsInChildren<Renderer>());

        enemy.CharacterCombatManager.GetDamage(100f, DamageTypes.Normal);
        f.Host.Step();
        Assert.Equal("Dead", enemy.AIText.Text);

        f.Host.RunUntil("the dead enemy to be destroyed", () => enemy == null, EnemyFixture.WaitLimit);
        f.Host.VerifyFailures();
    }

    [Fact]
    public void A_crush_frees_each_ragdoll_part_before_throwing_it_so_every_part_flies_away_from_the_impact()
    {
        using var f = new EnemyFixture();
        var enemy = f.SpawnMelee();
        var parts = enemy.GetComponentInChildren<Animator>().GetComponentsInChildren<Rigidbody>();
        var impact = enemy.Transform.Position + new Vector3(-0.5f, 0.3f, 0f);

        f.Bus.Publish(new OnEnemyCrushed(enemy, impact, EnemyTemplates.Ragdoll()));
        f.Host.Step(); // the physics step takes the impulses in

        Assert.True(enemy.IsCrushed);
        // An impulse on a part still kinematic would be lost: each one moves, and away from where the engine struck.
        Assert.All(parts, part =>
        {
            Assert.True(part.Velocity.Length() > 0.5f, $"{part.GameObject.Name} moves at {part.Velocity}");
            Assert.True(Vector3.Dot(part.Velocity, part.Position - impact) > 0f, $"{part.GameObject.Name} flies away from the impact");
        });
    }

    // The crush's blow punches the model, and the ragdoll under it swells and shrinks while it flies: its
    // limbs' shapes in physics follow without being made anew at every step.
    [Fact]
    public void A_crushed_enemys_flying_ragdoll_allocates_nothing_per_frame_while_the_blow_punches_it()
    {
        using var f = new EnemyFixture();
        var first = f.SpawnMelee(z: -3f);
        var enemy = f.SpawnMelee(z: 3f);
        // The first crush of all warms what every crush shares; its punch is over before the second.
        f.Bus.Publish(new OnEnemyCrushed(first, first.Transform.Position, EnemyTemplates.Ragdoll()));
        f.Host.Step(30);
        f.Bus.Publish(new OnEnemyCrushed(enemy, enemy.Transform.Position + new Vector3(-0.5f, 0.3f, 0f), EnemyTemplates.Ragdoll()));
        f.Host.Step(3); // the blow lands on the crushed state's first tick
        var model = enemy.GetComponent<FeedbackPlayer>().Steps[0].Target;
        Assert.NotEqual(Vector3.One, model.LocalScale);

        // Two half windows inside the punch, the quieter counted: a one-off tier-up lands in one only.
        long allocated = TestSupport.SteadyAllocation.LeastOfTwo(() => f.Host.Step(6));

        Assert.Equal(0, allocated);
        Assert.NotEqual(Vector3.One, model.LocalScale); // still punching
        Assert.All(enemy.GetComponentInChildren<Animator>().GetComponentsInChildren<Rigidbody>(), part => Assert.False(part.IsKinematic));
        f.Host.VerifyFailures();
    }
}
