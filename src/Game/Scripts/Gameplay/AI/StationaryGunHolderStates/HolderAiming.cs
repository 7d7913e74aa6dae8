using System.Numerics;
using Engine;

/// <summary>How a gun holder turns its weapon: yaw only, at 360 degrees per second, leaving errors of up to 5 degrees alone.</summary>
internal static class HolderAiming
{
    public const float TurnSpeed = 360f;

    /// <summary>Turns the weapon towards <paramref name="target"/>; true while it is still turning this frame.</summary>
    public static bool Turn(Transform weapon, Vector3 target, float threshold)
    {
        var direction = MathUtil.Normalized(target - weapon.Position);
        float wanted = MathUtil.Wrap360(MathUtil.ToEuler(MathUtil.LookRotation(direction, Vector3.UnitY)).Y);
        float current = MathUtil.Wrap360(MathUtil.ToEuler(weapon.Rotation).Y);
        float error = MathUtil.Wrap360(wanted - current);
        if (error > 180f) error -= 360f;
        if (MathF.Abs(error) <= threshold) return false;

        float step = TurnSpeed * Time.DeltaTime;
        float yaw = error > -step && error < step ? wanted : current + step * MathF.Sign(error);
        weapon.Rotation = MathUtil.Euler(0f, yaw, 0f);
        return true;
    }
}
