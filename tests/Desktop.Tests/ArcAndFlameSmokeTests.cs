/*
 * Runs a small arena in a window until an electric arc has been up for a second while flames burn,
 * then stops game time and checks one captured picture. BuildScene sets the stage as scene 0, and
 * the callback given to host.Run watches the particles on each frame. Its findings leave the
 * window thread through captured locals, so the asserts must come after OnWindowThread. Particle
 * counts show that the effects exist; the colour counts show that they are really drawn.
 */
using System.Numerics;
using Characters;
using Characters.BaseSystem;
using Content;
using Database;
using Engine;
using Engine.Desktop;
using Engine.Injection;
using EventBusses;
using Factions;
using PropertySystem;
using WeaponSystem.AmmoSystem;

namespace Desktop.Tests;

/// <summary>An arc holder and a flame holder beside the main base, seen from above its south side.</summary>
[Collection(WindowCollection.Name)]
public sealed class ArcAndFlameSmokeTests
{
    /// <summary>
    /// Upper limit on frames, so a run in which the arc or flames never appear ends with frame
    /// still null instead of going on forever.
    /// </summary>
    private const int GiveUpFrame = 1200;
    private readonly WindowFixture _window;

    public ArcAndFlameSmokeTests(WindowFixture window) => _window = window;

    /// <summary>
    /// The two colour tests cannot both match a pixel: this one needs blue above 220, the other
    /// blue below 120.
    /// </summary>
    private static bool Electric(byte r, byte g, byte b) => b > 220 && g > 180 && r < 200;
    private static bool Fiery(byte r, byte g, byte b) => r > 200 && g > 70 && g < 200 && b < 120;

    [DisplayFact]
    public void The_arc_is_drawn_from_its_holder_to_the_air_above_the_base_and_the_flames_in_front_of_theirs()
    {
        FrameCapture frame = null;
        int boltParticles = 0, flameParticles = 0, failures = 0;
        string seen = "";
        _window.OnWindowThread(window =>
        {
            var world = new World(seed: 4, platform: RuntimePlatform.Desktop);
            world.Scenes.Register(0, "Arc and flames", _ => BuildScene());
            world.Boot(0);
            using var host = new DesktopHost(world, window);
            int captureFrame = -1;
            // Game time at which the current arc was first seen, or -1 while there is none.
            double arcUp = -1;
            host.Run(GiveUpFrame, f =>
            {
                var bolt = EngineObject.FindObjectsByType<AmmoElectricZone>().FirstOrDefault()?.GetComponent<ParticleSystem>();
                var flames = EngineObject.FindObjectsByType<AmmoFlamethrowerZone>().Sum(z => z.GetComponent<ParticleSystem>().ParticleCount);
                // Losing the bolt resets the clock, so the second is measured within one discharge
                // and not added up over several.
                if (bolt == null) arcUp = -1;
                else if (arcUp < 0) arcUp = world.Time.Time;
                // A second into a discharge the arc has reached its full length; the flames burn at the same time.
                if (captureFrame < 0 && arcUp >= 0 && world.Time.Time - arcUp >= 1.0 && flames > 40)
                {
                    world.Time.TimeScale = 0f; // hold the picture: the arc up, the flames out
                    // Setting this also closes the condition above, so the freeze happens once.
                    // Frames go on while game time stands still, and the picture is taken two
                    // frames later, at frame 12 if the freeze came at 10.
                    captureFrame = f + 2;
                }
                // Refreshed before the early return, so after a run without a capture it still
                // describes the last frame and any failures.
                seen = $"bolt {bolt?.ParticleCount}, flames {flames}, {string.Join("; ", world.Failures.Select(x => x.Message))}";
                if (f != captureFrame) return;
                host.RequestStop();
                frame = host.Capture();
                host.SaveScreenshot(Path.Combine(WindowFixture.ScreenshotFolder, "arc-and-flames.png"));
                boltParticles = bolt.ParticleCount;
                flameParticles = flames;
            });
            failures = world.Failures.Count;
        });

        // Comes first because the picture checks below dereference frame; the message tells what
        // was missing.
        Assert.True(frame != null, seen);
        Assert.Equal(0, failures);
        Assert.True(boltParticles > 40, $"the bolt is laid along the arc: {boltParticles} particles");
        Assert.True(flameParticles > 40, $"flames are out: {flameParticles} particles");
        // The arc runs from the holder on the right up to the air above the base in the middle.
        var arc = frame.BoundsOf(Electric);
        int electric = frame.Count(Electric);
        Assert.True(electric > 300, $"the arc shows in electric blue: {electric} pixels");
        // Pixel count alone could come from one bright blob, so the width is checked too: in a
        // picture 1200 wide the arc must span more than 200.
        Assert.True(arc.MaxX - arc.MinX > frame.Width / 6f, $"the arc spans the picture: {arc}");
        // Only the left half is searched, where the flame holder stands at x -7.
        int fire = frame.Count(Fiery, 0, 0, frame.Width / 2, frame.Height);
        Assert.True(fire > 300, $"the flames on the left show in fiery colours: {fire} pixels");
    }

    private static void BuildScene()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 11f, -15f);
        camera.Transform.LookAt(new Vector3(0f, 1.5f, 1f));
        camera.FieldOfView = 55f;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.Euler(50f, 30f, 0f);
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().SharedMesh = MeshFactory.Plane(200f, 200f);
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = new Color(0.42f, 0.6f, 0.33f) };

        var database = DataAsset.Create<GameDatabase>("GameDatabase");
        database.Set("DissolveMaterial", new Material(Material.DissolveShader) { Name = "Dissolve" });
        // Zero damage keeps the base from adding to the fight, and its large health lets it stand
        // through the run.
        var mainBase = EngineObject.Instantiate(GunHolderTemplates.Build<MainBase>("MainBase", WeaponTemplates.PlainGun(),
            GunHolderTemplates.HolderProperties(health: 100000f, damage: 0f)), Vector3.Zero, Quaternion.Identity);

        var builder = new ContainerBuilder();
        builder.RegisterInstance(GameDataContent.Create());
        builder.RegisterInstance<IEventBus>(new EventBus());
        builder.RegisterInstance(database);
        builder.RegisterComponent(mainBase);
        builder.Register<MainBaseGetterAsATarget>(Lifetime.Scoped);
        var resolver = builder.Build();

        // Characters take their services from the resolver, so spawning has to wait until the
        // registrations are built. Each call injects the fresh copy, not the template.
        void Spawn(Character template, Vector3 at, float yaw)
        {
            var c = EngineObject.Instantiate(template, at, MathUtil.Euler(0f, yaw, 0f));
            resolver.InjectGameObject(c.GameObject);
        }

        // The holders face inwards, each towards an enemy placed below: the arc holder at x 9 has
        // one at x 4, the flame holder at x -7 has one at x -3.
        Spawn(GunHolderTemplates.ElectricArcGunner(), new Vector3(9f, 0f, 3f), -90f);
        Spawn(GunHolderTemplates.FlamethrowerGunner(), new Vector3(-7f, 0f, -2f), 90f);
        // Speed 0 keeps the enemies where they are placed, and the large health keeps them as
        // targets while the effects build up.
        var sturdy = PropertyAssets.Create("", false,
            (PropertyQuery.Health, 100000f), (PropertyQuery.MaxHealth, 100000f), (PropertyQuery.Damage, 1f), (PropertyQuery.Speed, 0f), (PropertyQuery.AttackSpeed, 1f));
        Spawn(CharacterTemplate.Build<Character>("Target", CharacterLook.Enemy, CharacterTemplate.Data("TargetData"), sturdy, Faction.Enemy, "Enemy"), new Vector3(-3f, 0f, -2f), 0f);
        Spawn(CharacterTemplate.Build<Character>("Target", CharacterLook.Enemy, CharacterTemplate.Data("TargetData"), sturdy, Faction.Enemy, "Enemy"), new Vector3(4f, 0f, 2f), 0f);
    }
}
