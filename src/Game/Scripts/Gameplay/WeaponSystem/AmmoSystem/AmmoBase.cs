using Characters;

namespace WeaponSystem.AmmoSystem
{
    /// <summary>A piece of ammunition or a damage zone, fired at a character by the weapon that pools it.</summary>
    public abstract class AmmoBase : TriggerWeapon
    {
        public abstract void FireAt(Character target);
    }
}
