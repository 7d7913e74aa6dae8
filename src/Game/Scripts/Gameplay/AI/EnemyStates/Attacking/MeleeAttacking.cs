using System.Numerics;
using Characters;
using Characters.BaseSystem;
using Characters.Enemy;
using Engine;
using EventBusses;
using Events;

// Stands at the base, turns to face it and hits it on each of its own attack events.
public class MeleeAttacking : BaseAttacking
{
    private readonly CharacterCombatManager _combatManager;
    private readonly IEventBus _eventBus;
    private readonly float _damage;
    private readonly EnemyMovementController _enemyMovementController;
    private readonly MainBase _mainBase;
    private readonly MeleeEnemy _meleeEnemy;
    private readonly WorldText _aıText;
    private Quaternion _targetRotation = new(0f, 0f, 0f, 0f);
    private Vector3 _facedDirection;
    private float _rotationSpeed = 5f;
    // Made once, not at each subscription: enemies go in and out of attacking all fight long.
    private readonly Action<OnCharacterAttacked> _onEnemyAttacked;

    public MeleeAttacking(CharacterAnimationController animationController, float interval, CharacterCombatManager combatManager, IEventBus eventBus,
        float damage, GameObject model, EnemyMovementController enemyMovementController, MainBase mainBase, MeleeEnemy meleeEnemy, WorldText aıText)
        : base(animationController, interval, combatManager, model)
    {
        _combatManager = combatManager;
        _eventBus = eventBus;
        _damage = damage;
        _enemyMovementController = enemyMovementController;
        _mainBase = mainBase;
        _meleeEnemy = meleeEnemy;
        _aıText = aıText;
        _onEnemyAttacked = OnEnemyAttacked;
    }

    public override void OnEnter()
    {
        _eventBus.SubscribeForSender(_meleeEnemy, AttackSender.Of, _onEnemyAttacked);
        _enemyMovementController.StopCharacter(false);
        _aıText.Text = "Melee Attacking";
    }

    public override void Tick()
    {
        base.Tick();
        var transform = _meleeEnemy.Transform;
        var direction = MathUtil.Normalized(_mainBase.Transform.Position - transform.Position);
        // An enemy stands still while it attacks the base, so the direction is mostly the last one again.
        if (direction != Vector3.Zero && !SameBits(direction, _facedDirection))
        {
            _targetRotation = MathUtil.LookRotation(direction, Vector3.UnitY);
            _facedDirection = direction;
        }
        float t = Math.Clamp(Time.DeltaTime * _rotationSpeed, 0f, 1f);
        transform.Rotation = Quaternion.Lerp(transform.Rotation, _targetRotation, t);
    }

    // Bit for bit, so the rotation kept is exactly the one this direction makes, signed zeros included.
    private static bool SameBits(Vector3 a, Vector3 b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
           && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
           && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    public override void OnExit()
    {
        _eventBus.UnsubscribeForSender(_meleeEnemy, _onEnemyAttacked);
    }

    private void OnEnemyAttacked(OnCharacterAttacked message)
    {
        if (!ReferenceEquals(message.AttackedCharacter, _meleeEnemy) || _mainBase.IsCharacterDead) return;
        // The clip can still reach its hit moment in the frame the enemy falls.
        if (_combatManager.Character.IsCharacterDead) return;
        // A blow lands only within the reach the enemy stopped at to attack.
        if (Vector3.Distance(_meleeEnemy.Transform.Position, _mainBase.Transform.Position) > EnemyBehaviour.ReachDistance) return;
        _mainBase.CharacterCombatManager.GetDamage(_damage, DamageTypes.Normal);
    }
}
