using Engine;
using Engine.Injection;
using EventBusses;
using Events;

namespace WeaponSystem;

/// <summary>A weapon a character holds; its tint follows the upgrade stage announced for its asset.</summary>
public abstract class UpgradeableWeapon : ObjectWithDamage
{
    public float CurrentAttackInterval { get; protected set; }
    protected IEventBus EventBus;
    protected Color _currentColor;

    [Inject]
    private void Inject(IEventBus eventBus)
    {
        EventBus = eventBus;
        EventBus.Subscribe<OnWeaponUpgraded>(ChangeTintColor);
    }

    private void ChangeTintColor(OnWeaponUpgraded eventData)
    {
        if (!ReferenceEquals(eventData.ObjectUIIdentifierSo, ObjectUIIdentifierSo)) return;
        _currentColor = eventData.Stage.OutlineColor;
    }

    public override void SetNewDamage(float damage)
    {
        base.SetNewDamage(damage);
        ApplyUpgradeEffects();
    }

    protected abstract void ApplyUpgradeEffects();

    protected override void OnDisabled()
    {
        EventBus?.Unsubscribe<OnWeaponUpgraded>(ChangeTintColor);
    }

    /// <summary>The tint of the weapon's current upgrade stage.</summary>
    public Color CurrentColor => _currentColor;
}
