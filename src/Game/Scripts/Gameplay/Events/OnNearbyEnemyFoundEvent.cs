using Characters;

namespace Events;

// An enemy came within reach.
public class OnNearbyEnemyFoundEvent
{
    public Character FoundEnemy { get; }

    public OnNearbyEnemyFoundEvent(Character enemy)
    {
        FoundEnemy = enemy;
    }
}
