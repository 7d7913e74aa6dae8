/*
 * Reacts to knockback and crush messages from the event bus by switching the enemy's bodies
 * between kinematic and simulated. Inject subscribes, Initialize gathers the model's bodies and
 * colliders and puts them to rest, and Dispose unsubscribes. A knockback pushes only the main
 * body, while a crush wakes the whole ragdoll. The knocked-back and crushed flags on the shared
 * EnemyBehaviour decide which of the two may still happen.
 */
using System.Numerics;
using Engine;
using Engine.Injection;
using EventBusses;
using Events;

namespace Characters.Enemy;

// The enemy's body under the trains: a wagon pushes it away, an engine throws its ragdoll apart.
public class EnemyRigidbodyEffectsController : IDisposable
{
    private readonly GameObject _model;
    private readonly Rigidbody _mainRigidbody;
    private readonly EnemyBehaviour _enemyBehaviour;
    private IEventBus _eventBus;
    private List<Rigidbody> _ragdollRigidbodies;
    private List<Collider> _ragdollColliders;
    private bool _subscribed;

    public EnemyRigidbodyEffectsController(GameObject model, Rigidbody mainRigidbody, EnemyBehaviour enemyBehaviour)
    {
        _model = model;
        _mainRigidbody = mainRigidbody;
        _enemyBehaviour = enemyBehaviour;
    }

    [Inject]
    public void Inject(IEventBus eventBus)
    {
        _eventBus = eventBus;
        // A repeated injection must not subscribe again, or one message would be handled twice.
        if (_subscribed) return;
        _subscribed = true;
        _eventBus.Subscribe<OnEnemyKnockbacked>(OnKnockbacked);
        _eventBus.Subscribe<OnEnemyCrushed>(OnCrushed);
    }

    /// <summary>
    /// Has to run before a message for this enemy arrives, because both handlers loop over the
    /// lists filled here.
    /// </summary>
    public void Initialize()
    {
        _ragdollRigidbodies = new List<Rigidbody>(_model.GetComponentsInChildren<Rigidbody>());
        _ragdollColliders = new List<Collider>(_model.GetComponentsInChildren<Collider>());
        DeactivateRigidbodies();
    }

    private void OnKnockbacked(OnEnemyKnockbacked evt)
    {
        // The bus carries messages about other enemies too, so the target is compared by
        // reference. A crushed enemy is left to its ragdoll.
        if (!ReferenceEquals(evt.KnockbackedEnemy, _enemyBehaviour) || _enemyBehaviour.IsCrushed) return;
        // Must come before the push: if the main body is among those gathered from the model, this
        // makes it kinematic, and ApplyKnockbackForce then frees it again.
        DeactivateRigidbodies();
        ApplyKnockbackForce(evt.KnockbackDirection, evt.KnockbackData);
        _enemyBehaviour.SetKnockbacked(true);
    }

    private void OnCrushed(OnEnemyCrushed evt)
    {
        if (!ReferenceEquals(evt.CrushedEnemy, _enemyBehaviour)) return;
        // A pushed enemy is already flying; an engine catching it mid-air does not count as a crush.
        if (_enemyBehaviour.IsKnockbacked) return;
        _enemyBehaviour.SetCrushed();
        ActivateRagdollWithExplosion(evt.ImpactPoint, evt.RagdollData);
    }

    private void DeactivateRigidbodies()
    {
        foreach (var body in _ragdollRigidbodies) body.IsKinematic = true;
        foreach (var collider in _ragdollColliders) collider.Enabled = false;
    }

    private void ApplyKnockbackForce(Vector3 direction, KnockbackDataHolder data)
    {
        // Only the direction counts, not its length. With the default data, (3, 0, 4) becomes
        // (0.6, 0, 0.8) and the impulse is (15, 0.25, 20); the lift is added after scaling, so
        // Force does not multiply it.
        var normalized = MathUtil.Normalized(direction);
        _mainRigidbody.IsKinematic = false;
        _mainRigidbody.AddForce(normalized * data.Force + Vector3.UnitY * data.UpwardModifier, ForceMode.Impulse);
    }

    private void ActivateRagdollWithExplosion(Vector3 explosionOrigin, RagdollDataHolder data)
    {
        foreach (var body in _ragdollRigidbodies)
        {
            // A kinematic body ignores forces, so it has to be released before the explosion is
            // applied.
            body.IsKinematic = false;
            body.AddExplosionForce(data.Force, explosionOrigin, data.Radius, data.UpwardsModifier, ForceMode.Impulse);
        }
        foreach (var collider in _ragdollColliders) collider.Enabled = true;
    }

    public virtual void Dispose()
    {
        // Once only: the enemy lets go when it is disabled, and again when it is destroyed.
        if (!_subscribed) return;
        // Clearing the flag also allows a later Inject to subscribe afresh.
        _subscribed = false;
        _eventBus.Unsubscribe<OnEnemyKnockbacked>(OnKnockbacked);
        _eventBus.Unsubscribe<OnEnemyCrushed>(OnCrushed);
    }
}
