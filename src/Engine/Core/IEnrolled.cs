namespace Engine;

/// <summary>
/// Something an <see cref="EnrolmentList{T}"/> can hold. The list keeps the member's slot on the member,
/// which is what makes removal O(1); a member belongs to one list at a time (per lane, see <see cref="IEnrolledInLanes"/>).
/// </summary>
internal interface IEnrolled
{
    /// <summary>The list's own bookkeeping: 0 when in no list. Nothing else writes it.</summary>
    int EnrolmentSlot { get; set; }
}
