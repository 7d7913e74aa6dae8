using Engine;

namespace Utils.Pool;

/// <summary>
/// Keeps ready-made copies of templates by tag, so frequent effects and props are switched on and off
/// instead of being created and destroyed during play.
/// </summary>
public class PoolSystem : GameBehaviour
{
    [Serializable]
    public class Pool
    {
        public string tag;
        public GameObject prefab;
        public int size;
    }

    public List<Pool> pools = new();
    public Dictionary<string, Queue<GameObject>> poolDictionary;

    // The template behind each tag, so a drained queue can be topped up with one more copy.
    private readonly Dictionary<string, Pool> _poolsByTag = new();

    protected override void OnCreate()
    {
        SpawnPool();
    }

    private void SpawnPool()
    {
        poolDictionary = new Dictionary<string, Queue<GameObject>>();
        _poolsByTag.Clear();

        foreach (var pool in pools)
        {
            // A second pool under a tag already in use would hide the first one's copies; keep the first.
            if (poolDictionary.ContainsKey(pool.tag))
            {
                Log.Warning("Pool with tag " + pool.tag + " is configured more than once; only the first is used.");
                continue;
            }

            var objectPool = new Queue<GameObject>();
            for (int i = 0; i < pool.size; i++)
                objectPool.Enqueue(CreateCopy(pool));

            poolDictionary.Add(pool.tag, objectPool);
            _poolsByTag.Add(pool.tag, pool);
        }
    }

    public GameObject SpawnGameObject(string poolTag)
    {
        if (!poolDictionary.TryGetValue(poolTag, out var objectPool))
        {
            Log.Warning("Pool with tag " + poolTag + " doesn't exist.");
            return null;
        }

        // Copies destroyed by their users may still sit in the queue; they can no longer be handed out.
        GameObject objectToSpawn = null;
        while (objectPool.Count > 0 && objectToSpawn == null)
            objectToSpawn = objectPool.Dequeue();

        // A drained pool grows by one copy rather than failing the caller.
        if (objectToSpawn == null)
            objectToSpawn = CreateCopy(_poolsByTag[poolTag]);

        objectToSpawn.SetActive(true);
        return objectToSpawn;
    }

    public void ReturnToPool(string poolTag, GameObject obj)
    {
        if (obj == null) return;
        if (!poolDictionary.TryGetValue(poolTag, out var objectPool))
        {
            Log.Warning("Pool with tag " + poolTag + " doesn't exist.");
            return;
        }

        // Queued twice, one copy would be handed to two users at once.
        if (objectPool.Contains(obj)) return;
        objectPool.Enqueue(obj);
    }

    private GameObject CreateCopy(Pool pool)
    {
        var copy = Instantiate(pool.prefab);
        // Deactivated before the poolable part exists, so creating the copy does not count as a return.
        copy.SetActive(false);
        var poolable = copy.AddComponent<PoolableObject>();
        poolable.PoolTag = pool.tag;
        poolable.AssignPool(this);
        return copy;
    }
}
