using System.Numerics;
using Characters;
using Content;
using Engine;
using Engine.Injection;
using EventBusses;
using Events;
using Factories;
using Initialization;
using PropertySystem;
using Trains;
using WeaponSystem.AmmoSystem;

namespace Bench;

/// <summary>
/// The real game booted headlessly into its arena, then loaded up: enemies spawned by the arena's own
/// factories, trains put on the tracks by the same messages the perk cards send, shots fired by the gun
/// holders' own weapons. Enemies and the base are given health enough not to fall, so the load stays put
/// while it is measured.
/// </summary>
internal sealed class Arena : IDisposable
{
    private const float Unbreakable = 1e9f;

    public readonly World World;
    public readonly HeadlessHost Host;
    private readonly List<Character> _enemies = new();
    private readonly List<RangedWeapon> _guns = new();
    private readonly HashSet<Character> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<Character> _everSpawned = new();
    private IReadOnlyList<EnemyFactory> _factories;
    private int _nextGun;
    private int _nextTarget;

    /// <param name="levelUps">
    /// Whether the countdown pays experience. A level-up stops the clock until a card is taken, so a
    /// measured load runs without them; the default run takes the middle card as a player would.
    /// </param>
    public Arena(int seed = 1, bool levelUps = false)
    {
        World = new World(seed: seed);
        Host = new HeadlessHost(World);
        World.PersistentDataPath = Path.Combine(Path.GetTempPath(), "td-bench", Guid.NewGuid().ToString("N"));
        GameScenes.Register(World);
        World.Boot(GameScenes.Splash);
        Host.RunUntil("the arena to load", () => World.Scenes.ActiveScene?.BuildIndex == GameScenes.Gameplay, 2000);
        Host.Step();
        var mainBase = EngineObject.FindFirstObjectByType<Characters.BaseSystem.MainBase>();
        Harden(mainBase);
        if (!levelUps) EngineObject.Destroy(EngineObject.FindFirstObjectByType<CommonComponents.TimerWithText>().GameObject);
        _factories = EngineObject.FindFirstObjectByType<EnemyFactoryManager>().Factories;
    }

    public IEventBus Bus => EngineObject.FindFirstObjectByType<InitialLifetimeScope>().Container.Resolve(typeof(IEventBus)) as IEventBus;

    /// <summary>Enemies on the factories' lists: alive, as the factories count them.</summary>
    public int FactoryEnemies => _factories.Sum(f => f.SpawnedEnemies.Count);

    private static void Harden(Character character)
    {
        var properties = character.CharacterPropertyManager;
        foreach (var query in new[] { PropertyQuery.MaxHealth, PropertyQuery.Health })
            if (properties.GetProperty(query) != null) properties.SetPropertyTemporarily(query, Unbreakable);
    }

    /// <summary>Spawns enemies from the factories in turn, as their loops do, hardened.</summary>
    public void SpawnEnemies(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var factory = _factories[(_enemies.Count + i) % _factories.Count];
            factory.SpawnEnemy();
        }
        // Their property tables fill when they start.
        Host.Step();
        HardenSpawned();
    }

    /// <summary>
    /// Spawns enemies from the factories and puts them down round the base inside the inner track, between
    /// <paramref name="innerRadius"/> and <paramref name="outerRadius"/>, where the trains cannot crush them
    /// away while they are measured; a sunflower spiral spreads them evenly.
    /// </summary>
    public void SpawnRound(int count, float innerRadius, float outerRadius)
    {
        int first = _enemies.Count;
        SpawnEnemies(count);
        for (int i = first; i < _enemies.Count; i++)
        {
            float k = (i - first + 0.5f) / count;
            float radius = MathF.Sqrt(innerRadius * innerRadius + k * (outerRadius * outerRadius - innerRadius * innerRadius));
            float angle = (i - first) * 2.39996323f;
            var at = new Vector3(radius * MathF.Cos(angle), 0f, radius * MathF.Sin(angle));
            var agent = _enemies[i].GetComponent<NavMeshAgent>();
            if (agent != null) agent.Warp(at);
            _enemies[i].Transform.Position = at;
        }
    }

    /// <summary>Takes in whatever the factories' own loops spawned too.</summary>
    public void HardenSpawned()
    {
        foreach (var factory in _factories)
            foreach (var enemy in factory.SpawnedEnemies)
            {
                if (_enemies.Contains(enemy)) continue;
                Harden(enemy);
                _enemies.Add(enemy);
            }
    }

    /// <summary>Enemies still in the fight: not crushed, not switched off.</summary>
    public int LiveEnemies()
    {
        int n = 0;
        foreach (var e in _enemies)
            if (e != null && e.GameObject.ActiveInHierarchy && !e.IsCharacterDead) n++;
        return n;
    }

    /// <summary>
    /// Enemies that have fallen so far (died, been crushed under an engine, or gone), and how many of them
    /// are still in the scene playing out their death: a ragdoll flying, a body dissolving. The factories'
    /// own loops go on spawning unhardened enemies while the load is measured, and those do fall.
    /// </summary>
    public (int Fallen, int Dying) FallenEnemies()
    {
        foreach (var factory in _factories)
            foreach (var enemy in factory.SpawnedEnemies)
                if (_seen.Add(enemy)) _everSpawned.Add(enemy);
        foreach (var enemy in _enemies)
            if (_seen.Add(enemy)) _everSpawned.Add(enemy);
        int fallen = 0, dying = 0;
        foreach (var e in _everSpawned)
        {
            if (e == null) { fallen++; continue; }
            if (!e.IsCharacterDead && !(e is Characters.Enemy.EnemyBehaviour { IsCrushed: true })) continue;
            fallen++;
            dying++;
        }
        return (fallen, dying);
    }

    /// <summary>Puts <paramref name="engines"/> trains of <paramref name="wagons"/> wagons on each track, the timed start's included.</summary>
    public void FillTracks(int engines, int wagons)
    {
        var manager = EngineObject.FindFirstObjectByType<TrainsManager>();
        var tracks = (List<TrainSystem>)SceneData.Get(manager, "trainSystems");
        var kinds = new[] { "debugEngine", "electricEngine", "flameThrowerEngine", "rocketEngine" };
        // The timed start brings two trains to each track within the first minute.
        Host.RunUntil("the timed start's four trains", () => tracks.Sum(t => t.EngineInstances.Count) >= 4, 60 * 70);
        Host.RunFor(2f);
        var bus = Bus;
        for (int track = 0; track < tracks.Count; track++)
        {
            foreach (var engine in tracks[track].EngineInstances)
                for (int i = engine.Wagons.Count; i < wagons; i++) engine.SpawnWagon();
            for (int i = tracks[track].EngineInstances.Count; i < engines; i++)
                bus.Publish(new OnEngineSelected((TrainEngine)SceneData.Get(manager, kinds[i % kinds.Length]), track, wagons));
        }
        Host.RunUntil("every train with all its wagons", () => tracks.All(t => t.EngineInstances.Count == engines && t.EngineInstances.All(e => e.Wagons.Count == wagons)), 60 * 30);
        Host.Step(2);
        foreach (var track in tracks)
            foreach (var engine in track.EngineInstances)
                foreach (var wagon in engine.Wagons) _guns.AddRange(wagon.GetComponentsInChildren<RangedWeapon>());
    }

    /// <summary>Fires <paramref name="shots"/> more shots from the wagons' guns at enemies, round the guns and the enemies in turn.</summary>
    public void FireExtraShots(int shots)
    {
        if (_guns.Count == 0 || _enemies.Count == 0) return;
        for (int i = 0; i < shots; i++)
        {
            var gun = _guns[_nextGun++ % _guns.Count];
            Character target = null;
            for (int tries = 0; tries < _enemies.Count && target == null; tries++)
            {
                var e = _enemies[_nextTarget++ % _enemies.Count];
                if (e != null && e.GameObject.ActiveInHierarchy) target = e;
            }
            if (target == null || gun == null || !gun.GameObject.ActiveInHierarchy) continue;
            gun.Shoot(target);
        }
    }

    /// <summary>Takes the middle card when the perk view waits for a pick, with a click as a mouse would.</summary>
    public void TakeOfferedCard()
    {
        var view = EngineObject.FindFirstObjectByType<UI.GameplayUI>()?.PerkView;
        if (view == null || !view.IsWaitingForPick) return;
        var bound = view.CreatedPerks[view.CreatedPerks.Count / 2].worldBound;
        var input = World.Input;
        input.SetMousePosition(new Vector2(bound.X + bound.Width / 2f, bound.Y + bound.Height / 2f) * World.Ui.Scale);
        input.SetMouseButton(MouseButton.Left, true);
        input.RegisterMouseButtonPress(MouseButton.Left);
        Host.Step();
        input.SetMouseButton(MouseButton.Left, false);
    }

    public static int ShotsInFlight()
    {
        int n = 0;
        foreach (var ammo in EngineObject.FindObjectsByType<AmmoBase>()) if (ammo is not (AmmoElectricZone or AmmoFlamethrowerZone)) n++;
        return n;
    }

    public void Dispose() => Host.Dispose();
}
