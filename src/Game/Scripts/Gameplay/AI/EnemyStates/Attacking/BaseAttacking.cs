using AI.Base.Interfaces;
using Characters;
using Engine;

// What every attacking enemy does each frame: keep the attack animation running. The blows themselves
// come from the animation's hit moment, so the clip sets the pace of the attacks.
public abstract class BaseAttacking : IState
{
    private readonly CharacterAnimationController _animationController;
    private readonly float _attackingInterval;
    private readonly CharacterCombatManager _combatManager;
    private readonly GameObject _model;
    private readonly Transform _modelTransform;
    private float _attackingTimer = 0f;

    protected BaseAttacking(CharacterAnimationController animationController, float attackingInterval, CharacterCombatManager combatManager, GameObject model)
    {
        _animationController = animationController;
        _attackingInterval = attackingInterval;
        _combatManager = combatManager;
        _model = model;
        _modelTransform = model.Transform;
    }

    public virtual void Tick()
    {
        _animationController.Attack();
    }

    public virtual void OnEnter()
    {
    }

    public virtual void OnExit()
    {
    }
}
