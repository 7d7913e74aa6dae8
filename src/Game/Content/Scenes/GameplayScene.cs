using System.Numerics;
using Engine;
using Engine.UI;
using Characters.Enemy;
using CommonComponents;
using Factories;
using Gameplay.UI.InGameView;
using Initialization;
using Trains;
using UI;

namespace Content;

/// <summary>Scene 2: the gameplay scope over the arena, seen from the game camera.</summary>
internal static class GameplayScene
{
    public const float ArenaSize = 60f;

    public static void Build(IReadOnlyList<TrainEngine> engines = null) => Build<GameplayLifetimeScope>(engines);

    /// <summary>The scene with a scope of the given kind (tests add registrations through a subclass).</summary>
    public static void Build<TScope>(IReadOnlyList<TrainEngine> engines = null) where TScope : GameplayLifetimeScope, new()
    {
        var scope = new GameObject("GameplayLifetimeScope").AddComponent<TScope>();
        scope.ParentType = typeof(InitialLifetimeScope);

        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.55f, 0.7f, 0.85f);
        camera.FieldOfView = 50f;
        camera.Transform.Position = new Vector3(0f, 52f, -50f);
        camera.Transform.Rotation = MathUtil.Euler(50f, 0f, 0f);
        var cameras = BuildCameras(camera);

        var sun = new GameObject("Directional Light").AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.Euler(50f, -30f, 0f);
        sun.Color = new Color(1f, 0.96f, 0.88f);
        sun.Intensity = 1f;

        BuildGround();

        EngineObject.Instantiate(MainBaseTemplate.Build(), Vector3.Zero, Quaternion.Identity).Name = MainBaseTemplate.ObjectName;
        ArenaTracks.Build(cameras.Transform, engines: engines);
        BuildFactories();
        BakeNavigation();
        BuildUi();
        ProgressionSceneContent.Build();
    }

    /// <summary>The HUD's document, and the component that builds its views on it.</summary>
    private static void BuildUi()
    {
        var ui = new GameObject("GameplayUI");
        ui.AddComponent<UIDocument>().SourceAsset = UITemplate.Load(HudMarkup);
        ui.AddComponent<GameplayUI>().Set("perkViewData", new PerkViewData { PerkAsset = UITemplate.Load(PerkCardMarkup) });

        // The pointer picture waits for Z to come up, and X to go away again.
        var cursor = new GameObject("Cursor");
        var pointer = new GameObject("Pointer", cursor.Transform).AddComponent<ScreenImage>();
        pointer.Sprite = CursorSprite.Build();
        pointer.Size = new System.Numerics.Vector2(CursorSprite.Size, CursorSprite.Size);
        pointer.Pivot = System.Numerics.Vector2.Zero; // the arrow's tip
        pointer.Enabled = false;
        cursor.AddComponent<Cursor>().Set("cursorImage", pointer);
    }

    public const string HudMarkup = "GameplayHud.xml";
    public const string PerkCardMarkup = "PerkCard.xml";

    /// <summary>
    /// The main camera renders; the virtual cameras decide where it looks. The default one starts where
    /// the main camera stands, and the shake moves it, so the shake shows through whatever blends.
    /// </summary>
    private static CamerasManager BuildCameras(Camera main)
    {
        var managerObject = new GameObject("CamerasManager");
        var defaultCamera = new GameObject("Default Camera", managerObject.Transform).AddComponent<VirtualCamera>();
        defaultCamera.Transform.Position = main.Transform.Position;
        defaultCamera.Transform.Rotation = main.Transform.Rotation;
        defaultCamera.FieldOfView = main.FieldOfView;
        defaultCamera.LensSize = main.OrthographicSize;
        defaultCamera.Priority = 1;

        var feedbacks = managerObject.AddComponent<FeedbackPlayer>();
        feedbacks.Steps.Add(FeedbackStep.PositionShake(defaultCamera.Transform, 0.5f, 0.3f, 12));
        return managerObject.AddComponent<CamerasManager>().Set("defaultCamera", defaultCamera);
    }

    /// <summary>Two factories at opposite corners of the arena, each sending melee and ranged enemies in turn from its gates.</summary>
    private static void BuildFactories()
    {
        var manager = new GameObject("EnemyFactoryManager").AddComponent<EnemyFactoryManager>();
        var data = DataAsset.Create<EnemyFactorySO>("EnemyFactory")
            .Set("SpawnableEnemies", new List<EnemyBehaviour> { EnemyTemplates.Melee(), EnemyTemplates.Ranged() })
            .Set("SpawnLimit", 15)
            .Set("SpawnRangeMin", 2f)
            .Set("SpawnRangeMax", 4f)
            .Set("InitialSpawnInterval", 3f);
        var factories = new List<EnemyFactory>();
        float edge = ArenaSize / 2f - 3f;
        foreach (var (name, corner) in new[] { ("North", new Vector3(-edge, 0f, edge)), ("East", new Vector3(edge, 0f, edge)) })
        {
            var factory = new GameObject("Factory " + name, manager.Transform);
            factory.Transform.Position = corner;
            var points = new List<Transform>();
            for (int i = 0; i < 3; i++)
            {
                var gate = new GameObject("Gate" + i, factory.Transform);
                gate.Transform.LocalPosition = new Vector3((i - 1) * 2.5f, 0f, 0f);
                points.Add(gate.Transform);
            }
            ModelParts.Part("Hut", factory.Transform, new Vector3(0f, 1f, 2.2f), MeshFactory.Box(new Vector3(8f, 2f, 2f)), ModelParts.MaterialOf(new Color(0.45f, 0.2f, 0.2f)));
            var record = new EnemyFactory().Set("FactorySo", data).Set("SpawnedEnemies", new List<Characters.Character>());
            record.spawnPoints = points;
            factories.Add(record);
        }
        manager.Set("enemyFactories", factories);
    }

    /// <summary>The whole ground is walkable: enemies walk up to the walls of the main base to strike it.</summary>
    private static void BakeNavigation()
    {
        var settings = new NavMeshSettings { CellSize = 0.5f, AgentRadius = 0.4f };
        float half = ArenaSize / 2f;
        settings.AddArea(-half, -half, half, half);
        World.Required.Navigation.Bake(settings);
    }

    private static void BuildGround()
    {
        var ground = new GameObject("Ground") { Tag = "Ground" };
        var floor = ground.AddComponent<BoxCollider>();
        floor.Size = new Vector3(ArenaSize, 1f, ArenaSize);
        floor.Center = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<MeshFilter>().SharedMesh = MeshFactory.Plane(ArenaSize, ArenaSize);
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = new Color(0.42f, 0.6f, 0.33f) };

        // A darker border, so the arena's edge reads from the camera.
        var borderMaterial = new Material { Color = new Color(0.35f, 0.3f, 0.25f) };
        var borderMesh = MeshFactory.Box(new Vector3(ArenaSize + 2f, 1f, 1f));
        var sideMesh = MeshFactory.Box(new Vector3(1f, 1f, ArenaSize));
        float half = ArenaSize / 2f + 0.5f;
        ModelParts.Part("Border North", ground.Transform, new Vector3(0, 0.5f, half), borderMesh, borderMaterial);
        ModelParts.Part("Border South", ground.Transform, new Vector3(0, 0.5f, -half), borderMesh, borderMaterial);
        ModelParts.Part("Border East", ground.Transform, new Vector3(half, 0.5f, 0), sideMesh, borderMaterial);
        ModelParts.Part("Border West", ground.Transform, new Vector3(-half, 0.5f, 0), sideMesh, borderMaterial);
    }
}
