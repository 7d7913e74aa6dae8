using CommonComponents;
using Engine;
using Engine.Injection;
using Trains;

/// <summary>
/// One track of the arena: its curve, where engines are put on it, its camera and its rails. It stays
/// hidden until its first engine comes; then the view turns to it, the rails drop in, and the engine runs.
/// </summary>
[Serializable]
public class TrainSystem
{
    private const float OpeningSettleSeconds = 0.33f;
    private const float EngineStartSeconds = 0.25f;
    private const float WagonIntervalSeconds = 0.15f;

    [field: Serialized] public Spline Spline { get; private set; }
    [field: Serialized] public Transform EnginePlacementField { get; private set; }
    [field: Serialized] public VirtualCamera CameraToActivate { get; private set; }
    [field: Serialized] public RaySegmentSpawner RaySpawner { get; private set; }
    [field: Serialized] public bool IsReversed { get; private set; }
    private IObjectResolver _resolver;
    public List<TrainEngine> EngineInstances { get; private set; } = new();
    private bool _hasOpened;
    private CamerasManager _camerasManager;
    // Placements end with the scene that owns the track.
    private CancellationToken _lifetime;

    public void Initialize(IObjectResolver resolver, CamerasManager camerasManager, CancellationToken lifetime = default)
    {
        _resolver = resolver;
        _camerasManager = camerasManager;
        _lifetime = lifetime;
    }

    public async Task AddEngineToSystem(TrainEngine enginePrefab, int wagonCount)
    {
        Spline.GameObject.SetActive(true);
        if (!_hasOpened)
        {
            _camerasManager.ChangeActivePlayerCamera(CameraToActivate);
            await RaySpawner.SpawnSegments();
            await GameTasks.Delay(OpeningSettleSeconds, _lifetime);
            _hasOpened = true;
        }

        double startPercent = EngineInstances.Count == 0
            ? Spline.Project(EnginePlacementField.Position)
            : (Spline.Project(EngineInstances[0].Transform.Position) + 0.5) % 1.0;

        var engine = EngineObject.Instantiate(enginePrefab, EnginePlacementField.Position, EnginePlacementField.Rotation, EnginePlacementField);
        _resolver.Inject(engine);
        engine.SetSplineComputer(Spline, IsReversed, startPercent);
        EngineInstances.Add(engine);
        await GameTasks.Delay(EngineStartSeconds, _lifetime);

        for (int i = 0; i < wagonCount; i++)
        {
            engine.SpawnWagon();
            await GameTasks.Delay(WagonIntervalSeconds, _lifetime);
        }
    }

    public void Disable()
    {
        Spline.GameObject.SetActive(false);
        foreach (var engine in EngineInstances)
        {
            if (engine != null) engine.GameObject.SetActive(false);
        }
    }
}
