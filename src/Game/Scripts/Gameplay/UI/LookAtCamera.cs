using Engine;

/// <summary>Keeps a world-space label or bar parallel to the screen.</summary>
public class LookAtCamera : GameBehaviour
{
    protected override void OnUpdate()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        Transform.Rotation = MathUtil.LookRotation(camera.Transform.Forward);
    }
}
