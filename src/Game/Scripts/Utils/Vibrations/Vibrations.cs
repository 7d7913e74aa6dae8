/*
 * Forwards fixed presets to HapticManager.Haptic, which plays them. The library is initialised and
 * enabled in HapticManager.OnCreate, not here, so these shortcuts count on that component having
 * been created first.
 */
using Engine;

namespace Utilities.Vibrations;

/// <summary>One named shortcut per haptic preset.</summary>
public static class Vibrations
{
    public static void Failure() => HapticManager.Haptic(HapticPreset.Failure);
    public static void Heavy() => HapticManager.Haptic(HapticPreset.HeavyImpact);
    public static void Light() => HapticManager.Haptic(HapticPreset.LightImpact);
    public static void Warning() => HapticManager.Haptic(HapticPreset.Warning);
    /// <summary>
    /// CamerasManager.ShakeCamera plays this preset directly, so changing it here leaves the camera
    /// shake as it is.
    /// </summary>
    public static void Medium() => HapticManager.Haptic(HapticPreset.MediumImpact);
    public static void Soft() => HapticManager.Haptic(HapticPreset.SoftImpact);
    public static void Rigid() => HapticManager.Haptic(HapticPreset.RigidImpact);
    public static void Succes() => HapticManager.Haptic(HapticPreset.Success);
    public static void Selection() => HapticManager.Haptic(HapticPreset.Selection);
}
