/*
 * Listens on the event bus for attacked enemies, picks out its own character and divides its
 * temporary speed for the recovery time, then puts the earlier speed back. Injection starts the
 * listening, and ReleaseSubscriptions must end it when the character goes.
 */
using System.Runtime.CompilerServices;
using Engine;
using Engine.Injection;
using EventBusses;
using Events;
using PropertySystem;

namespace Characters;

/// <summary>Slows its character down for a while after a melee hit.</summary>
public class CharacterSpeedController
{
    private readonly CharacterPropertyManager _characterPropertyManager;
    private readonly CharacterDataHolder _dataHolder;
    private readonly Character _connectedCharacter;
    private bool _isInAttackedState;
    private CancellationTokenSource _attackStateCts;
    private IEventBus _eventBus;

    public CharacterSpeedController(CharacterPropertyManager characterPropertyManager, CharacterDataHolder dataHolder, Character connectedCharacter)
    {
        _characterPropertyManager = characterPropertyManager;
        _dataHolder = dataHolder;
        _connectedCharacter = connectedCharacter;
    }

    [Inject]
    private void Inject(IEventBus eventBus)
    {
        _eventBus = eventBus;
        _eventBus.Subscribe<OnEnemyBeingAttacked>(OnEnemyBeingAttacked);
    }

    public void OnEnemyBeingAttacked(OnEnemyBeingAttacked message)
    {
        // The bus delivers this message for other enemies too, so only the very same object
        // counts.
        if (!ReferenceEquals(message.AttackedEnemy, _connectedCharacter)) return;
        SlowDown().Forget();
    }

    [AsyncMethodBuilder(typeof(GameTaskMethodBuilder))]
    private async ValueTask SlowDown()
    {
        // A hit during a slow-down is ignored and does not extend it. Otherwise, with speed 6 and
        // divider 2, the second hit would save 3 as the speed to return to.
        if (_isInAttackedState) return;
        _isInAttackedState = true;
        // A slow-down that ran its course leaves its source as good as new; only a cancelled one is replaced.
        if (_attackStateCts == null || !_attackStateCts.TryReset()) _attackStateCts = new CancellationTokenSource();

        // Must be read before the next line lowers it, as this value is what the end of the wait
        // restores.
        float savedSpeed = _characterPropertyManager.GetProperty(PropertyQuery.Speed).TemporaryValue;
        _characterPropertyManager.SetPropertyTemporarily(PropertyQuery.Speed, savedSpeed / _dataHolder.OnAttackedSpeedDivider);
        try
        {
            await GameTasks.Delay(_dataHolder.OnAttackedSpeedRecoverTime, _attackStateCts.Token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        _characterPropertyManager.SetPropertyTemporarily(PropertyQuery.Speed, savedSpeed);
        _isInAttackedState = false;
    }

    public void CancelAttackState()
    {
        _attackStateCts?.Cancel();
        // Cleared here because the cancelled wait returns before its own reset, and a flag left
        // set would block later slow-downs.
        _isInAttackedState = false;
    }

    public void OnEnemyFleeing()
    {
    }

    /// <summary>Called when the character is destroyed.</summary>
    internal void ReleaseSubscriptions()
    {
        // The bus is still null if the character is destroyed before injection.
        _eventBus?.Unsubscribe<OnEnemyBeingAttacked>(OnEnemyBeingAttacked);
    }
}
