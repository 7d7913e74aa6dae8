namespace Engine;

/// <summary>The haptics library's preset patterns, by their number.</summary>
public enum HapticPreset
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    RigidImpact = 7,
    SoftImpact = 8,
}

/// <summary>What plays a preset: a vibration motor, nothing, or a recorder.</summary>
public interface IHapticsBackend
{
    void Initialize();
    void SetEnabled(bool enabled);
    void Play(HapticPreset preset);
}

/// <summary>Desktops have no vibration motor: presets play as nothing.</summary>
public sealed class NullHaptics : IHapticsBackend
{
    public void Initialize() { }
    public void SetEnabled(bool enabled) { }
    public void Play(HapticPreset preset) { }
}

/// <summary>Remembers what was asked of it, for tests.</summary>
public sealed class RecordingHaptics : IHapticsBackend
{
    private readonly List<HapticPreset> _played = new();
    public bool Initialized { get; private set; }
    public bool IsEnabled { get; private set; }
    public IReadOnlyList<HapticPreset> Played => _played;

    public void Initialize() => Initialized = true;
    public void SetEnabled(bool enabled) => IsEnabled = enabled;

    /// <summary>Presets played while switched off are not felt, and not recorded.</summary>
    public void Play(HapticPreset preset)
    {
        if (Initialized && IsEnabled) _played.Add(preset);
    }
}

/// <summary>The running world's haptics library, for game code.</summary>
public static class Haptics
{
    public static void Initialize() => World.Required.Haptics.Initialize();
    public static void SetEnabled(bool enabled) => World.Required.Haptics.SetEnabled(enabled);
    public static void Play(HapticPreset preset) => World.Required.Haptics.Play(preset);
}
