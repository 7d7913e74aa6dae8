namespace Engine;

/// <summary>
/// A behaviour's place in the per-frame or the after-frame pass. A behaviour holds its place in the world's
/// list of behaviours itself, so each pass keeps its own entries; only behaviours whose type has the
/// callback get one, so a pass never walks the many that would do nothing.
/// </summary>
internal sealed class FramePassEntry : IEnrolled
{
    internal readonly GameBehaviour Behaviour;

    internal FramePassEntry(GameBehaviour behaviour) => Behaviour = behaviour;

    int IEnrolled.EnrolmentSlot { get; set; }
}
