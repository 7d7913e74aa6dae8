using System.Numerics;
using Characters.BaseSystem;
using CommonComponents;
using Content;
using Engine;
using Engine.Injection;
using Game.Tests.Characters;
using PropertySystem;
using Trains;

namespace Game.Tests.Trains;

/// <summary>
/// A bare arena for trains: the run's bus and game data, a cameras manager, and splines to put engines on.
/// The log is captured, so a test can read the warnings and errors the trains write.
/// </summary>
internal sealed class TrainFixture : IDisposable
{
    public readonly CharacterFixture Characters = new();
    public readonly CapturingLogSink Log = new();
    public readonly CamerasManager Cameras;
    public readonly MainBase Base;
    public readonly IObjectResolver Resolver;

    public TrainFixture()
    {
        Host.World.Logger.Sink = Log;
        var camerasObject = new GameObject("CamerasManager");
        camerasObject.SetActive(false);
        var defaultCamera = new GameObject("Default Camera", camerasObject.Transform).AddComponent<VirtualCamera>();
        Cameras = camerasObject.AddComponent<CamerasManager>().Set("defaultCamera", defaultCamera);
        camerasObject.SetActive(true);

        // Arc and flame wagons aim at the main base through the scope's shared provider; this base does no harm.
        var baseTemplate = GunHolderTemplates.Build<MainBase>("MainBase", WeaponTemplates.PlainGun(),
            GunHolderTemplates.HolderProperties(health: 1000f, damage: 0f));
        Base = EngineObject.Instantiate(baseTemplate, Vector3.Zero, Quaternion.Identity);

        var builder = new ContainerBuilder();
        builder.RegisterInstance(Cameras);
        builder.RegisterComponent(Base);
        builder.Register<MainBaseGetterAsATarget>(Lifetime.Singleton);
        Resolver = builder.Build(Characters.Resolver);
    }

    public HeadlessHost Host => Characters.Host;
    public World World => Host.World;
    public EventBusses.EventBus Bus => Characters.Bus;

    /// <summary>A closed ring round the origin in the ground plane, run anticlockwise seen from above.</summary>
    public static Spline Ring(float radius = 10f)
    {
        var spline = new GameObject("Ring").AddComponent<Spline>();
        spline.IsClosed = true;
        spline.Points.AddRange(ArenaTracks.Ellipse(new Vector2(radius, radius), 24));
        return spline;
    }

    /// <summary>An open straight track along +Z from the origin.</summary>
    public static Spline Line(float length = 20f)
    {
        var spline = new GameObject("Line").AddComponent<Spline>();
        spline.Points.AddRange(new[] { Vector3.Zero, new Vector3(0f, 0f, length) });
        return spline;
    }

    /// <summary>An engine template whose wagons carry plain gunners (or nothing); <paramref name="ownHolder"/> gives the engine a gunner too.</summary>
    public static TrainEngine EngineTemplate(float speed = 0f, bool wagonHolders = true, bool ownHolder = false, CharacterPropertiesSO properties = null)
    {
        var wagon = TrainTemplates.Wagon("TestWagon", Color.Grey, wagonHolders ? GunHolderTemplates.PlainGunner(properties: TrainTemplates.HolderProperties()) : null);
        var engine = TrainTemplates.Engine("TestEngine", Color.Blue, wagon, properties ?? TrainTemplates.EngineProperties(speed));
        if (ownHolder)
        {
            var holder = GunHolderTemplates.PlainGunner(properties: TrainTemplates.HolderProperties());
            holder.Transform.SetParent(engine.Transform, false);
            engine.Set("gunHolder", holder);
        }
        return engine;
    }

    /// <summary>Places an engine as a track does, lets it start, and hangs <paramref name="wagons"/> wagons behind it.</summary>
    public TrainEngine Place(TrainEngine template, Spline spline, bool reversed = false, double? start = null, int wagons = 0)
    {
        var engine = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Resolver.Inject(engine);
        engine.SetSplineComputer(spline, reversed, start);
        Host.Step();
        for (int i = 0; i < wagons; i++) engine.SpawnWagon();
        Host.Step();
        return engine;
    }

    public void Dispose() => Characters.Dispose();
}
