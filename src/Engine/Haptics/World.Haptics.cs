namespace Engine;

public sealed partial class World
{
    /// <summary>The haptics backend; nothing by default (desktop), a recorder in tests.</summary>
    public IHapticsBackend Haptics { get; set; } = new NullHaptics();
}
