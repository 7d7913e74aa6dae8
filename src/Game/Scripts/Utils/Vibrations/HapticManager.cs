using Engine;

namespace Utilities.Vibrations;

/// <summary>Wakes the haptics library up; presets are then played through <see cref="Haptic"/>.</summary>
public class HapticManager : GameBehaviour
{
    protected override void OnCreate()
    {
        Haptics.Initialize();
        Haptics.SetEnabled(true);
    }

    public static void Haptic(HapticPreset preset)
    {
        Haptics.Play(preset);
    }
}
