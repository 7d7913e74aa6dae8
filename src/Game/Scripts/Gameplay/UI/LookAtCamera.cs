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

    // What this label turned to last, under which parent rotation, and the local rotation that left it
    // with: while all three still hold, turning it again would work out the same local rotation and
    // change nothing, so a still camera over a crowd walking straight costs one parent lookup per label.
    private bool _turned;
    private Quaternion _turnedTo, _turnedUnder, _turnedLocal;
    private bool _turnedUnderParent;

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

        var transform = Transform;
        var parent = transform.Parent;
        var under = parent != null ? parent.Rotation : Quaternion.Identity;
        if (_turned && SameBits(_lastRotation, _turnedTo) && (parent != null) == _turnedUnderParent
            && SameBits(under, _turnedUnder) && transform.LocalRotation == _turnedLocal)
            return;

        transform.Rotation = _lastRotation;
        _turned = true;
        _turnedTo = _lastRotation;
        _turnedUnder = under;
        _turnedUnderParent = parent != null;
        _turnedLocal = transform.LocalRotation;
    }

    // Bit for bit, so a direction kept is exactly the one the rotation was made from, signed zeros included.
    private static bool SameBits(Vector3 a, Vector3 b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
           && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
           && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
           && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
           && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
           && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);
}
