using System.Numerics;
using Engine;

/// <summary>Keeps a world-space label or bar parallel to the screen.</summary>
public class LookAtCamera : GameBehaviour
{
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
        // The camera keeps the rotation made for the way it looks until it moves, so a crowd's labels share one.
        var facing = camera.FacingRotation;

        var transform = Transform;
        var parent = transform.Parent;
        var under = parent != null ? parent.Rotation : Quaternion.Identity;
        if (_turned && SameBits(facing, _turnedTo) && (parent != null) == _turnedUnderParent
            && SameBits(under, _turnedUnder) && transform.LocalRotation == _turnedLocal)
            return;

        transform.Rotation = facing;
        _turned = true;
        _turnedTo = facing;
        _turnedUnder = under;
        _turnedUnderParent = parent != null;
        _turnedLocal = transform.LocalRotation;
    }

    // Bit for bit, so a rotation kept is exactly the one turned to, signed zeros included.
    private static bool SameBits(Quaternion a, Quaternion b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
           && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
           && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
           && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);
}
