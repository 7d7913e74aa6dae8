using System.Collections;
using System.Numerics;
using Engine;
using Utilities.Vibrations;

namespace CommonComponents;

/// <summary>
/// Decides which virtual camera shows the game: the active player camera sits at priority 10, every
/// camera it replaced at 1. Pans only lend the view for a while; the active camera stays the one the
/// last opened track chose.
/// </summary>
public class CamerasManager : GameBehaviour
{
    private const int ShownPriority = 10;
    private const int HiddenPriority = 1;
    private const float DefaultPanInterval = 3.0f;
    private const float LensTweenDuration = 0.5f;

    public VirtualCamera ActivePlayerCam { get; private set; }

    [Serialized] private VirtualCamera defaultCamera;

    private FeedbackPlayer _feedbacks;

    protected override void OnCreate()
    {
        if (defaultCamera != null) ChangeActivePlayerCamera(defaultCamera);
        else Log.Error("CamerasManager: no default camera to start the game with");
        _feedbacks = GetComponent<FeedbackPlayer>();
    }

    public void ChangeActivePlayerCamera(VirtualCamera camera)
    {
        if (ActivePlayerCam != null) ActivePlayerCam.Priority = HiddenPriority;
        ActivePlayerCam = camera;
        camera.Priority = ShownPriority;
    }

    /// <summary>Lends the view to <paramref name="camera"/>; the active player camera stays the same.</summary>
    public void EnableCamera(VirtualCamera camera)
    {
        ActivePlayerCam.Priority = HiddenPriority;
        camera.Priority = ShownPriority;
    }

    public void DisableCamera(VirtualCamera camera)
    {
        camera.Priority = HiddenPriority;
        ActivePlayerCam.Priority = ShownPriority;
    }

    public void PanCameraCoroutineCaller(VirtualCamera cam) => StartRoutine(PanCamera(cam, DefaultPanInterval));

    public void PanCameraCoroutineCaller(VirtualCamera cam, float interval) => StartRoutine(PanCamera(cam, interval));

    public IEnumerator PanCamera(VirtualCamera camera, float interval)
    {
        EnableCamera(camera);
        yield return new WaitForGameSeconds(interval);
        DisableCamera(camera);
    }

    public void ShakeCamera()
    {
        HapticManager.Haptic(HapticPreset.MediumImpact);
        if (_feedbacks != null) _feedbacks.Play();
        else Log.Warning("CamerasManager: no feedback player to shake the camera with");
    }

    /// <summary>Moves the active camera to <paramref name="pos"/> over <paramref name="speed"/> seconds; done when that time has passed.</summary>
    public async Task MoveCameraToPos(Vector3 pos, float speed)
    {
        Tween.Move(ActivePlayerCam.Transform, pos, speed);
        await GameTasks.Delay(speed);
    }

    /// <summary>Tweens the lens towards <paramref name="newLensSize"/>; the value lands on whichever camera is active as it plays.</summary>
    public void ToggleLensSize(float newLensSize)
    {
        var sequence = Tween.Sequence();
        sequence.Append(Tween.Float(ActivePlayerCam.LensSize, newLensSize, LensTweenDuration, value => ActivePlayerCam.LensSize = value)
            .SetEase(Ease.OutBack));
    }
}
