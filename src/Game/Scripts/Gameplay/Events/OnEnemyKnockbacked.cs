using System.Numerics;
using Characters.Enemy;

namespace Events;

// A wagon ran into an enemy and pushes it away along the direction.
public class OnEnemyKnockbacked
{
    public EnemyBehaviour KnockbackedEnemy { get; }
    public Vector3 KnockbackDirection { get; }
    public KnockbackDataHolder KnockbackData { get; }

    public OnEnemyKnockbacked(EnemyBehaviour knockbackedEnemy, Vector3 knockbackDirection, KnockbackDataHolder knockbackData)
    {
        KnockbackedEnemy = knockbackedEnemy;
        KnockbackDirection = knockbackDirection;
        KnockbackData = knockbackData;
    }
}
