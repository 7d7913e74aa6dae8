using Characters;
using Engine;
using WeaponSystem;
using WeaponSystem.AmmoSystem;
using WeaponSystem.RangedWeapons;

/// <summary>
/// The weapon of every gun holder and ranged enemy. Shots come from the weapon's own pool of ammunition:
/// ten made when it is armed, five more whenever a shot finds the pool empty, each returned by the
/// ammunition itself when its flight ends.
/// </summary>
public class RangedWeapon : UpgradeableWeapon
{
    private const int InitialPoolSize = 10;
    protected const int PoolGrowth = 5;

    [Serialized] protected Transform projectileCreationPoint;
    [field: Serialized] public Animator Animator { get; private set; }
    private RangedWeaponSO _rangedWeaponSo;
    protected Queue<AmmoBase> _projectilePool;
    private int _lostProjectiles;

    public override void Initialize(CharacterCombatManager connectedCombatManager, float damage)
    {
        _rangedWeaponSo = ObjectUIIdentifierSo as RangedWeaponSO;
        ConnectedCombatManager = connectedCombatManager;
        SetNewDamage(damage);
        CurrentAttackInterval = _rangedWeaponSo.AttackInterval;
        InitializePool();
    }

    public virtual void Shoot(Character character)
    {
        var ammo = TakeFromPool();
        if (ammo == null)
        {
            Log.Error("Ammo is null");
            return;
        }
        Launch(ammo, projectileCreationPoint.Position, Transform.Rotation, character);
    }

    public void ReturnProjectileToPool(AmmoBase projectile)
    {
        _projectilePool.Enqueue(projectile);
    }

    /// <summary>
    /// A shot destroyed in flight with the target it rode on never comes back; the pool makes a new one in its
    /// place when it next runs dry, instead of growing as if the gun were firing faster than ever.
    /// </summary>
    public void ReplaceLostProjectile() => _lostProjectiles++;

    /// <summary>Waiting instances, for tests and the debug overlay.</summary>
    public int PooledCount => _projectilePool?.Count ?? 0;

    protected void ExpandPool(int amount)
    {
        for (int i = 0; i < amount; i++)
        {
            _projectilePool.Enqueue(MakeWaitingInstance());
            Log.Error("Pool expanded");
        }
    }

    private void InitializePool()
    {
        _projectilePool = new Queue<AmmoBase>();
        for (int i = 0; i < InitialPoolSize; i++) _projectilePool.Enqueue(MakeWaitingInstance());
    }

    private AmmoBase MakeWaitingInstance()
    {
        var instance = Instantiate(_rangedWeaponSo.ProjectilePrefab);
        instance.GameObject.SetActive(false);
        return instance;
    }

    /// <summary>The instance at the front of the pool, growing it first when it is empty.</summary>
    protected AmmoBase TakeFromPool()
    {
        if (_projectilePool.Count == 0 && _lostProjectiles > 0)
        {
            _lostProjectiles--;
            return MakeWaitingInstance();
        }
        if (_projectilePool.Count == 0) ExpandPool(PoolGrowth);
        // A landed shot waits as a child of its last target and goes with it when the target dies: a new one takes its place.
        var ammo = _projectilePool.Dequeue();
        return ammo == null ? MakeWaitingInstance() : ammo;
    }

    /// <summary>Places, arms and fires one instance on behalf of this weapon's owner.</summary>
    protected void Launch(AmmoBase ammo, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Character target)
    {
        ammo.Transform.SetParent(null, true);
        ammo.Transform.Position = position;
        ammo.Transform.Rotation = rotation;
        ammo.GameObject.SetActive(true);
        ammo.SetOwnerAndColor(this, Color.White);
        ammo.Initialize(ConnectedCombatManager, Damage);
        ammo.FireAt(target);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // Waiting shots are loose objects of the scene: without this, every fallen ranged enemy leaves its pool behind.
        if (_projectilePool == null) return;
        foreach (var ammo in _projectilePool)
        {
            if (ammo != null) Destroy(ammo.GameObject);
        }
        _projectilePool.Clear();
    }

    protected override void ApplyUpgradeEffects()
    {
    }
}
