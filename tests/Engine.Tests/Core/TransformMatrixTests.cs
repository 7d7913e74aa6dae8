/*
 * Checks that the world matrix a transform keeps between reads is dropped when it must be and kept
 * when it may be. Each test builds a small hierarchy under a HeadlessHost, reads LocalToWorld so
 * that a matrix is kept, changes something, and compares the next read with MultipliedOut, which
 * works the product out from the local poses and uses no kept matrix. The first read matters:
 * without it nothing stale could show. Templates and their copies, the move queued for the
 * physics, and worlds running on separate threads are covered the same way.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

/// <summary>
/// Transforms keep their world matrices between reads; whatever changes on the way up to the root,
/// a read must give exactly what multiplying the local poses out afresh gives.
/// </summary>
public class TransformMatrixTests
{
    /// <summary>
    /// Each string is both the test's display text and the key of a switch case below; one without
    /// a matching case ends in the ArgumentException.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "own local position", "own local rotation", "own local scale", "own world position", "own world rotation",
        "parent's local position", "grandparent's rotation", "grandparent's scale",
        "reparented keeping its world pose", "reparented keeping its local pose", "parent detached from grandparent",
        "grandparent moved after the parent was read",
        "own world rotation set to where it already is, then the parent turned",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_read_after_a_change_up_the_hierarchy_matches_the_poses_multiplied_out(string change)
    {
        using var host = new HeadlessHost();
        var grandparent = new GameObject("grandparent").Transform;
        var parent = new GameObject("parent", grandparent).Transform;
        var child = new GameObject("child", parent).Transform;
        var other = new GameObject("other").Transform;
        grandparent.LocalPosition = new Vector3(1f, 2f, 3f);
        grandparent.LocalRotation = MathUtil.Euler(10f, 20f, 30f);
        parent.LocalPosition = new Vector3(0f, 1f, 0.5f);
        // A scale along one axis only makes the order of multiplication count: a child turned
        // beneath it gets a sheared world matrix, which one position, rotation and scale could not
        // describe.
        parent.LocalScale = new Vector3(2f, 1f, 1f);
        child.LocalPosition = new Vector3(0.3f, 0f, -1f);
        other.LocalPosition = new Vector3(-5f, 0f, 4f);
        other.LocalRotation = MathUtil.Euler(0f, 90f, 0f);
        // Read once, so every matrix on the way is kept before the change.
        _ = child.LocalToWorld;
        _ = parent.LocalToWorld;

        switch (change)
        {
            case "own local position": child.LocalPosition = new Vector3(4f, 0f, 0f); break;
            case "own local rotation": child.LocalRotation = MathUtil.Euler(0f, 45f, 0f); break;
            case "own local scale": child.LocalScale = new Vector3(0.5f); break;
            case "own world position": child.Position = new Vector3(7f, 1f, 2f); break;
            case "own world rotation": child.Rotation = MathUtil.Euler(5f, 60f, 0f); break;
            case "parent's local position": parent.LocalPosition = new Vector3(2f, 0f, 0f); break;
            case "grandparent's rotation": grandparent.LocalRotation = MathUtil.Euler(0f, -70f, 15f); break;
            case "grandparent's scale": grandparent.LocalScale = new Vector3(3f); break;
            case "reparented keeping its world pose": child.SetParent(other, true); break;
            case "reparented keeping its local pose": child.SetParent(other, false); break;
            // The parent keeps its local pose as a root, so the child's world matrix loses the
            // grandparent's share although nothing on the child itself was written.
            case "parent detached from grandparent": parent.SetParent(null, false); break;
            case "grandparent moved after the parent was read":
                grandparent.LocalPosition = new Vector3(0f, 9f, 0f);
                // Reading only the parent brings its matrix up to date while the child's still
                // dates from before the move. The second move, to -9, must then reach both, so
                // neither may take the parent's fresh read as a sign that the child is current.
                _ = parent.LocalToWorld;
                grandparent.LocalPosition = new Vector3(0f, -9f, 0f);
                break;
            case "own world rotation set to where it already is, then the parent turned":
                // Writing the rotation back changes nothing in the world pose, yet the child must
                // still follow when the parent turns afterwards.
                child.Rotation = child.Rotation;
                _ = child.LocalToWorld;
                parent.LocalRotation = MathUtil.Euler(0f, 30f, 0f);
                child.Rotation = MathUtil.Euler(5f, 60f, 0f);
                child.Rotation = MathUtil.Euler(5f, 60f, 0f); // the second write works out to the local rotation it has
                break;
            default: throw new ArgumentException(change);
        }

        Assert.Equal(MultipliedOut(child), child.LocalToWorld);
        Assert.Equal(MultipliedOut(parent), parent.LocalToWorld);
        // Position is checked on its own, against the local position carried through the parent's
        // matrix; a root has no parent and is measured against the identity.
        Assert.Equal(Vector3.Transform(child.LocalPosition, child.Parent?.LocalToWorld ?? Matrix4x4.Identity), child.Position);
    }

    [Fact]
    public void Templates_instantiated_from_one_another_keep_their_own_matrices()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("template");
        var part = new GameObject("part", template.Transform).Transform;
        part.LocalPosition = new Vector3(0f, 1f, 0f);
        _ = part.LocalToWorld;

        // The template's part has a kept matrix by now. The copy's part must not answer with it:
        // local (0, 1, 0) under a root at (5, 0, 0) gives (5, 1, 0), while the template's own part
        // stays at (0, 1, 0).
        var copy = EngineObject.Instantiate(template, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        var copiedPart = copy.Transform.Find("part");

        Assert.Equal(new Vector3(5f, 1f, 0f), copiedPart.Position);
        Assert.Equal(MultipliedOut(copiedPart), copiedPart.LocalToWorld);
        Assert.Equal(new Vector3(0f, 1f, 0f), part.Position);
    }

    [Theory]
    [InlineData(false, false)] // a root turned to the rotation it already has
    [InlineData(true, false)]  // a label under a turning enemy, turned to the camera's rotation again
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Turning_to_the_rotation_already_held_tells_the_physics_nothing_and_another_rotation_does(bool underParent, bool turnElsewhere)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("enemy").Transform;
        parent.Rotation = MathUtil.Euler(0f, 37f, 0f);
        var turned = underParent ? new GameObject("label", parent).Transform : parent;
        var box = turned.GameObject.AddComponent<BoxCollider>();
        var rotation = MathUtil.Euler(20f, 140f, 0f);
        turned.Rotation = rotation;
        host.Step(); // the step takes the move in
        // The flag has to be down before the second turn, or the check after it could be seeing
        // the first one.
        Assert.False(turned.moveQueued);
        var before = turned.LocalToWorld;

        var next = turnElsewhere ? MathUtil.Euler(0f, 10f, 0f) : rotation;
        turned.Rotation = next;

        Assert.Equal(turnElsewhere, turned.moveQueued);
        // Compared without tolerance: working the local rotation out again from the same world
        // rotation must not shift the matrix even by a rounding error.
        if (!turnElsewhere) Assert.Equal(before, turned.LocalToWorld);
        Assert.Equal(MultipliedOut(turned), turned.LocalToWorld);
        // The dot product of two unit quaternions is 1 when they are equal, so this allows
        // rounding only. It guards against a turn being skipped that was really needed.
        Assert.True(Quaternion.Dot(Quaternion.Normalize(next), turned.Rotation) > 0.99999f);
        host.Step();
        Assert.Equal(MultipliedOut(turned).Translation, box.Bounds.Center);
    }

    [Fact]
    public void Worlds_changing_their_transforms_side_by_side_on_threads_of_their_own_keep_every_matrix_right()
    {
        // Each world counts its own changes; a count shared between threads without care would lose steps,
        // and a kept matrix would then outlive the change that should have dropped it.
        const int worlds = 4, rounds = 20000;
        // Holds the threads until all four have built their world, so that their rounds overlap
        // instead of running one after another.
        var start = new Barrier(worlds);
        var wrongReads = new int[worlds];
        var threads = Enumerable.Range(0, worlds).Select(w => new Thread(() =>
        {
            using var host = new HeadlessHost();
            var parent = new GameObject("parent").Transform;
            var child = new GameObject("child", parent).Transform;
            if (!start.SignalAndWait(TimeSpan.FromSeconds(30))) wrongReads[w] = -1; // the others never came
            for (int i = 0; i < rounds; i++)
            {
                // Even rounds change the parent and odd ones the child itself, so the kept matrix
                // has to be dropped for both reasons in turn.
                if (i % 2 == 0) parent.LocalPosition = new Vector3(i, w, 0f);
                else child.LocalRotation = MathUtil.Euler(0f, i % 360, 0f);
                // A thread writes only its own slot, so the counts need no lock; Join below makes
                // them visible to the asserting thread.
                if (child.LocalToWorld != MultipliedOut(child)) wrongReads[w]++;
            }
        })).ToList();

        threads.ForEach(t => t.Start());
        threads.ForEach(t => Assert.True(t.Join(TimeSpan.FromSeconds(60)), "a world's thread to finish its rounds"));

        Assert.Equal(new int[worlds], wrongReads);
    }

    /// <summary>The world matrix as scale, rotation and translation of each level, from the transform up.</summary>
    private static Matrix4x4 MultipliedOut(Transform t)
    {
        // System.Numerics treats vectors as rows, so the matrix applied first stands on the left:
        // scale, rotation, translation of the transform itself, then those of its parent, and so
        // on to the root. For a part at (0, 1, 0) under a root at (5, 0, 0) the translation comes
        // to (5, 1, 0).
        var m = Matrix4x4.Identity;
        for (var p = t; p != null; p = p.Parent)
            m *= Matrix4x4.CreateScale(p.LocalScale) * Matrix4x4.CreateFromQuaternion(p.LocalRotation) * Matrix4x4.CreateTranslation(p.LocalPosition);
        return m;
    }
}
