using System.Numerics;
using Characters.BaseSystem;
using Characters.Enemy;
using Content;
using Database;
using Engine;
using Engine.Injection;
using EventBusses;
using Game.Tests.Characters;

namespace Game.Tests.Enemies;

/// <summary>
/// A bus that says how many handlers each message type has, so a test can see who still listens. It takes
/// subscriptions for one sender as the game's bus does, so the attacking states here hear only their own swings.
/// </summary>
internal sealed class ObservedBus : IEventBus, IEventBusBySender
{
    private readonly EventBus _inner = new();
    private readonly Dictionary<Type, int> _counts = new();
    private readonly List<Delegate> _handlers = new();

    public int HandlerCount<T>() => _counts.TryGetValue(typeof(T), out var n) ? n : 0;

    /// <summary>Handlers of <typeparamref name="T"/> still subscribed whose owner <paramref name="owner"/> accepts.</summary>
    public int HandlerCount<T>(Func<object, bool> owner) => _handlers.Count(h => h is Action<T> && owner(h.Target));

    public void Publish<T>(T evt) => _inner.Publish(evt);

    public void Subscribe<T>(Action<T> handler)
    {
        _inner.Subscribe(handler);
        _handlers.Add(handler);
        _counts[typeof(T)] = HandlerCount<T>() + 1;
    }

    public void Unsubscribe<T>(Action<T> handler)
    {
        _inner.Unsubscribe(handler);
        Forget(handler);
    }

    public void SubscribeForSender<T>(object sender, Func<T, object> senderOf, Action<T> handler) where T : class
    {
        _inner.SubscribeForSender(sender, senderOf, handler);
        _handlers.Add(handler);
        _counts[typeof(T)] = HandlerCount<T>() + 1;
    }

    public void UnsubscribeForSender<T>(object sender, Action<T> handler) where T : class
    {
        _inner.UnsubscribeForSender(sender, handler);
        Forget(handler);
    }

    private void Forget<T>(Action<T> handler)
    {
        _handlers.Remove(handler);
        _counts[typeof(T)] = Math.Max(0, HandlerCount<T>() - 1);
    }
}

/// <summary>
/// A gameplay-like arena: a 60x60 ground with its navigation mesh, the main base at the origin registered in
/// a scope with the bus, the game data and the game database. The base's gun does no damage, so the only
/// thing that hurts an enemy is what the test does to it.
/// </summary>
internal sealed class EnemyFixture : IDisposable
{
    /// <summary>Frames an enemy test waits at most: 20 s of game time, far more than any walk or effect in the arena takes.</summary>
    public const int WaitLimit = 1200;

    public readonly CharacterFixture Characters = new();
    public readonly ObservedBus Bus = new();
    public readonly MainBase Base;
    public readonly GameDatabase Database = DataAsset.Create<GameDatabase>("GameDatabase");
    public readonly Material Dissolve = new(Material.DissolveShader) { Name = "TestDissolve" };
    public readonly IObjectResolver Scope;

    public EnemyFixture(float baseHealth = 1000f)
    {
        var ground = new GameObject("Ground") { Tag = "Ground" };
        var floor = ground.AddComponent<BoxCollider>();
        floor.Size = new Vector3(60f, 1f, 60f);
        floor.Center = new Vector3(0f, -0.5f, 0f);
        Host.World.Navigation.Bake(new NavMeshSettings { IncludeSceneObstacles = false }.AddArea(-30f, -30f, 30f, 30f));

        Database.Set("DissolveMaterial", Dissolve);
        var template = GunHolderTemplates.Build<MainBase>("MainBase", WeaponTemplates.PlainGun(),
            GunHolderTemplates.HolderProperties(health: baseHealth, damage: 0f));
        Base = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);

        var builder = new ContainerBuilder();
        builder.RegisterInstance<IEventBus>(Bus);
        builder.RegisterInstance(Database);
        builder.RegisterComponent(Base);
        builder.Register<MainBaseGetterAsATarget>(Lifetime.Scoped);
        Scope = builder.Build(Characters.Resolver);
        Host.Step();
    }

    public HeadlessHost Host => Characters.Host;

    /// <summary>Spawns as a factory does and lets the enemy start.</summary>
    public T Spawn<T>(T template, Vector3 at) where T : EnemyBehaviour
    {
        var enemy = EngineObject.Instantiate(template, at, Quaternion.Identity);
        Scope.InjectGameObject(enemy.GameObject);
        Host.Step();
        return enemy;
    }

    public MeleeEnemy SpawnMelee(float x = 15f, float z = 0f) => Spawn(EnemyTemplates.Melee(), new Vector3(x, 0f, z));

    public void Dispose() => Characters.Dispose();
}
