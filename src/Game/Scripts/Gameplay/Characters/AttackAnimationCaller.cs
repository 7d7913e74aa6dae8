using Engine;
using Engine.Injection;
using EventBusses;
using Events;

namespace Characters;

/// <summary>Sits beside the animator: the attack clips call it at their hit frame, and it tells the world who attacked.</summary>
public class AttackAnimationCaller : GameBehaviour
{
    private Character _character;
    private IEventBus _eventBus;
    // Every swing of one attacker says the same thing, so one message serves them all and a fight of
    // hundreds of swinging enemies allocates nothing per swing.
    private OnCharacterAttacked _attack;

    protected override void OnCreate()
    {
        _character = GetComponentInParent<Character>(includeInactive: true);
        if (_character == null)
            Log.Error("AttackAnimationCaller requires a Character component on the same GameObject.");
        // Made with the attacker, not at its first swing when a whole crowd reaches the base together.
        else _attack = new OnCharacterAttacked(_character);
    }

    [Inject]
    private void Inject(IEventBus eventBus)
    {
        _eventBus = eventBus;
    }

    public void CallAttackEvent()
    {
        _eventBus.Publish(_attack ??= new OnCharacterAttacked(_character));
    }
}
