using Engine;

namespace WeaponSystem;

/// <summary>A weapon that reacts to 2D colliders entering and leaving its trigger.</summary>
public interface ITriggerWeapon
{
    void OnTriggerEnter2D(Collider2D other);
    void OnTriggerExit2D(Collider2D other);
}
