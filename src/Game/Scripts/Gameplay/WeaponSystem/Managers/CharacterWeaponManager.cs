/*
 * Ties one weapon instance to the life of one character. The constructor only stores its
 * arguments; injection is what spawns the weapon and subscribes to the death event, so
 * SpawnedWeapon stays null until then. When the bus reports this character's death the weapon is
 * destroyed, and ReleaseSubscriptions ends the listening.
 */
using System.Numerics;
using Characters;
using Engine;
using Engine.Injection;
using EventBusses;
using Events;
using PropertySystem;

namespace WeaponSystem.Managers;

/// <summary>Spawns a character's weapon under its weapon field, arms it, and takes it away when the character dies.</summary>
public class CharacterWeaponManager
{
    private readonly CharacterPropertyManager _characterPropertyManager;
    private readonly CharacterCombatManager _characterCombatManager;
    private readonly Transform _weaponEquippingField;
    private IObjectResolver _resolver;
    private readonly ObjectWithDamage _weaponPrefabToSpawn;
    public ObjectWithDamage SpawnedWeapon { get; private set; }
    private readonly Character _character;
    private IEventBus _eventBus;

    public CharacterWeaponManager(Transform weaponEquippingField, CharacterPropertyManager characterPropertyManager,
        CharacterCombatManager characterCombatManager, ObjectWithDamage weaponPrefabToSpawn, Character character)
    {
        _weaponEquippingField = weaponEquippingField;
        _characterPropertyManager = characterPropertyManager;
        _characterCombatManager = characterCombatManager;
        _weaponPrefabToSpawn = weaponPrefabToSpawn;
        _character = character;
    }

    [Inject]
    private void Inject(IObjectResolver resolver, IEventBus eventBus)
    {
        _resolver = resolver;
        _eventBus = eventBus;
        SetAfterInjection();
    }

    private void SetAfterInjection()
    {
        SpawnWeapon(_weaponPrefabToSpawn, _weaponEquippingField);
        _eventBus.Subscribe<OnCharacterDied>(OnCharacterDied);
    }

    private void SpawnWeapon(ObjectWithDamage weapon, Transform spawnField)
    {
        // Without a prefab the character stays unarmed and SpawnedWeapon remains null, yet the
        // death subscription is still made.
        if (weapon == null) return;
        SpawnedWeapon = EngineObject.Instantiate(weapon, spawnField.Position, Quaternion.Identity, spawnField);
        // The instance is created with identity rotation; zeroing its local angles lines it up
        // with the field, however that is turned.
        SpawnedWeapon.Transform.LocalEulerAngles = Vector3.Zero;
        // Damage is read once here, so a later change of the property reaches the weapon only
        // through SetNewDamage. Initialize also runs before the injection below and cannot count
        // on what that supplies.
        SpawnedWeapon.Initialize(_characterCombatManager, _characterPropertyManager.GetProperty(PropertyQuery.Damage).TemporaryValue);
        _resolver.InjectGameObject(SpawnedWeapon.GameObject);
    }

    private void OnCharacterDied(OnCharacterDied data)
    {
        // The bus carries the deaths of other characters too; only the same instance counts.
        if (!ReferenceEquals(data.Character, _character)) return;
        if (SpawnedWeapon != null) EngineObject.Destroy(SpawnedWeapon);
    }

    /// <summary>Called when the character is destroyed: the bus outlives it, and a dead manager must not keep listening.</summary>
    internal void ReleaseSubscriptions()
    {
        // The null check covers a release before injection, when there is no bus yet.
        _eventBus?.Unsubscribe<OnCharacterDied>(OnCharacterDied);
    }
}
