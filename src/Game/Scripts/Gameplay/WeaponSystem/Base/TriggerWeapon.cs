using Engine;

namespace WeaponSystem;

/// <summary>Damage dealt on contact: the root of every kind of ammunition and damage zone.</summary>
public abstract class TriggerWeapon : ObjectWithDamage
{
    protected abstract void TryProcessTrigger(Collider2D other, bool isEntering);
    protected abstract void TryProcessTrigger(Collider other, bool isEntering);

    protected override void OnTriggerEnter2D(Collider2D other) => TryProcessTrigger(other, true);
    protected override void OnTriggerExit2D(Collider2D other) => TryProcessTrigger(other, false);
    protected override void OnTriggerEnter(Collider other) => TryProcessTrigger(other, true);
    protected override void OnTriggerExit(Collider other) => TryProcessTrigger(other, false);
}
