/*
 * Checks how the UI particle manager lends out setups, each made of a camera, a render texture, an
 * effect and a slot in the world. Every test calls Build first, which boots a small world whose
 * first scene creates the manager with one perk effect and one legacy smoke effect. Activate and
 * DeActivate then drive it along two routes: shared setups, counted by element id, and single-use
 * bursts, which time out by themselves. The tests look at the manager's tables, pools and slots,
 * and compare its log, because releasing a shared setup reports its progress as warnings.
 */
using System.Numerics;
using Engine;
using QuellonTamplate.UIParticle;

namespace Game.Tests.UIParticle;

public class UIParticleManagerTests : IDisposable
{
    /// <summary>
    /// Seconds per host frame. A quarter makes the durations whole numbers of frames: 4 for the
    /// perk effect's 1 s and 2 for the smoke's 0.5 s.
    /// </summary>
    private const float Step = 0.25f;
    private readonly CapturingLogSink _log = new();
    /// <summary>
    /// Stays null until Build runs, which is why Dispose checks for it.
    /// </summary>
    private HeadlessHost _host;
    /// <summary>
    /// Set by the loader of scene 0 during Boot, so it has no value before that.
    /// </summary>
    private UIParticleManager _manager;

    /// <summary>
    /// Made in the test itself, not in the constructor: a burst's wait resumes on the frame loop only
    /// when the test runs with the world's context, which the host installs on the thread that makes it.
    /// </summary>
    private void Build()
    {
        _host = new HeadlessHost(new World(seed: 4), Step);
        // The sink goes in before Boot, so messages from the manager's own creation are captured
        // as well.
        _host.World.Logger.Sink = _log;
        // Scene 0 holds the manager; scene 1 is what a restart goes to.
        _host.World.Scenes.Register(0, "Gameplay", _ => _manager = new GameObject("UIParticleManager").AddComponent<UIParticleManager>()
            .Set("cameraPrefab", CameraTemplate())
            .Set("particleData", new List<ParticleData>
            {
                new() { particleType = ParticleType.PerkSelectionParticle, particlePrefab = Effect("Perk", legacy: false), particleOffset = new Vector3(0f, 0f, 5f),
                        RenderTextureSize = new Vector2Int(128, 64), CameraSize = 2.5f, ParticleDuration = 1f },
                new() { particleType = ParticleType.Smoke, particlePrefab = Effect("Smoke", legacy: true), particleOffset = new Vector3(0f, 1f, 4f),
                        RenderTextureSize = new Vector2Int(200, 100), CameraSize = 4f, ParticleDuration = 0.5f, usesLegacySystem = true },
            }));
        // Holds nothing but an empty object, so a camera or particle system found after loading it
        // must have outlived the gameplay scene.
        _host.World.Scenes.Register(1, "Splash", _ => new GameObject("Splash"));
        _host.World.Boot(0);
        _host.Step();
    }

    public void Dispose() => _host?.Dispose();

    private static GameObject CameraTemplate()
    {
        var template = GameObject.CreateTemplate("UIParticleCamera");
        var camera = template.AddComponent<Camera>();
        camera.Orthographic = true;
        // The mask has one bit per layer; with this single bit set the camera draws the UIParticle
        // layer and nothing else of the scene.
        camera.CullingMask = 1 << Layers.UIParticle;
        return template;
    }

    /// <summary>
    /// The two shapes match the two ways an effect is held: a legacy one has its particle system on
    /// the root object, the other has it on a child and a VisualEffect on the root. Play on awake
    /// is off in both, so a playing system proves that the manager started it.
    /// </summary>
    private static GameObject Effect(string name, bool legacy)
    {
        var template = GameObject.CreateTemplate(name);
        if (legacy) template.AddComponent<ParticleSystem>().Main.PlayOnAwake = false;
        else new GameObject("Sparks", template.Transform).AddComponent<ParticleSystem>().Main.PlayOnAwake = false;
        if (!legacy) template.AddComponent<VisualEffect>();
        return template;
    }

    /// <summary>
    /// The id stands for the UI element that uses the setup. Shared setups keep a list of such ids,
    /// and the setup lives until the last one is let go.
    /// </summary>
    private static ParticleAdditionData Shared(string id) => new() { IsSingleUsage = false, VisualElementName = id };
    /// <summary>
    /// A burst is released by its duration, and DeActivate then removes its entry whatever id it is
    /// given.
    /// </summary>
    private static ParticleAdditionData Single(string id) => new() { IsSingleUsage = true, VisualElementName = id };

    /// <summary>
    /// Keeps the order of logging and gathers everything since Build, so a later check in a test
    /// has to list the earlier messages again.
    /// </summary>
    private string[] Warnings() => _log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();

    private Vector3[] SlotPlaces => _manager.Positions.Positions.Select(p => p.positionTransform.Position).ToArray();

    [Fact]
    public void The_manager_stands_far_off_and_slots_line_up_twenty_apart_from_the_world_origin()
    {
        Build();
        Assert.Equal(new Vector3(-150f, -150f, 0f), _manager.Transform.Position);
        _manager.Activate(ParticleType.PerkSelectionParticle, Shared("a"));
        _manager.Activate(ParticleType.Smoke, Shared("b"));

        // These are world positions. The slots are children of the manager, which stands at -150,
        // yet they count from the world origin: slot n lies at x = 20n.
        Assert.Equal(new[] { Vector3.Zero, new Vector3(20f, 0f, 0f) }, SlotPlaces);
        Assert.Equal(new[] { "new position 0", "new position 1" }, _manager.Positions.Positions.Select(p => p.positionTransform.GameObject.Name));
        Assert.All(_manager.Positions.Positions, p => Assert.Same(_manager.Transform, p.positionTransform.Parent));
    }

    [Fact]
    public void A_setup_films_its_slot_into_a_texture_of_its_types_size_with_the_effect_playing_in_front()
    {
        Build();
        var texture = _manager.Activate(ParticleType.PerkSelectionParticle, Shared("a"));
        var setup = _manager.SharedSetup(ParticleType.PerkSelectionParticle);

        Assert.Same(texture, setup.ActiveRenderTexture);
        Assert.Same(texture, setup.ActiveCamera.TargetTexture);
        Assert.Equal((128, 64), (texture.Width, texture.Height));
        Assert.Equal((RenderTextureFormat.ARGBHalf, DepthStencilFormat.D24UNormS8UInt, 32, false), (texture.Format, texture.DepthStencilFormat, texture.Depth, texture.UseMipMap));
        Assert.StartsWith("RenderTexture", texture.Name);
        Assert.Equal(2.5f, setup.ActiveCamera.OrthographicSize);
        Assert.Equal(Vector3.Zero, setup.ActiveCamera.Transform.Position);
        // The effect stands at its slot plus the offset of its type. Here slot 0 adds nothing; the
        // smoke below sits in slot 1, so (20, 0, 0) plus (0, 1, 4) gives (20, 1, 4).
        Assert.Equal(new Vector3(0f, 0f, 5f), setup.ActiveParticle.Transform.Position);
        Assert.False(setup.IsLegacyParticle);
        // The perk effect is checked after a frame has passed, while the legacy smoke below is
        // expected to play as soon as Activate returns.
        _host.Step();
        Assert.True(setup.ActiveParticle.GetComponentInChildren<ParticleSystem>().IsPlaying);

        var smoke = _manager.Activate(ParticleType.Smoke, Single("s"));
        var burst = _manager.BurstEntry(ParticleType.Smoke);
        Assert.Equal((200, 100), (smoke.Width, smoke.Height));
        Assert.True(burst.IsLegacyParticle);
        Assert.Equal(new Vector3(20f, 1f, 4f), burst.ActiveLegacyParticle.Transform.Position);
        Assert.True(burst.ActiveLegacyParticle.IsPlaying);
    }

    [Fact]
    public void Two_elements_of_one_type_share_one_setup_and_the_last_to_leave_releases_it()
    {
        Build();
        var first = _manager.Activate(ParticleType.Smoke, Shared("a"));
        var second = _manager.Activate(ParticleType.Smoke, Shared("b"));
        // Repeating an id does not count as another user: the usage count stays at 2, so a single
        // DeActivate for "b" is enough later.
        _manager.Activate(ParticleType.Smoke, Shared("b")); // a second layout of the same element
        var setup = _manager.SharedSetup(ParticleType.Smoke);
        Assert.Same(first, second);
        Assert.Equal(2, setup.UsageCount);

        _manager.DeActivate(ParticleType.Smoke, Shared("a"));
        // A release logs the ids it goes through up to the matching one, then the number left. The
        // trailing space belongs to the message.
        Assert.Equal(new[] { "ID a", "ID b", "Remain Count 1 " }, Warnings());
        Assert.Same(setup, _manager.SharedSetup(ParticleType.Smoke));

        _manager.DeActivate(ParticleType.Smoke, Shared("b"));
        Assert.Equal(new[] { "ID a", "ID b", "Remain Count 1 ", "ID b", "Remain Count 0 " }, Warnings());
        Assert.Null(_manager.SharedSetup(ParticleType.Smoke));
        Assert.False(setup.ActiveCamera.GameObject.ActiveSelf);
        Assert.False(setup.ActiveLegacyParticle.GameObject.ActiveSelf);
        // The texture object stays in its pool for reuse but has given up its memory, so it counts
        // as idle there and as not created here.
        Assert.False(first.IsCreated);
        Assert.Equal((1, 1, 1), (_manager.CameraPool.IdleCount, _manager.RenderTexturePool.IdleCount, _manager.ParticlePool.IdleCount(ParticleType.Smoke)));
        Assert.False(_manager.Positions.Positions[0].isFull);
    }

    [Fact]
    public void Releasing_an_id_that_was_never_added_is_logged_and_changes_nothing()
    {
        Build();
        _manager.Activate(ParticleType.Smoke, Shared("a"));
        _manager.DeActivate(ParticleType.Smoke, Shared("stranger"));
        // The walk passes "a" without finding the stranger, so the count stays 1 and the setup
        // lives on.
        Assert.Equal(new[] { "ID a", "Remain Count 1 " }, Warnings());
        Assert.NotNull(_manager.SharedSetup(ParticleType.Smoke));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Letting_go_of_a_type_with_nothing_live_only_warns(bool singleUsage)
    {
        Build();
        _manager.DeActivate(ParticleType.Smoke, new ParticleAdditionData { IsSingleUsage = singleUsage, VisualElementName = "x" });
        Assert.Equal(new[] { "Particle pool does not contain Smoke" }, Warnings());
        _host.VerifyFailures();
    }

    [Fact]
    public void A_released_slot_and_its_parts_serve_the_next_setup_and_live_setups_never_share_a_slot()
    {
        Build();
        _manager.Activate(ParticleType.Smoke, Shared("a"));
        var perk = _manager.Activate(ParticleType.PerkSelectionParticle, Shared("b"));
        var camera = _manager.SharedSetup(ParticleType.PerkSelectionParticle).ActiveCamera;
        _manager.DeActivate(ParticleType.Smoke, Shared("a"));
        // Smoke had slot 0 and the perk effect slot 1. With slot 0 free again, the new smoke setup
        // takes it instead of opening a third.
        var reused = _manager.Activate(ParticleType.Smoke, Shared("c"));

        Assert.Equal(2, _manager.Positions.Positions.Count); // slot 0 freed and taken again
        Assert.Same(_manager.Positions.Positions[0], _manager.SharedSetup(ParticleType.Smoke).PositionData);
        Assert.NotSame(perk, reused);
        Assert.NotSame(camera, _manager.SharedSetup(ParticleType.Smoke).ActiveCamera);
        Assert.Equal((200, 100), (reused.Width, reused.Height));
        // ReferenceEquals looks for this very object, past any equality the texture type defines.
        // Together with the total of 2 after three activations, it shows that the first smoke
        // texture was handed out again.
        Assert.Single(_manager.RenderTexturePool.AllRenderTextures, t => ReferenceEquals(t, reused));
        Assert.Equal(2, _manager.RenderTexturePool.AllRenderTextures.Count);
    }

    [Fact]
    public void A_burst_gives_its_parts_back_after_its_duration_of_game_time_and_not_while_the_game_stands_still()
    {
        Build();
        var texture = _manager.Activate(ParticleType.PerkSelectionParticle, Single("card"));
        var burst = _manager.BurstEntry(ParticleType.PerkSelectionParticle);
        _host.World.Time.TimeScale = 0f;
        // Forty frames would be 10 s of running time, ten times the burst's duration, so a wait
        // that ignored the time scale would have ended here.
        _host.Step(40);
        Assert.True(burst.ActiveCamera.GameObject.ActiveSelf);

        _host.World.Time.TimeScale = 1f;
        _host.Step(3); // 0.75 s
        Assert.True(burst.ActiveCamera.GameObject.ActiveSelf);
        _host.Step();  // 1.0 s
        Assert.False(burst.ActiveCamera.GameObject.ActiveSelf);
        Assert.False(texture.IsCreated);
        Assert.False(_manager.Positions.Positions[0].isFull);
        Assert.Same(burst, _manager.BurstEntry(ParticleType.PerkSelectionParticle)); // released, but its entry waits for DeActivate
    }

    [Fact]
    public void Later_bursts_of_a_type_queue_behind_the_first_and_each_let_go_removes_one()
    {
        Build();
        _manager.Activate(ParticleType.PerkSelectionParticle, Single("a"));
        var first = _manager.BurstEntry(ParticleType.PerkSelectionParticle);
        _manager.Activate(ParticleType.PerkSelectionParticle, Single("b"));
        _manager.Activate(ParticleType.PerkSelectionParticle, Single("c"));
        // The first burst is the entry in the table and the later two wait in its list. All three
        // are live setups with a slot of their own, hence three slots below.
        Assert.Equal(2, first.OderParticles.Count);
        Assert.Equal(3, _manager.Positions.Positions.Count);

        // The id is ignored for bursts. Two calls empty the list, the third removes the first
        // burst's entry, and none of them logs the id trace that shared setups write.
        _manager.DeActivate(ParticleType.PerkSelectionParticle, Single("whoever"));
        _manager.DeActivate(ParticleType.PerkSelectionParticle, Single("whoever"));
        Assert.Empty(first.OderParticles);
        _manager.DeActivate(ParticleType.PerkSelectionParticle, Single("whoever"));
        Assert.Null(_manager.BurstEntry(ParticleType.PerkSelectionParticle));
        Assert.Empty(Warnings());
    }

    [Fact]
    public void A_burst_ending_while_a_shared_setup_of_its_type_is_live_leaves_that_setup_in_the_table()
    {
        Build();
        _manager.Activate(ParticleType.Smoke, Shared("a"));
        var shared = _manager.SharedSetup(ParticleType.Smoke);
        _manager.Activate(ParticleType.Smoke, Single("burst"));
        // One second outlasts the smoke's 0.5 s, so the burst has ended on its own when the shared
        // setup is looked up again.
        _host.RunFor(1f);

        Assert.Same(shared, _manager.SharedSetup(ParticleType.Smoke));
        _manager.DeActivate(ParticleType.Smoke, Shared("a"));
        Assert.Equal(new[] { "ID a", "Remain Count 0 " }, Warnings());
        Assert.False(shared.ActiveCamera.GameObject.ActiveSelf); // its camera came back to the pool
        // The burst and the shared setup each had a camera, and both are back. A burst that
        // released the shared setup by mistake would have upset this count.
        Assert.Equal(2, _manager.CameraPool.IdleCount);
    }

    [Fact]
    public void A_pooled_legacy_system_destroyed_meanwhile_is_replaced_by_a_new_one()
    {
        Build();
        _manager.Activate(ParticleType.Smoke, Shared("a"));
        var gone = _manager.SharedSetup(ParticleType.Smoke).ActiveLegacyParticle;
        _manager.DeActivate(ParticleType.Smoke, Shared("a"));
        EngineObject.Destroy(gone.GameObject);
        // The frame lets the destruction take effect, so the pool still holds an entry whose
        // system is gone when the next Activate asks for one.
        _host.Step();

        _manager.Activate(ParticleType.Smoke, Shared("b"));
        var fresh = _manager.SharedSetup(ParticleType.Smoke).ActiveLegacyParticle;
        Assert.True(fresh != null);
        Assert.NotSame(gone, fresh);
        Assert.True(fresh.IsPlaying);
        _host.VerifyFailures();
    }

    [Fact]
    public void A_type_without_particle_data_shows_nothing_and_says_so()
    {
        Build();
        // Build registers data for the perk and smoke types alone. Both routes are tried because
        // each must return null, log an error of its own and take no slot.
        Assert.Null(_manager.Activate(ParticleType.Bonfire, Shared("a")));
        Assert.Null(_manager.Activate(ParticleType.Bonfire, Single("b")));
        Assert.Equal(2, _log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("no particle data for Bonfire")));
        Assert.Empty(_manager.Positions.Positions);
    }

    [Fact]
    public void Cameras_effects_and_slots_go_with_the_scene_and_their_textures_give_back_their_memory()
    {
        Build();
        var texture = _manager.Activate(ParticleType.PerkSelectionParticle, Shared("a"));
        _manager.Activate(ParticleType.Smoke, Single("b"));
        texture.Create(); // the renderer drew into it
        Scenes.Load(1);
        _host.Step();

        // Inactive objects are included because released cameras and effects are switched off, not
        // destroyed, and would otherwise escape the search.
        Assert.Empty(EngineObject.FindObjectsByType<Camera>(includeInactive: true));
        Assert.Empty(EngineObject.FindObjectsByType<ParticleSystem>(includeInactive: true));
        Assert.False(texture.IsCreated);
        // The local still refers to the object, as the line above reads from it. The engine's own
        // equality treats a destroyed object as null, so this shows that the texture was destroyed
        // and not just emptied.
        Assert.True(texture == null);
        _host.RunFor(2f); // the burst's wait ends after its manager is gone
        _host.VerifyFailures();
    }
}
