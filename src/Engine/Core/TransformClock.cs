namespace Engine;

/// <summary>
/// The count of pose and hierarchy changes of one world's transforms, which stamps each change. A kept
/// matrix is compared only with the stamps of its own hierarchy, and a hierarchy lives in one world, so
/// each world keeps its own count: worlds stepped on threads of their own (tests run side by side) never
/// share one, and a world is stepped by one thread at a time, so the count needs no interlocked step,
/// which a crowd's thousands of limb writes a frame would each pay for.
/// </summary>
internal sealed class TransformClock
{
    internal long Now;
}
