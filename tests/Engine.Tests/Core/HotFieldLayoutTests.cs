using Engine;
using TestSupport;

namespace Engine.Tests.Core;

/// <summary>
/// Where the fields a crowd's frame reads of every limb and object lie: a thousand enemies outgrow the
/// caches, so the lines each read touches count as much as its instructions.
/// </summary>
public class HotFieldLayoutTests
{
    // What an animator's write of a limb, a label's turn and a change's stamp read and write.
    private static readonly string[] PoseFields =
    {
        "destroyed", "collidersBelow", "parentInternal", "physicsWatcher", "_clock", "_changedAt", "moveQueued",
        "_localPosition", "_localRotation", "_localScale",
    };

    [Fact]
    public void What_a_pose_write_touches_lies_within_two_cache_lines_ahead_of_the_kept_matrices()
    {
        using var host = new HeadlessHost();
        var transform = new GameObject("limb").Transform;

        var pose = PoseFields.Select(name => FieldPlace.Of(transform, name)).ToList();
        int first = pose.Min(f => f.Offset), end = pose.Max(f => f.Offset + f.Size);
        var seldom = FieldPlace.Of(transform, "_seldom");

        Assert.True(end - first <= 128, $"the pose spans {end - first} bytes, from {first} to {end}");
        Assert.True(seldom.Offset >= end, $"the kept matrices start at {seldom.Offset}, inside the pose ending at {end}");
    }

    [Fact]
    public void Whether_an_object_takes_part_is_read_from_one_aligned_word_beside_its_destroyed_flag()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("part");

        // destroyed, activeUpward and isTemplate: all that asking an object whether it is active reads.
        var read = new[] { "destroyed", "activeUpward", "isTemplate" }.Select(name => FieldPlace.Of(go, name)).ToList();
        int first = read.Min(f => f.Offset), end = read.Max(f => f.Offset + f.Size);

        // Objects start on eight bytes and cache lines on sixty-four, so one aligned word never spans two lines.
        Assert.True(first / 8 == (end - 1) / 8, $"the activity is read from bytes {first} to {end}");
    }
}
