using System.Numerics;
using Characters;
using Characters.Enemy;
using Content;
using Engine;
using Game.Tests.Enemies;
using PropertySystem;
using WeaponSystem.AmmoSystem;
using static Game.Tests.Characters.CharacterFixture;

namespace Game.Tests.Weapons;

public class ArcAndFlameDefenceTests
{
    private static T Place<T>(EnemyFixture f, T template, Vector3 at, float yaw) where T : Character
    {
        var holder = EngineObject.Instantiate(template, at, MathUtil.Euler(0f, yaw, 0f));
        f.Scope.InjectGameObject(holder.GameObject);
        return holder;
    }

    // An arc holder 12 units north of the main base stretches its arc over the enemies coming down from the
    // north; a flame holder west of the base's south side, facing east, fires across the spot where those
    // coming from the south stand to hit the base. The base's own gun does no harm, so every wound is an
    // arc's or a flame's.
    [Fact]
    public void Arc_and_flame_holders_beside_the_main_base_hurt_the_enemies_walking_into_their_zones()
    {
        using var f = new EnemyFixture();
        var arcHolder = Place(f, GunHolderTemplates.ElectricArcGunner(), new Vector3(0f, 0f, 12f), 180f);
        var flameHolder = Place(f, GunHolderTemplates.FlamethrowerGunner(), new Vector3(-4.5f, 0f, -2f), 90f);
        f.Host.Step();

        var fromNorth = new[] { f.SpawnMelee(0.4f, 8f), f.SpawnMelee(-0.4f, 9.5f) };
        var fromSouth = new[] { f.SpawnMelee(0f, -12f), f.SpawnMelee(0.5f, -16f), f.SpawnMelee(-0.5f, -20f) };
        var everyone = fromNorth.Concat(fromSouth).ToArray();
        var full = everyone.Select(Health).ToArray();

        var electricZone = arcHolder.GetComponentInChildren<AmmoElectricZone>(includeInactive: true);
        bool arcSeen = false;
        bool AllHurt() => everyone.Select((e, i) => e.IsCharacterDead || Health(e) < full[i]).All(hurt => hurt);
        for (int frame = 0; frame < 60 * 30 && !AllHurt(); frame++)
        {
            f.Host.Step();
            arcSeen |= electricZone.GameObject.ActiveInHierarchy;
        }

        Assert.True(AllHurt(), "health: " + string.Join(", ", everyone.Select(e => $"{Health(e)} at {e.Transform.Position} {e.AIText.Text}"))
            + $" | {arcHolder.AIText.Text} / {flameHolder.AIText.Text} | {string.Join("; ", f.Host.World.Failures.Select(x => x.Message))}");
        Assert.True(arcSeen);

        // A minute on, the holders keep discharging round after round without a failure.
        int arcs = 0, burns = 0;
        bool arcUp = false;
        var flame = flameHolder.GetComponentInChildren<AmmoFlamethrowerZone>().GetComponent<ParticleSystem>();
        bool flameUp = false;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            f.Host.Step();
            if (electricZone.GameObject.ActiveInHierarchy && !arcUp) arcs++;
            arcUp = electricZone.GameObject.ActiveInHierarchy;
            if (flame.IsPlaying && !flameUp) burns++;
            flameUp = flame.IsPlaying;
        }
        // An arc round is 3.5 s plus a 2 s rest, a burn 3 s plus 2 s, each plus the wait for the next attack event.
        Assert.InRange(arcs, 9, 11);
        Assert.InRange(burns, 10, 12);
        Assert.Equal("Attacking (ELECTRIC)", arcHolder.AIText.Text);
        Assert.Equal("Attacking (FLAME)", flameHolder.AIText.Text);
        Assert.False(f.Base.IsCharacterDead);
        Assert.Empty(f.Host.World.Failures);
    }
}
