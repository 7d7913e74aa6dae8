using System.Numerics;
using Engine;
using Trains;

namespace Content;

/// <summary>
/// The arena's two tracks round the main base, and the trains manager that opens them. Both are closed
/// loops in the ground plane: an inner one close round the base, run anticlockwise seen from above, and
/// a wide outer one between the base and the factories, run the other way, so the two trains cross the
/// enemies' paths from both sides.
/// </summary>
public static class ArenaTracks
{
    public const int SegmentCount = 15;
    public static readonly Vector2 SegmentScale = new(0.33f, 0.5f);
    public const float SpawnTime = 1.5f;

    /// <summary>Half-widths of the tracks' ellipses, in x and z.</summary>
    public static readonly Vector2 InnerRadii = new(10f, 8f);
    public static readonly Vector2 OuterRadii = new(19f, 15f);

    /// <param name="parent">Where the manager goes; tests hold it under an inactive object until they have injected it.</param>
    /// <param name="engines">The four engine templates in <see cref="EngineKind"/> order; the game's are made once, so the
    /// perk cards name the very engines the tracks run. Without them, the tracks get engines of their own.</param>
    public static TrainsManager Build(Transform cameraParent, Transform parent = null, IReadOnlyList<TrainEngine> engines = null)
    {
        engines ??= TrainTemplates.Engines();
        var manager = new GameObject("TrainsManager", parent).AddComponent<TrainsManager>();
        var segment = RailTemplates.Segment();
        var tracks = new List<TrainSystem>
        {
            Track("Track 0", manager.Transform, Ellipse(InnerRadii), isReversed: false, segment,
                Camera("Track 0 Camera", cameraParent, new Vector3(0f, 27f, -19f), 55f)),
            Track("Track 1", manager.Transform, Ellipse(OuterRadii), isReversed: true, segment,
                Camera("Track 1 Camera", cameraParent, new Vector3(0f, 44f, -27f), 58f)),
        };
        manager.Set("debugEngine", engines[(int)EngineKind.Debug])
            .Set("electricEngine", engines[(int)EngineKind.Electric])
            .Set("flameThrowerEngine", engines[(int)EngineKind.Flame])
            .Set("rocketEngine", engines[(int)EngineKind.Rocket])
            .Set("trainSystems", tracks);
        return manager;
    }

    /// <summary>Points round an ellipse, anticlockwise seen from above, starting on the +x side.</summary>
    public static List<Vector3> Ellipse(Vector2 radii, int count = 20)
    {
        var points = new List<Vector3>(count);
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * i / count;
            points.Add(new Vector3(radii.X * MathF.Cos(a), 0f, radii.Y * MathF.Sin(a)));
        }
        return points;
    }

    /// <summary>
    /// One track: its spline object (hidden until it opens), a placement point on its south side, and a
    /// rail spawner that lays <see cref="SegmentCount"/> segments over <see cref="SpawnTime"/> seconds.
    /// </summary>
    public static TrainSystem Track(string name, Transform parent, List<Vector3> points, bool isReversed, GameObject segment, VirtualCamera camera)
    {
        var root = new GameObject(name, parent);
        var spline = new GameObject(name + " Spline", root.Transform).AddComponent<Spline>();
        spline.IsClosed = true;
        spline.Points.AddRange(points);

        var south = spline.Evaluate(spline.Project(new Vector3(0f, 0f, -100f)));
        var placement = new GameObject("Engine Placement", root.Transform);
        placement.Transform.SetPositionAndRotation(south.Position, south.Rotation);

        // The rails are the spline's children, so hiding the track hides them too.
        var spawner = new GameObject("Rail Spawner", spline.Transform).AddComponent<RaySegmentSpawner>();
        spawner.Set("raySegmentPrefab", segment)
            .Set("spline", spline)
            .Set("segmentCount", SegmentCount)
            .Set("segmentScale", SegmentScale)
            .Set("totalSpawnTime", SpawnTime);

        return new TrainSystem()
            .Set("Spline", spline)
            .Set("EnginePlacementField", placement.Transform)
            .Set("CameraToActivate", camera)
            .Set("RaySpawner", spawner)
            .Set("IsReversed", isReversed);
    }

    /// <summary>A camera looking down on the main base from the south, waiting at low priority until its track opens.</summary>
    public static VirtualCamera Camera(string name, Transform parent, Vector3 position, float pitch)
    {
        var camera = new GameObject(name, parent).AddComponent<VirtualCamera>();
        camera.Transform.Position = position;
        camera.Transform.Rotation = MathUtil.Euler(pitch, 0f, 0f);
        camera.FieldOfView = 50f;
        camera.Priority = 1;
        return camera;
    }
}
