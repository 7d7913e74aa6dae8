/*
 * Lends cameras out and takes them back, so a new one is instantiated only when none is idle.
 * InitializePool must run first, because it supplies the prefab and the parent for new cameras.
 */
using Engine;

namespace QuellonTamplate.UIParticle;

// The cameras that film UI effects; idle ones wait switched off under the manager.
public class CamerePoolController
{
    private GameObject _cameraPrefab;
    private readonly List<Camera> _cameraPool = new();
    private UIParticleManager _particleManager;

    public int IdleCount => _cameraPool.Count;

    public void InitializePool(GameObject cameraPrefab, UIParticleManager particleManager)
    {
        _cameraPrefab = cameraPrefab;
        _particleManager = particleManager;
        _cameraPool.Clear();
    }

    public Camera GetCamera(float cameraSize)
    {
        Camera camera;
        if (_cameraPool.Count > 0)
        {
            camera = _cameraPool[0];
            _cameraPool.RemoveAt(0);
        }
        else
        {
            var copy = EngineObject.Instantiate(_cameraPrefab, _particleManager.Transform, worldPositionStays: true);
            camera = copy.GetComponent<Camera>();
        }
        // Set on each loan, since a reused camera still carries the size of its last effect.
        camera.OrthographicSize = cameraSize;
        camera.GameObject.SetActive(true);
        return camera;
    }

    /// <summary>
    /// A camera must come back once per loan; a second entry in the list would lend it to two
    /// effects.
    /// </summary>
    public void BackToPool(Camera camera)
    {
        _cameraPool.Add(camera);
        camera.GameObject.SetActive(false);
    }
}
