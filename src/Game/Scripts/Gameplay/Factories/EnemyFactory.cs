/*
 * Spawns enemies for one factory and keeps the list that its spawn limit is counted against.
 * Initialize has to run before either SpawnEnemy, since both inject the new object through the
 * stored resolver. They then list the enemy, and only after that initialize it for the enemy
 * faction. Neither checks the limit, which is left to the caller through IsSpawningAvailable;
 * RemoveEnemyIfPossible frees a place again.
 */
using System.Numerics;
using Characters;
using Engine;
using Engine.Injection;
using EventBusses;
using Events;
using Factions;

namespace Factories;

/// <summary>One factory of the scene: its asset, its spawn points used in turn, and the enemies it spawned that still live.</summary>
[Serializable]
public class EnemyFactory
{
    [field: Serialized] public EnemyFactorySO FactorySo { get; private set; }
    // Spawn Points (Round-Robin)
    public List<Transform> spawnPoints = new();
    [field: Serialized] public List<Character> SpawnedEnemies { get; private set; }
    private IObjectResolver _objectResolver;
    private IEventBus _eventBus;
    private int _nextSpawnIndex;

    public bool IsSpawningAvailable => SpawnedEnemies.Count < FactorySo.SpawnLimit;

    public void Initialize(IObjectResolver objectResolver, IEventBus eventBus)
    {
        _objectResolver = objectResolver;
        _eventBus = eventBus;
    }

    public void SpawnEnemy()
    {
        var templates = FactorySo.SpawnableEnemies;
        var template = templates[GameRandom.Range(0, templates.Count)];
        var enemy = EngineObject.Instantiate(template, GetNextSpawnPointPosition(), Quaternion.Identity);
        _objectResolver.InjectGameObject(enemy.GameObject);
        SpawnedEnemies.Add(enemy);
        enemy.InitializeOnSpawn(Faction.Enemy);
    }

    public void SpawnEnemy(Character characterToSpawn, Vector2 spawnPosition)
    {
        var enemy = EngineObject.Instantiate(characterToSpawn, new Vector3(spawnPosition.X, spawnPosition.Y, 0f), Quaternion.Identity);
        _objectResolver.InjectGameObject(enemy.GameObject);
        SpawnedEnemies.Add(enemy);
        enemy.InitializeOnSpawn(Faction.Enemy);
        _eventBus.Publish(new OnCharacterSpawned(enemy));
    }

    /// <summary>
    /// Matches by reference and returns false for a character that is not in this list, so one
    /// death can be offered to several factories.
    /// </summary>
    public bool RemoveEnemyIfPossible(Character character)
    {
        for (int i = 0; i < SpawnedEnemies.Count; i++)
        {
            if (!ReferenceEquals(SpawnedEnemies[i], character)) continue;
            SpawnedEnemies.RemoveAt(i);
            return true;
        }
        return false;
    }

    public void MultiplySpawnRate(float multiplier)
    {
        // Shortens the longest wait: a maximum of 6 with multiplier 2 becomes 3, and the minimum
        // stays. The asset keeps the result, so repeated calls compound.
        FactorySo.ChangeSpawnRate(FactorySo.SpawnRangeMax / multiplier);
    }

    private Vector3 GetNextSpawnPointPosition()
    {
        if (spawnPoints.Count == 0) return Vector3.Zero;
        // Wrapping before the read keeps the index valid even if the list has shrunk; three points
        // give 0, 1, 2, 0.
        if (_nextSpawnIndex >= spawnPoints.Count) _nextSpawnIndex = 0;
        var point = spawnPoints[_nextSpawnIndex];
        _nextSpawnIndex++;
        // A missing point still uses up its turn.
        return point != null ? point.Position : Vector3.Zero;
    }
}
