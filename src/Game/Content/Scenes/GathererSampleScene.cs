/*
 * Builds a small gathering demo in code: Build makes camera, light and ground, then the log piles,
 * stockpile, wood dropper, gatherers and beasts, and bakes navigation last. The piles and the
 * dropper share one pile template, and each beast walks destination transforms made by Round. The
 * bake goes into World.Required, so a world must be current when Build runs.
 */
using System.Numerics;
using Engine;

namespace Content;

/// <summary>
/// Scene 3, a sample the game itself never loads: three gatherers harvest nine log piles round a stockpile
/// on a small walkable field with a rock in it, while two beasts walk their rounds through the field.
/// </summary>
public static class GathererSampleScene
{
    public const float FieldSize = 30f;
    public const int GathererCount = 3;

    private static readonly Vector3[] PilePositions =
    {
        new(-9f, 0f, 6f), new(-6f, 0f, 10f), new(-11f, 0f, -2f),
        new(8f, 0f, 9f), new(11f, 0f, 3f), new(6f, 0f, -9f),
        new(-4f, 0f, -10f), new(2f, 0f, 11f), new(12f, 0f, -6f),
    };

    /// <summary>
    /// The centre is half the rock's height, so it stands on the ground: 0.75 - 1.5 / 2 = 0. The
    /// drawn rock and the navigation obstacle both read these two values, so they move together.
    /// </summary>
    private static readonly Vector3 RockCentre = new(-3f, 0.75f, 5f);
    private static readonly Vector3 RockSize = new(3f, 1.5f, 2f);

    /// <summary>
    /// Indexed by gatherer number in Build, so raising GathererCount above three without adding
    /// colours here throws.
    /// </summary>
    private static readonly Color[] GathererColors = { new(0.2f, 0.45f, 0.8f), new(0.8f, 0.6f, 0.15f), new(0.6f, 0.25f, 0.6f) };

    public static void Build()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.6f, 0.75f, 0.88f);
        camera.FieldOfView = 50f;
        camera.Transform.Position = new Vector3(0f, 30f, -26f);
        camera.Transform.Rotation = MathUtil.Euler(50f, 0f, 0f);

        var sun = new GameObject("Directional Light").AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.Euler(50f, -30f, 0f);
        sun.Color = new Color(1f, 0.96f, 0.88f);
        sun.Intensity = 1f;

        BuildField();

        var pileTemplate = GathererSampleTemplates.Pile();
        foreach (var position in PilePositions) EngineObject.Instantiate(pileTemplate, position, Quaternion.Identity);
        GathererSampleTemplates.StockPile(Vector3.Zero);
        GathererSampleTemplates.WoodDropper(pileTemplate);

        // x comes out as -2, 0 and 2, a row centred on the stockpile's x; subtracting 1 centres it
        // only for three gatherers.
        for (int i = 0; i < GathererCount; i++)
            GathererSampleTemplates.Gatherer("Gatherer " + (i + 1), new Vector3((i - 1) * 2f, 0f, -2.5f), GathererColors[i]);

        // Each beast is placed on the first point of its own round.
        GathererSampleTemplates.Beast("Beast West", new Vector3(-12f, 0f, 12f), Round("West", new(-12f, 0f, 12f), new(-12f, 0f, -12f), new(-2f, 0f, 0f)));
        GathererSampleTemplates.Beast("Beast East", new Vector3(12f, 0f, -12f), Round("East", new(12f, 0f, -12f), new(12f, 0f, 12f), new(2f, 0f, 4f)));

        var settings = new NavMeshSettings { CellSize = 0.5f, AgentRadius = 0.4f, IncludeSceneObstacles = false };
        float half = FieldSize / 2f;
        settings.AddArea(-half, -half, half, half);
        settings.AddObstacle(new Bounds(RockCentre, RockSize * 0.5f));
        World.Required.Navigation.Bake(settings);
    }

    private static Transform[] Round(string beast, params Vector3[] points)
    {
        // The parent only groups the points; the array keeps the order in which they were passed.
        var round = new GameObject("Round " + beast);
        var destinations = new Transform[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var point = new GameObject("Destination " + i, round.Transform);
            point.Transform.Position = points[i];
            destinations[i] = point.Transform;
        }
        return destinations;
    }

    private static void BuildField()
    {
        var ground = new GameObject("Ground") { Tag = "Ground" };
        var floor = ground.AddComponent<BoxCollider>();
        floor.Size = new Vector3(FieldSize, 1f, FieldSize);
        // One unit thick and centred half a unit down, so the floor's top lies at y = 0, where the
        // piles are placed.
        floor.Center = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<MeshFilter>().SharedMesh = MeshFactory.Plane(FieldSize, FieldSize);
        ground.AddComponent<MeshRenderer>().SharedMaterial = ModelParts.MaterialOf(new Color(0.45f, 0.62f, 0.32f));

        // Cut out of the walkable field, so the paths bend round it.
        ModelParts.Part("Rock", null, RockCentre, MeshFactory.Box(RockSize), ModelParts.MaterialOf(new Color(0.5f, 0.5f, 0.5f)));
    }
}
