using System.Numerics;
using Characters;

namespace Events;

// A melee weapon hit a character; the position is where the weapon was.
public class OnEnemyBeingAttacked
{
    public Character AttackedEnemy { get; private set; }
    public Vector3 EnemyBeingAttackedPosition { get; private set; }

    public OnEnemyBeingAttacked(Character attackedEnemy, Vector3 enemyBeingAttackedPosition)
    {
        AttackedEnemy = attackedEnemy;
        EnemyBeingAttackedPosition = enemyBeingAttackedPosition;
    }
}
