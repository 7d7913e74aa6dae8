/*
 * Holds the spawn settings of a factory; the spawn loop reads the wait range afresh for each wait,
 * so a changed maximum counts from the next draw.
 */
using Characters.Enemy;
using Engine;

namespace Factories;

/// <summary>What a factory spawns, how many may live at once, and how often.</summary>
[AssetMenu("Scriptable Objects/Enemy Factory", "EnemyFactory", 0)]
public class EnemyFactorySO : DataAsset
{
    [field: Serialized] public List<EnemyBehaviour> SpawnableEnemies { get; private set; } = new();
    [field: Serialized] public int SpawnLimit { get; private set; }
    [field: Serialized] public float SpawnRangeMin { get; private set; }
    [field: Serialized] public float SpawnRangeMax { get; private set; }
    [field: Serialized] public float InitialSpawnInterval { get; private set; }

    /// <summary>
    /// Takes an interval, not a rate: a smaller argument lowers the upper bound of the random wait.
    /// </summary>
    public void ChangeSpawnRate(float newSpawnInterval)
    {
        SpawnRangeMax = newSpawnInterval;
        Log.Info(newSpawnInterval);
    }
}
