using AI.Base.Interfaces;
using Characters;
using Engine;
using EventBusses;
using Events;
using PropertySystem;

/// <summary>A flame holder arming its flamethrower while the main base stands; the flames do the rest.</summary>
public class FlamethrowerAttacking : IState
{
    private static readonly int CanAttack = Animator.StringToHash("CanAttack");
    private static readonly int Speed = Animator.StringToHash("Speed");
    private const float requiredAngleThreshold = 5.0f;

    private readonly CharacterCombatManager _combatManager;
    private readonly RangedWeapon _rangedWeapon;
    private readonly Transform _weaponTransform;
    private readonly WorldText _aiText;
    private readonly Animator _rangedWeaponAnimator;
    private readonly IEventBus _eventBus;
    private readonly MainBaseGetterAsATarget _target;
    private float _cooldown;
    private bool _initialized;

    public FlamethrowerAttacking(CharacterCombatManager combatManager, RangedWeapon rangedWeapon, Transform weaponTransform, WorldText aiText,
        Animator rangedWeaponAnimator, IEventBus eventBus, MainBaseGetterAsATarget target)
    {
        _combatManager = combatManager;
        _rangedWeapon = rangedWeapon;
        _weaponTransform = weaponTransform;
        _aiText = aiText;
        _rangedWeaponAnimator = rangedWeaponAnimator;
        _eventBus = eventBus;
        _target = target;
    }

    public void Tick()
    {
        var target = _target.CurrentTarget;
        if (target == null || target.IsCharacterDead) return;

        _cooldown += Time.DeltaTime;
        if (_cooldown < _rangedWeapon.CurrentAttackInterval) return;
        _rangedWeaponAnimator.SetFloat(Speed, _combatManager.CharacterPropertyManager.GetProperty(PropertyQuery.AttackSpeed).TemporaryValue);
        _rangedWeaponAnimator.SetBool(CanAttack, true);
        _cooldown = 0f;
    }

    public void OnEnter()
    {
        _aiText.Text = "Attacking (FLAME)";
        _eventBus.Subscribe<OnCharacterAttacked>(OnCharacterAttacked);
        if (_initialized) return;
        _cooldown = 0f;
        _initialized = true;
    }

    public void OnExit()
    {
        _eventBus.Unsubscribe<OnCharacterAttacked>(OnCharacterAttacked);
    }

    private void OnCharacterAttacked(OnCharacterAttacked eventData)
    {
        if (!ReferenceEquals(eventData.AttackedCharacter, _combatManager.Character)) return;
        var target = _target.CurrentTarget;
        if (target != null && !target.IsCharacterDead) _rangedWeapon.Shoot(target);
    }
}
