/*
 * Lets two gun holders fire at two targets until a frame holds both a rocket in flight and a
 * well-developed explosion, then freezes time and takes the picture. The per-frame callback does
 * the waiting, the freezing and the capture, and passes its findings out through locals.
 * BuildScene wires the characters by hand with a small container in place of the game's own
 * scenes.
 */
using System.Numerics;
using Characters;
using Content;
using Engine;
using Engine.Desktop;
using Engine.Injection;
using EventBusses;
using Factions;
using PropertySystem;
using WeaponSystem.AmmoSystem;

namespace Desktop.Tests;

/// <summary>Gun holders of the game firing in the window: rockets in flight and the burst of an area shell.</summary>
[Collection(WindowCollection.Name)]
public sealed class WeaponSmokeTests
{
    /// <summary>
    /// Upper limit on frames: if the wanted moment never comes, the run ends and the missing
    /// picture fails the test.
    /// </summary>
    private const int GiveUpFrame = 1200;
    private readonly WindowFixture _window;

    public WeaponSmokeTests(WindowFixture window) => _window = window;

    /// <summary>
    /// Orange to yellow. The caps on green and blue keep out white, and the ground's red, at most
    /// 107 before lighting, is far below 200.
    /// </summary>
    private static bool Fiery(byte r, byte g, byte b) => r > 200 && g > 80 && g < 190 && b < 110;

    [DisplayFact]
    public void Rockets_fly_and_area_shells_burst_where_the_camera_sees_them()
    {
        FrameCapture frame = null;
        int rocketsInFlight = 0, particlesDrawn = 0;
        _window.OnWindowThread(window =>
        {
            var world = new World(seed: 4, platform: RuntimePlatform.Desktop);
            world.Scenes.Register(0, "Weapons", _ => BuildScene());
            world.Boot(0);
            using var host = new DesktopHost(world, window);
            // -1 means still waiting. Once set it is never reset, so the moment is chosen only
            // once.
            int captureFrame = -1;
            host.Run(GiveUpFrame, f =>
            {
                // More than 30 live particles means the burst has opened up; an explosion that has
                // just begun or almost faded is passed over.
                var blast = EngineObject.FindObjectsByType<ParticleSystem>().FirstOrDefault(p => p.Name == "Explosion" && p.ParticleCount > 30);
                int rockets = EngineObject.FindObjectsByType<RocketAmmo>().Length;
                if (captureFrame < 0 && blast != null && rockets > 0)
                {
                    world.Time.TimeScale = 0f; // hold the picture: rockets mid-air, the burst still bright
                    // The picture is taken two frames on, with time already stopped: a match at
                    // frame 300 is captured at 302. A match in the last two frames comes too late
                    // and leaves the picture null.
                    captureFrame = f + 2;
                }
                if (f != captureFrame) return;
                // Asking the host to stop does not leave this callback, so the capture and the
                // counts below still happen.
                host.RequestStop();
                frame = host.Capture();
                host.SaveScreenshot(Path.Combine(WindowFixture.ScreenshotFolder, "weapons.png"));
                rocketsInFlight = rockets;
                particlesDrawn = host.Renderer.LastParticles;
            });
            WindowFixture.ThrowOnFailures(world);
        });

        Assert.NotNull(frame);
        Assert.True(rocketsInFlight > 0);
        Assert.True(particlesDrawn > 30, $"the burst is drawn: {particlesDrawn} particles");
        int fire = frame.Count(Fiery);
        Assert.True(fire > 150, $"the burst shows in fiery colours: {fire} pixels");
    }

    /// <summary>A rocket launcher and a mortar, each with a sturdy enemy in range, seen from behind and above.</summary>
    private static void BuildScene()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 9f, -14f);
        camera.Transform.LookAt(new Vector3(0f, 1f, 2f));
        camera.FieldOfView = 55f;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.Euler(50f, 30f, 0f);
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().SharedMesh = MeshFactory.Plane(200f, 200f);
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = new Color(0.42f, 0.6f, 0.33f) };

        // The characters get their game data and event bus from this container, so it must be
        // built before the first Spawn.
        var builder = new ContainerBuilder();
        builder.RegisterInstance(GameDataContent.Create());
        builder.RegisterInstance<IEventBus>(new EventBus());
        var resolver = builder.Build();

        void Spawn(Character template, Vector3 at)
        {
            var c = EngineObject.Instantiate(template, at, Quaternion.Identity);
            // Injection works on the new instance, not on the template, and so has to follow
            // Instantiate for every character.
            resolver.InjectGameObject(c.GameObject);
        }

        // Each gun stands 1 unit sideways and 8 units in depth from its nearer target, about 8.1
        // apart. The short attack interval makes it likely that a rocket and a burst overlap.
        Spawn(GunHolderTemplates.Build<StationaryGunHolderCharacter>("Launcher", WeaponTemplates.RocketLauncherWeapon(attackInterval: 0.3f)), new Vector3(-4f, 0f, -4f));
        Spawn(GunHolderTemplates.Build<StationaryGunHolderCharacter>("Mortar", WeaponTemplates.AreaWeapon(attackInterval: 0.3f)), new Vector3(4f, 0f, -4f));
        // Huge health keeps the targets alive under constant fire and zero speed keeps them where
        // the guns and the camera expect them. Both targets are built from this one set.
        var sturdy = PropertyAssets.Create("", false,
            (PropertyQuery.Health, 100000f), (PropertyQuery.MaxHealth, 100000f), (PropertyQuery.Damage, 1f), (PropertyQuery.Speed, 0f), (PropertyQuery.AttackSpeed, 1f));
        Spawn(CharacterTemplate.Build<Character>("Target", CharacterLook.Enemy, CharacterTemplate.Data("TargetData"), sturdy, Faction.Enemy, "Enemy"), new Vector3(-3f, 0f, 4f));
        Spawn(CharacterTemplate.Build<Character>("Target", CharacterLook.Enemy, CharacterTemplate.Data("TargetData"), sturdy, Faction.Enemy, "Enemy"), new Vector3(3f, 0f, 4f));
    }
}
