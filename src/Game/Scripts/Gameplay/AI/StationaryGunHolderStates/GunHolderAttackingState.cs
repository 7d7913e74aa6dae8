using AI.Base.Interfaces;
using Characters;
using Engine;
using EventBusses;
using Events;
using PropertySystem;

/// <summary>
/// What every gun holder's attacking state shares: aim (when it aims), then arm the weapon's animator
/// every attack interval, and fire on the holder's own attack animation while it is the current state.
/// </summary>
public abstract class GunHolderAttackingState : IState
{
    private static readonly int CanAttack = Animator.StringToHash("CanAttack");
    private static readonly int Speed = Animator.StringToHash("Speed");
    // The attacking states have always called this threshold by its camelCase name.
#pragma warning disable IDE1006
    protected const float requiredAngleThreshold = 5.0f;
#pragma warning restore IDE1006

    protected readonly CharacterCombatManager _combatManager;
    // Every attacking holder and enemy hears every swing; the holder kept at hand makes telling them apart cheap.
    private readonly Character _owner;
    protected readonly RangedWeapon _rangedWeapon;
    protected readonly Transform _weaponTransform;
    private readonly WorldText _aiText;
    private readonly Animator _rangedWeaponAnimator;
    private readonly IEventBus _eventBus;
    private readonly string _label;
    // Made once: a holder enters and leaves this state whenever a target comes and goes, and a handler
    // made afresh from the method at each subscription would be a new object every time.
    private readonly Action<OnCharacterAttacked> _onCharacterAttacked;
    private float _cooldown;
    private bool _initialized;

    protected GunHolderAttackingState(CharacterCombatManager combatManager, RangedWeapon rangedWeapon, Transform weaponTransform, WorldText aiText,
        Animator rangedWeaponAnimator, IEventBus eventBus, string label)
    {
        _combatManager = combatManager;
        _owner = combatManager.Character;
        _rangedWeapon = rangedWeapon;
        _weaponTransform = weaponTransform;
        _aiText = aiText;
        _rangedWeaponAnimator = rangedWeaponAnimator;
        _eventBus = eventBus;
        _label = label;
        _onCharacterAttacked = OnCharacterAttacked;
    }

    /// <summary>The character the holder attacks now.</summary>
    protected abstract Character Target { get; }

    /// <summary>Flame holders do not turn their weapon.</summary>
    protected virtual bool Aims => true;

    /// <summary>The holder's own attack animation reached its hit frame.</summary>
    protected abstract void Fire();

    public void Tick()
    {
        if (_rangedWeapon == null) return;
        var target = Target;
        if (target == null || target.IsCharacterDead) return;
        if (Aims && HolderAiming.Turn(_weaponTransform, target.Transform.Position, requiredAngleThreshold)) return;

        _cooldown += Time.DeltaTime;
        if (_cooldown < _rangedWeapon.CurrentAttackInterval) return;
        _rangedWeaponAnimator.SetFloat(Speed, _combatManager.CharacterPropertyManager.GetProperty(PropertyQuery.AttackSpeed).TemporaryValue);
        _rangedWeaponAnimator.SetBool(CanAttack, true);
        _cooldown = 0f;
    }

    public void OnEnter()
    {
        _aiText.Text = _label;
        _eventBus.SubscribeForSender(_owner, AttackSender.Of, _onCharacterAttacked);
        // A later spell keeps the cooldown the previous one left.
        if (_initialized) return;
        _cooldown = 0f;
        _initialized = true;
    }

    public void OnExit()
    {
        _eventBus.UnsubscribeForSender(_owner, _onCharacterAttacked);
    }

    private void OnCharacterAttacked(OnCharacterAttacked eventData)
    {
        if (!ReferenceEquals(eventData.AttackedCharacter, _owner)) return;
        // A holder's weapon goes when the holder dies, while its animation may still play on.
        if (_rangedWeapon == null) return;
        Fire();
    }
}
