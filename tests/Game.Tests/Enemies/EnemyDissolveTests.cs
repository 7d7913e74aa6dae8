using Characters;
using Characters.Enemy;
using Engine;
using TestSupport;

namespace Game.Tests.Enemies;

/// <summary>A dead enemy's dissolve: the values it shows frame by frame, and what its start costs.</summary>
public class EnemyDissolveTests
{
    private const string Dissolve = "_Dissolve";

    private static Renderer[] Renderers(EnemyBehaviour enemy) => enemy.GetComponentInChildren<Animator>().GetComponentsInChildren<Renderer>();

    /// <summary>The dissolve as one writes it plainly: a second's wait, then a tween into a closure over the material.</summary>
    private static async Task PlainDissolve(Renderer renderer, Material material)
    {
        await GameTasks.Delay(1.0f);
        if (renderer == null) return;
        Tween.Float(material.GetFloat(Dissolve), 1.0f, 0.5f, value => material.SetFloat(Dissolve, value))
            .SetEase(Ease.Linear)
            .SetTarget(renderer);
    }

    // Beside each of the dead enemy's materials, a copy dissolved the plain way from the frame of the death:
    // every frame until the enemy is gone, each shows the very value of its copy.
    [Fact]
    public void A_dead_enemy_dissolves_with_the_same_values_frame_by_frame_as_a_plain_tween_would_give()
    {
        using var f = new EnemyFixture();
        var enemy = f.SpawnMelee();
        var renderers = Renderers(enemy);
        Assert.NotEmpty(renderers);

        enemy.CharacterCombatManager.GetDamage(100f, DamageTypes.Normal);
        var materials = renderers.Select(r => r.Material).ToArray();
        var plain = materials.Select(m => new Material(m)).ToArray();
        for (int i = 0; i < renderers.Length; i++) PlainDissolve(renderers[i], plain[i]).Forget();

        var shown = new List<float>();
        int frames = 0;
        while (enemy != null && frames++ < EnemyFixture.WaitLimit)
        {
            f.Host.Step();
            for (int i = 0; i < materials.Length; i++)
                Assert.True(plain[i].GetFloat(Dissolve) == materials[i].GetFloat(Dissolve),
                    $"frame {frames}, renderer {i}: {materials[i].GetFloat(Dissolve)} where the plain way shows {plain[i].GetFloat(Dissolve)}");
            shown.Add(materials[0].GetFloat(Dissolve));
        }
        Assert.True(enemy == null, "the enemy is gone");
        // It did dissolve, through values between: not a jump from nothing to gone.
        Assert.Equal(0f, shown[0]);
        Assert.Contains(shown, v => v > 0.3f && v < 0.7f);
        Assert.Equal(1f, shown[^1], 3);
        f.Host.VerifyFailures();
    }

    private static async Task Pause() => await GameTasks.Delay(0.1f);

    // The second in which the dissolve starts makes each renderer's tween and nothing else: its values go
    // to a setter made with the enemy, not to a closure and a delegate made for every renderer. What the
    // tweens themselves cost is measured beforehand in the same world, on the same renderers, which also
    // gives the tweens' books their room; so do as many waits ending together as the dissolve's.
    [Fact]
    public void A_dissolve_starting_makes_only_its_tweens()
    {
        long over = SteadyAllocation.LeastOfFresh(() =>
        {
            using var f = new EnemyFixture();
            var enemy = f.SpawnMelee();
            var renderers = Renderers(enemy);
            // As many waits ending together as the dissolve's, so the frame they end in has met that before.
            for (int i = 0; i < renderers.Length; i++) Pause().Forget();
            f.Host.RunFor(0.2f);
            var spare = new Material(f.Dissolve);
            Action<float> write = value => spare.SetFloat(Dissolve, value);
            var made = new Tween[renderers.Length];
            long tweens = SteadyAllocation.Least(() =>
            {
                for (int i = 0; i < renderers.Length; i++)
                    made[i] = Tween.Float(0f, 1f, 0.5f, write).SetEase(Ease.Linear).SetTarget(renderers[i]);
                foreach (var t in made) t.Kill();
            });
            Assert.True(tweens > 0);

            enemy.CharacterCombatManager.GetDamage(100f, DamageTypes.Normal);
            var materials = renderers.Select(r => r.Material).ToArray();
            f.Host.RunFor(0.9f);
            Assert.All(materials, m => Assert.Equal(0f, m.GetFloat(Dissolve)));
            long spent = SteadyAllocation.Measure(() => f.Host.RunFor(0.2f));
            Assert.All(materials, m => Assert.True(m.GetFloat(Dissolve) > 0f, "the dissolve started in the measured stretch"));
            return spent - tweens;
        });
        Assert.Equal(0, over);
    }
}
