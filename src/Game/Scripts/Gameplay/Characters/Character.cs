using Engine;
using Engine.Injection;
using Factions;
using PropertySystem;
using UI;
using WeaponSystem.Managers;

namespace Characters;

/// <summary>
/// Everything that fights: enemies, the gun holders on the trains and the main base. It builds its
/// companions itself, in a fixed order, and injects them once it starts.
/// </summary>
public class Character : GameBehaviour
{
    private const int RidingShotsRoom = 16;

    // Debug
    [field: Serialized] public WorldText AIText { get; private set; }

    // References
    [Serialized] protected GameObject model;
    [Serialized] private Transform weaponEquippingField;
    [Serialized] protected UIPercentageFiller healthBar;
    [Serialized] protected ParticleSystem onDeathVfx;
    [Serialized] protected ParticleSystem hitVfx;
    [Serialized] protected ParticleSystem spawnVfx;

    // Data
    [field: Serialized] public CharacterDataHolder CharacterDataHolder { get; private set; }
    [field: Serialized] protected CharacterPropertiesSO CharacterPropertiesSo { get; private set; }
    [field: Serialized] public Faction Faction { get; private set; }

    // Runtime
    public CharacterCombatManager CharacterCombatManager { get => _combatManager; protected set => _combatManager = value; }
    public CharacterPropertyManager CharacterPropertyManager { get => _propertyManager; private set => _propertyManager = value; }
    public CharacterVisualEffects CharacterVisualEffects { get => _visualEffects; protected set => _visualEffects = value; }
    protected CharacterSpeedController CharacterSpeedController;
    protected CharacterWeaponManager CharacterWeaponManager;
    protected CharacterAnimationController AnimationController;
    private Animator _animator;
    protected FeedbackPlayer Feedback;
    protected IObjectResolver Resolver;

    // What a hit reads of the character, past its start: declared last of its references, so that they lie
    // beside the faction (the first of what follows them) at the object's end rather than spread over the
    // lines between; a blast's look ahead at a hit reads the property manager and the visual effects too.
    // The health row is asked by every state test, search and blast several times a frame: the live row is
    // the same object for the manager's life, so it is fetched once, when the manager has its rows.
    private CharacterPropertyManager _propertyManager;
    private CharacterVisualEffects _visualEffects;
    private CharacterCombatManager _combatManager;
    private PropertyData _healthRow;

    public bool IsCharacterDead => (_healthRow ??= CharacterPropertyManager.GetProperty(PropertyQuery.Health)).TemporaryValue <= 0f;

    // How much of its start a hit reads: the flags of a live, started behaviour.
    private const int HitReadStartBytes = 64;

    /// <summary>
    /// Asks the processor ahead for the lines of the character's own object a hit reads: its start, and its
    /// parts, health row and faction together at its end.
    /// </summary>
    public void PrefetchSelf()
    {
        CacheHints.PrefetchObject(this, HitReadStartBytes);
        CacheHints.Prefetch(ref _propertyManager);
        CacheHints.Prefetch(ref _healthRow);
    }

    /// <summary>Asks the processor ahead for the live health row, which every state test of the character reads.</summary>
    protected void PrefetchHealthRow() => CacheHints.Prefetch(_healthRow);

    /// <summary>
    /// Asks the processor ahead for what a hit on this character reads, one link of the chain at a time
    /// (each <paramref name="depth"/>, 0 to 2, reaches what the one before fetched): a blast hurts hundreds of
    /// characters in a row, and each hit would otherwise wait on memory for a dozen small objects one after
    /// the other. A hint only: it changes nothing, and a character not yet started has less to fetch.
    /// </summary>
    public void PrefetchHit(int depth)
    {
        switch (depth)
        {
            case 0:
                CacheHints.PrefetchObject(_combatManager, CharacterCombatManager.HitReadBytes);
                CacheHints.PrefetchObject(_propertyManager, CharacterPropertyManager.ChangeReadBytes);
                CacheHints.Prefetch(_healthRow);
                CacheHints.PrefetchObject(_visualEffects, CharacterVisualEffects.HitReadBytes);
                break;
            case 1:
                _propertyManager?.PrefetchHealthChange();
                _visualEffects?.PrefetchHit(partsIn: false);
                break;
            default:
                _visualEffects?.PrefetchHit(partsIn: true);
                break;
        }
    }

    public void InitializeOnSpawn(Faction faction)
    {
        Faction = faction;
    }

    [Inject]
    private void Inject(IObjectResolver resolver)
    {
        Resolver = resolver;
    }

    protected override void OnCreate()
    {
        GetComponents();
        CharacterPropertyManager = new CharacterPropertyManager(CharacterPropertiesSo);
        AnimationController = new CharacterAnimationController(_animator);
        CharacterVisualEffects = new CharacterVisualEffects(healthBar, onDeathVfx, this, AnimationController, hitVfx, Feedback, spawnVfx);
        CharacterSpeedController = new CharacterSpeedController(CharacterPropertyManager, CharacterDataHolder, this);
        CharacterVisualEffects.ReserveWaits();
        // Homing shots ride on their target as its children until they land; a crowded fight puts a dozen
        // on one enemy at once, and each new most would otherwise grow its list of children mid-fight.
        Transform.MakeRoomForChildren(RidingShotsRoom);
    }

    protected override void OnStart()
    {
        CharacterCombatManager = new CharacterCombatManager(CharacterPropertyManager, CharacterVisualEffects, this);
        CharacterWeaponManager = new CharacterWeaponManager(weaponEquippingField, CharacterPropertyManager, CharacterCombatManager, CharacterDataHolder.Weapon, this);
        ResolveOrInitializeCreatedObjects();
        CharacterVisualEffects.OnCharacterSpawnedVisualEffects();
        // The hit punch is made with the character, not at its first hit in a crowded fight.
        if (Feedback != null) Feedback.Prepare();
    }

    protected virtual void GetComponents()
    {
        _animator = model != null ? model.GetComponent<Animator>() : null;
        Feedback = GetComponent<FeedbackPlayer>();
    }

    private void ResolveOrInitializeCreatedObjects()
    {
        Resolver.Inject(CharacterPropertyManager);
        Resolver.Inject(CharacterCombatManager);
        Resolver.Inject(CharacterSpeedController);
        Resolver.Inject(CharacterWeaponManager);
        Resolver.Inject(CharacterVisualEffects);
    }

    protected override void OnDestroyed()
    {
        // The bus outlives every character of a run: companions that listen on it let go with their owner.
        CharacterSpeedController?.ReleaseSubscriptions();
        CharacterWeaponManager?.ReleaseSubscriptions();
        if (CharacterVisualEffects != null) CharacterVisualEffects.ReleaseWaits();
    }
}
