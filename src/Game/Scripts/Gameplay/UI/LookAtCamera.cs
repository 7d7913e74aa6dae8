using System.Numerics;
using Engine;

/// <summary>Keeps a world-space label or bar parallel to the screen.</summary>
public class LookAtCamera : GameBehaviour
{
    // Every bar and label of a crowd turns to the same camera direction in a frame: the rotation made for
    // the last direction seen is kept (per thread, as worlds of parallel tests run on threads of their own).
    [ThreadStatic] private static Vector3 _lastForward;
    [ThreadStatic] private static Quaternion _lastRotation;
    [ThreadStatic] private static bool _hasLast;

    protected override void OnUpdate()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var forward = camera.Transform.Forward;
        if (!_hasLast || !SameBits(forward, _lastForward))
        {
            _lastRotation = MathUtil.LookRotation(forward);
            _lastForward = forward;
            _hasLast = true;
        }
        Transform.Rotation = _lastRotation;
    }

    // Bit for bit, so a direction kept is exactly the one the rotation was made from, signed zeros included.
    private static bool SameBits(Vector3 a, Vector3 b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
           && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
           && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
}
