namespace Engine;

/// <summary>
/// A member that can also be in lists kept by lane (see <see cref="EnrolmentList{T}(int)"/>), one slot per lane:
/// a behaviour is in the world's list of behaviours and in the per-frame and after-frame passes.
/// </summary>
internal interface IEnrolledInLanes : IEnrolled
{
    int GetLaneSlot(int lane);
    void SetLaneSlot(int lane, int slot);
}
