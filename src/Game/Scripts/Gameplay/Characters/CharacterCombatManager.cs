using System.Numerics;
using Engine;
using Engine.Injection;
using EventBusses;
using Events;
using PropertySystem;

namespace Characters;

/// <summary>The one way damage enters a character; it also finds the nearest live enemy around it.</summary>
public class CharacterCombatManager : IDisposable
{
    public readonly CharacterPropertyManager CharacterPropertyManager;
    protected readonly CharacterVisualEffects CharacterVisualEffects;
    public readonly Character Character;
    protected IEventBus EventBus;

    public Vector3 FleePosition { get; private set; }
    public Character LastFoundEnemy { get; private set; }

    /// <summary>About how many bytes of the manager's own object a hit reads: its first few references.</summary>
    public const int HitReadBytes = 40;

    private const float SearchRadius = 10f;
    private readonly List<Collider> _overlaps = new();

    public CharacterCombatManager(CharacterPropertyManager characterPropertyManager, CharacterVisualEffects characterVisualEffects, Character character)
    {
        CharacterPropertyManager = characterPropertyManager;
        CharacterVisualEffects = characterVisualEffects;
        Character = character;
    }

    [Inject]
    private void Inject(IEventBus eventBus)
    {
        EventBus = eventBus;
    }

    public void Dispose()
    {
    }

    public virtual void GetDamage(float damage, DamageTypes damageType)
    {
        float newHealth = CharacterPropertyManager.TakeOffHealth(damage);
        if (!(newHealth > 0f)) OnCharacterDied().Forget();
        float maxHealth = CharacterPropertyManager.MaxHealth;
        CharacterVisualEffects.OnCharacterTookDamage(newHealth, maxHealth, damageType);
    }

    protected virtual async Task OnCharacterDied()
    {
        await CharacterVisualEffects.OnCharacterDied();
        EventBus.Publish(new OnCharacterDied(Character));
    }

    /// <summary>The nearest live character of the other side within 10 units, on the "AI" layer.</summary>
    public Character FindNearestEnemy()
    {
        var origin = Character.Transform.Position;
        int count = Physics.OverlapSphere(origin, SearchRadius, _overlaps, CombatPhysics.AiLayerMask, CombatPhysics.Triggers);
        if (count == 0) return null;

        Character nearest = null;
        float nearestDistance = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            var collider = _overlaps[i];
            Character candidate;
            float distance;
            if (nearest is null)
            {
                // Until a first enemy turns up every candidate is nearer than none, so only its side tells: a
                // holder with nobody but its own side in reach (the train's other holders) looks again every
                // frame, and would otherwise work out where each of them stands for nothing.
                candidate = collider.GetComponent<Character>();
                if (candidate == null || candidate.Faction == Character.Faction || candidate.IsCharacterDead) continue;
                distance = Vector3.Distance(origin, collider.Transform.Position);
                if (!(distance < nearestDistance)) continue;
            }
            else
            {
                // A character stands where its collider does, so from then on the distance comes first: in a crowd
                // at the base most candidates are no nearer than the best so far and never need their character looked up.
                distance = Vector3.Distance(origin, collider.Transform.Position);
                // Strictly nearer only: at equal distance the collider the query returned first wins.
                if (!(distance < nearestDistance)) continue;
                candidate = collider.GetComponent<Character>();
                if (candidate == null || candidate.Faction == Character.Faction || candidate.IsCharacterDead) continue;
            }
            nearest = candidate;
            nearestDistance = distance;
        }
        _overlaps.Clear();
        LastFoundEnemy = nearest;
        return nearest;
    }

    public void OnEnemyBeingAttacked(OnEnemyBeingAttacked message)
    {
        var enemyPosition = message.AttackedEnemy.Transform.Position;
        if (Vector3.Distance(message.EnemyBeingAttackedPosition, enemyPosition) > 5f) return;
        FleePosition = enemyPosition + 5f * MathUtil.Normalized(enemyPosition - message.EnemyBeingAttackedPosition);
    }
}
