using System.Numerics;
using Characters;
using Content;
using Engine;
using Game.Tests.Characters;
using WeaponSystem.AmmoSystem;

namespace Game.Tests.Weapons;

/// <summary>A shot's flight ends in its weapon's pool, or, when the weapon has gone meanwhile, with the shot gone too.</summary>
public class ShotOwnerTests
{
    [Theory]
    // enemy distance, holder destroyed during the flight, shot kept afterwards
    [InlineData(4f, false, true)]    // lands at once: back in the pool, waiting for the next shot
    [InlineData(30f, false, true)]   // a long flight: back in the pool all the same
    [InlineData(4f, true, false)]    // lands after its holder fell: nothing to go back to
    [InlineData(30f, true, false)]   // its holder fell early in a long flight
    public void A_shot_whose_weapon_is_gone_when_its_flight_ends_leaves_the_scene(float distance, bool destroyHolder, bool kept)
    {
        using var f = new CharacterFixture();
        var holder = (StationaryGunHolderCharacter)f.Spawn(GunHolderTemplates.PlainGunner(attackInterval: 100f), Vector3.Zero);
        f.Host.Step();
        var gun = holder.GetComponentInChildren<RangedWeapon>();
        var enemy = f.SpawnStarted(new Vector3(distance, 0f, 0f), properties: CharacterFixture.Properties(health: 1000f));
        var waiting = EngineObject.FindObjectsByType<AmmoBase>(includeInactive: true).ToHashSet();

        gun.Shoot(enemy);
        var shot = Assert.Single(EngineObject.FindObjectsByType<AmmoBase>(), s => waiting.Contains(s));
        int pooled = gun.PooledCount;
        if (destroyHolder) EngineObject.Destroy(holder.GameObject);

        f.Host.RunUntil("the shot's flight to end", () => shot == null || !shot.GameObject.ActiveSelf, 60 * 5);
        f.Host.Step(); // a destroy is carried out at the end of the frame

        Assert.Equal(kept, shot != null);
        if (kept) Assert.Equal(pooled + 1, gun.PooledCount);
    }
}
