/*
 * Keeps idle effects in two parallel sets, one for VisualEffect and one for the legacy
 * ParticleSystem, each with its own templates by type. InitializePool must run before anything
 * else, as it creates the pools and fills the templates through SetupData. A get method wakes an
 * idle instance or copies the template; the matching return method switches the instance off and
 * queues it under its type.
 */
using Engine;

namespace QuellonTamplate.UIParticle;

// Effect instances per type, made from their templates under the manager and reused.
public class ParticlePoolController
{
    private Dictionary<ParticleType, List<VisualEffect>> _particlePool;
    private Dictionary<ParticleType, GameObject> _particlePrefab;
    private Dictionary<ParticleType, List<ParticleSystem>> _legacyParticlePool;
    private Dictionary<ParticleType, GameObject> _legacyParticlePrefab;
    private UIParticleManager _particleManager;

    /// <summary>
    /// Adds up both systems; a type with no list in a pool counts as zero there.
    /// </summary>
    public int IdleCount(ParticleType type)
        => (_particlePool.TryGetValue(type, out var players) ? players.Count : 0)
         + (_legacyParticlePool.TryGetValue(type, out var systems) ? systems.Count : 0);

    public void InitializePool(List<ParticleData> particleData, UIParticleManager particleManager)
    {
        _particleManager = particleManager;
        _particlePool = new Dictionary<ParticleType, List<VisualEffect>>();
        _legacyParticlePool = new Dictionary<ParticleType, List<ParticleSystem>>();
        SetupData(particleData);
    }

    /// <summary>
    /// Rebuilds only the template maps, so idle instances stay in their pools. A null list leaves
    /// both maps empty, and a request that finds no idle instance then fails on the template
    /// lookup.
    /// </summary>
    public void SetupData(List<ParticleData> particleData)
    {
        _particlePrefab = new Dictionary<ParticleType, GameObject>();
        _legacyParticlePrefab = new Dictionary<ParticleType, GameObject>();
        if (particleData == null) return;
        foreach (var data in particleData)
        {
            // Duplicates are checked within the chosen map, so one type can have a template in
            // each system.
            var map = data.usesLegacySystem ? _legacyParticlePrefab : _particlePrefab;
            // The manager uses the first entry of a type; a later twin would only stand in its way.
            if (map.ContainsKey(data.particleType))
            {
                Log.Warning($"UI particle data lists {data.particleType} twice; the first entry is used");
                continue;
            }
            map.Add(data.particleType, data.particlePrefab);
        }
    }

    public VisualEffect GetParticle(ParticleType type)
    {
        // A list found here holds at least one effect, which makes idle[0] valid: BackToPool adds
        // right after creating a list, and the last effect taken removes it.
        if (_particlePool.TryGetValue(type, out var idle))
        {
            var player = idle[0];
            idle.RemoveAt(0);
            if (idle.Count == 0) _particlePool.Remove(type);
            player.GameObject.SetActive(true);
            return player;
        }
        var copy = EngineObject.Instantiate(_particlePrefab[type], _particleManager.Transform, worldPositionStays: true);
        copy.SetActive(true);
        return copy.GetComponent<VisualEffect>();
    }

    public ParticleSystem GetLegacyParticle(ParticleType type)
    {
        // Emptied lists stay in this dictionary, unlike in GetParticle, so the count has to be
        // checked too.
        if (_legacyParticlePool.TryGetValue(type, out var idle) && idle.Count > 0)
        {
            var system = idle[0];
            idle.RemoveAt(0);
            // A pooled system destroyed by someone else is replaced, not woken.
            if (system)
            {
                system.GameObject.SetActive(true);
                return system;
            }
        }
        // Reached with no idle system or after dropping a destroyed one. Only one entry is tried
        // per call: with two destroyed systems queued, two calls each make a copy.
        var copy = EngineObject.Instantiate(_legacyParticlePrefab[type], _particleManager.Transform, worldPositionStays: true);
        copy.SetActive(true);
        return copy.GetComponent<ParticleSystem>();
    }

    /// <summary>
    /// The type must be the one the effect was taken for, because it alone decides which later
    /// request gets the instance.
    /// </summary>
    public void BackToPool(ParticleType type, VisualEffect player)
    {
        if (!_particlePool.TryGetValue(type, out var idle)) _particlePool[type] = idle = new List<VisualEffect>();
        idle.Add(player);
        player.GameObject.SetActive(false);
    }

    public void BackToLegacyPool(ParticleType type, ParticleSystem system)
    {
        if (!_legacyParticlePool.TryGetValue(type, out var idle)) _legacyParticlePool[type] = idle = new List<ParticleSystem>();
        idle.Add(system);
        system.GameObject.SetActive(false);
    }
}
