using System.Numerics;
using Characters.Enemy;

namespace Events;

// A train engine ran into an enemy; the enemy's ragdoll flies apart from the impact point.
public class OnEnemyCrushed
{
    public EnemyBehaviour CrushedEnemy { get; }
    public Vector3 ImpactPoint { get; }
    public RagdollDataHolder RagdollData { get; }

    public OnEnemyCrushed(EnemyBehaviour crushedEnemy, Vector3 impactPoint, RagdollDataHolder ragdollData)
    {
        CrushedEnemy = crushedEnemy;
        ImpactPoint = impactPoint;
        RagdollData = ragdollData;
    }
}
