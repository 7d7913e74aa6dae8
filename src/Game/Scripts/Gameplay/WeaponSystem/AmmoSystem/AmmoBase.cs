using Characters;
using Engine;

namespace WeaponSystem.AmmoSystem;

/// <summary>A piece of ammunition or a damage zone, fired at a character by the weapon whose pool it belongs to.</summary>
public abstract class AmmoBase : TriggerWeapon
{
    protected RangedWeapon _ownerWeapon;
    // Looked up at every firing, not once: an area shot's burst leaves the hierarchy when it goes off.
    private readonly List<ParticleSystem> _particleSystems = new();

    /// <summary>The colour is kept for the templates' sake; it changes nothing.</summary>
    public void SetOwnerAndColor(RangedWeapon owner, Color color)
    {
        _ownerWeapon = owner;
    }

    protected override void OnEnabled()
    {
        // No particles of the previous flight may show at the muzzle.
        GetComponentsInChildren(false, _particleSystems);
        foreach (var system in _particleSystems) system.Clear();
    }

    public abstract void FireAt(Character target);

    /// <summary>
    /// Back into the owner's pool. The owner's weapon goes when its holder dies while shots are still
    /// flying; with no pool to go back to, such a shot goes too, or every fallen ranged enemy would leave
    /// its last volley lying switched off in the scene for the rest of the run.
    /// </summary>
    protected void ReturnToOwnerPool()
    {
        if (_ownerWeapon != null) _ownerWeapon.ReturnProjectileToPool(this);
        else if (!ReferenceEquals(_ownerWeapon, null)) Destroy(GameObject);
    }
}
