using Engine;
using Engine.Injection;

namespace Utils.Pool;

/// <summary>Sends its object back to its pool whenever the object is switched off, by its user or by a parent.</summary>
public class PoolableObject : GameBehaviour
{
    public string PoolTag { get; set; }

    // Scopes do not register the pool, so the pool hands itself over when it makes the copy.
    [Inject] private PoolSystem _poolSystem;

    internal void AssignPool(PoolSystem poolSystem) => _poolSystem = poolSystem;

    protected override void OnDisabled()
    {
        Transform.LocalScale = System.Numerics.Vector3.One;
        if (_poolSystem == null) return;
        _poolSystem.ReturnToPool(PoolTag, GameObject);
    }
}
