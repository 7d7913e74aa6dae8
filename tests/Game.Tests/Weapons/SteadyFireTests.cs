using System.Numerics;
using Characters;
using Content;
using Engine;
using Factions;
using Game.Tests.Enemies;
using TestSupport;
using static Game.Tests.Characters.CharacterFixture;

namespace Game.Tests.Weapons;

public class SteadyFireTests
{
    // A flamethrower holder far from the main base burns an enemy that never falls, round after round of
    // burn and rest: its attack events, each burn's cycle and rest, the zone's damage ticks, the hits and
    // the health bar shown and hidden after them. Once warm, none of it allocates.
    [Fact]
    public void A_gun_holder_firing_steadily_at_an_enemy_allocates_nothing_per_frame()
    {
        using var f = new EnemyFixture();
        var holder = EngineObject.Instantiate(GunHolderTemplates.FlamethrowerGunner(), new Vector3(24f, 0f, -10f), Quaternion.Identity);
        f.Scope.InjectGameObject(holder.GameObject);
        var c = f.Characters;
        var enemy = c.Spawn(c.Template(Faction.Enemy, Properties(health: 1e6f, maxHealth: 1e6f)), new Vector3(24f, 0f, -6f));
        f.Host.RunFor(10f);
        float before = Health(enemy);

        // Each window holds two whole rounds of a three-second burn and a two-second rest.
        Assert.Equal(0, SteadyAllocation.LeastOfTwo(() => f.Host.Step(600)));
        Assert.True(before - Health(enemy) > 100f, $"the holder kept burning the enemy: {before - Health(enemy)} damage in twenty seconds");
        Assert.False(enemy.IsCharacterDead);
        Assert.Empty(f.Host.World.Failures);
    }
}
