using System.Numerics;
using Engine;

namespace QuellonTamplate.UIParticle;

/// <summary>
/// Shows 3D effects inside the UI: each plays at its own slot far from the arena, filmed by its own
/// camera into a texture that a UI element shows. Cameras, textures, effects and slots are pooled.
/// </summary>
public class UIParticleManager : GameBehaviour
{
    [Serialized] private GameObject cameraPrefab;
    [Serialized] private List<ParticleData> particleData = new();
    [Serialized] private List<Transform> positions = new();

    private readonly Dictionary<ParticleType, ActiveParticleData> _activeParticlePool = new();
    private readonly Dictionary<ParticleType, ActiveSingleBurstParticleData> _activeSingleBurstParticles = new();
    private CamerePoolController _cameraPoolController;
    private RenderTexturePoolController _renderTexturePoolController;
    private ParticlePoolController _particlePoolController;
    private PositionController _positionController;

    public CamerePoolController CameraPool => _cameraPoolController;
    public RenderTexturePoolController RenderTexturePool => _renderTexturePoolController;
    public ParticlePoolController ParticlePool => _particlePoolController;
    public PositionController Positions => _positionController;

    /// <summary>The live shared setup of a type, or null.</summary>
    public ActiveParticleData SharedSetup(ParticleType type) => _activeParticlePool.GetValueOrDefault(type);

    /// <summary>The burst that stands in the burst table for a type, or null.</summary>
    public ActiveSingleBurstParticleData BurstEntry(ParticleType type) => _activeSingleBurstParticles.GetValueOrDefault(type);

    protected override void OnCreate()
    {
        Transform.Position = new Vector3(-150f, -150f, 0f);
        Setup();
        Config();
    }

    protected override void OnDestroyed()
    {
        // Textures are not objects of the scene; their GPU memory goes with the manager that made them.
        _renderTexturePoolController?.ReleaseAll();
    }

    private void Setup()
    {
        _cameraPoolController = new CamerePoolController();
        _renderTexturePoolController = new RenderTexturePoolController();
        _particlePoolController = new ParticlePoolController();
        _positionController = new PositionController(Transform, this);
    }

    private void Config()
    {
        _cameraPoolController.InitializePool(cameraPrefab, this);
        _renderTexturePoolController.InitializePool();
        _particlePoolController.InitializePool(particleData, this);
    }

    /// <summary>The texture to show: a burst of its own for a single-usage caller, else the type's shared setup.</summary>
    public RenderTexture Activate(ParticleType type, ParticleAdditionData additionData)
    {
        var data = DataOf(type);
        if (data == null)
        {
            Log.Error($"UI particle manager has no particle data for {type}; nothing is shown");
            return null;
        }

        if (additionData.IsSingleUsage)
        {
            var burst = new ActiveSingleBurstParticleData(data.ParticleDuration);
            PrepareParticleSetup(burst, type);
            if (_activeSingleBurstParticles.TryGetValue(type, out var entry)) entry.OderParticles.Add(burst);
            else _activeSingleBurstParticles.Add(type, burst);
            burst.BackToPoolAll += BackToPoolAll;
            return burst.ActiveRenderTexture;
        }

        if (_activeParticlePool.TryGetValue(type, out var shared))
        {
            shared.AddUsage(additionData.VisualElementName);
            return shared.ActiveRenderTexture;
        }

        var setup = new ActiveParticleData();
        PrepareParticleSetup(setup, type);
        setup.AddUsage(additionData.VisualElementName);
        setup.BackToPoolAll += BackToPoolAll;
        _activeParticlePool.Add(type, setup);
        return setup.ActiveRenderTexture;
    }

    public void DeActivate(ParticleType type, ParticleAdditionData particleAdditionData)
    {
        if (!particleAdditionData.IsSingleUsage)
        {
            if (_activeParticlePool.TryGetValue(type, out var shared)) shared.RemoveUsage(particleAdditionData.VisualElementName);
            else Log.Warning(string.Format("Particle pool does not contain {0}", type));
            return;
        }

        // Bookkeeping only: each burst gives its parts back by itself when its time is up.
        if (!_activeSingleBurstParticles.TryGetValue(type, out var entry))
        {
            Log.Warning(string.Format("Particle pool does not contain {0}", type));
            return;
        }
        if (entry.OderParticles.Count > 0) entry.OderParticles.RemoveAt(0);
        else _activeSingleBurstParticles.Remove(type);
    }

    private ParticleData DataOf(ParticleType type)
    {
        if (particleData == null) return null;
        foreach (var data in particleData)
            if (data.particleType == type) return data;
        return null;
    }

    private void PrepareParticleSetup(ActiveParticleBase apd, ParticleType type)
    {
        var data = DataOf(type);
        apd.PositionData = _positionController.GetPosition();
        var slot = apd.PositionData.positionTransform.Position;
        apd.ActiveCamera = _cameraPoolController.GetCamera(data.CameraSize);
        apd.ActiveRenderTexture = _renderTexturePoolController.GetRenderTexture(data.RenderTextureSize.X, data.RenderTextureSize.Y);
        if (data.usesLegacySystem)
        {
            var system = _particlePoolController.GetLegacyParticle(type);
            system.Transform.Position = slot + data.particleOffset;
            apd.ActiveLegacyParticle = system;
            apd.IsLegacyParticle = true;
            system.Play();
        }
        else
        {
            var player = _particlePoolController.GetParticle(type);
            player.Transform.Position = slot + data.particleOffset;
            apd.ActiveParticle = player;
            apd.IsLegacyParticle = false;
            player.Play();
        }
        apd.ActiveCamera.Transform.Position = slot;
        apd.ActiveCamera.TargetTexture = apd.ActiveRenderTexture;
        apd.ParticleType = type;
    }

    private void BackToPoolAll(ActiveParticleBase data)
    {
        // A burst may outlive its scene: the pools went with the manager, so there is nothing to give back.
        if (!this) return;

        if (data.IsLegacyParticle) _particlePoolController.BackToLegacyPool(data.ParticleType, data.ActiveLegacyParticle);
        else _particlePoolController.BackToPool(data.ParticleType, data.ActiveParticle);
        _renderTexturePoolController.BackToPool(data.ActiveRenderTexture);
        _cameraPoolController.BackToPool(data.ActiveCamera);
        // Only the released record leaves the shared table: a burst's end must not orphan a live shared
        // setup of its type, whose camera, texture and effect would then never come back.
        if (_activeParticlePool.TryGetValue(data.ParticleType, out var shared) && ReferenceEquals(shared, data))
            _activeParticlePool.Remove(data.ParticleType);
        _positionController.EmtyPosition(data.PositionData);
    }
}
