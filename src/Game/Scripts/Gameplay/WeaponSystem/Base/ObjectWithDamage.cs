/*
 * Keeps the damage value and the combat manager behind it, both set through Initialize; the damage
 * goes through the virtual SetNewDamage, so an override sees the first value too.
 */
using Characters;
using Engine;
using UI;

namespace WeaponSystem;

/// <summary>Everything that deals damage by itself: held weapons, ammunition and damage zones.</summary>
public abstract class ObjectWithDamage : GameBehaviour
{
    [field: Serialized] public ObjectUIIdentifierSO ObjectUIIdentifierSo { get; protected set; }
    protected float Damage { get; private set; }
    protected CharacterCombatManager ConnectedCombatManager;

    public virtual void SetNewDamage(float damage)
    {
        Damage = damage;
    }

    public virtual void Initialize(CharacterCombatManager connectedCombatManager, float damage)
    {
        // Assigned first so a SetNewDamage override can already read it.
        ConnectedCombatManager = connectedCombatManager;
        SetNewDamage(damage);
    }
}
