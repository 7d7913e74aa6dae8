/*
 * Changes a small tree of objects in many ways and checks that ActiveInHierarchy agrees with an
 * answer worked out afresh from each object's own switch and those of its ancestors. The
 * table-driven test applies one named change, then compares every object it has gathered, copies
 * and late additions included. The other test looks at the consequence: a behaviour stops updating
 * while an ancestor is off and resumes when it comes back on.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

/// <summary>
/// Objects keep whether they are active in the hierarchy instead of walking up to their roots at every
/// question; whatever changes, the kept answer must be what the walk up gives.
/// </summary>
public class ActiveInHierarchyTests
{
    /// <summary>
    /// Each name selects a case of the switch in the test below; a name without a case throws, so
    /// the two must be kept in step.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "root switched off", "root switched off and on again", "middle switched off", "middle off then root off then middle on",
        "leaf switched off", "moved under a switched-off object", "moved under a switched-off object and back",
        "switched-off branch moved under another root", "detached from a switched-off parent",
        "copied with a switched-off middle", "copied under a switched-off parent", "made under a switched-off parent",
        "middle destroyed",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_object_answers_as_the_walk_up_its_hierarchy_does(string change)
    {
        using var host = new HeadlessHost();
        // A chain of three, root over middle over leaf, beside a separate root to move branches
        // under.
        var root = new GameObject("root");
        var middle = new GameObject("middle", root.Transform);
        var leaf = new GameObject("leaf", middle.Transform);
        var other = new GameObject("other");
        // Only objects in this list are compared, so a case that makes new ones must add them.
        var all = new List<GameObject> { root, middle, leaf, other };

        switch (change)
        {
            case "root switched off": root.SetActive(false); break;
            case "root switched off and on again": root.SetActive(false); root.SetActive(true); break;
            case "middle switched off": middle.SetActive(false); break;
            // Middle comes back on under a root that is off, so its own switch says on while it
            // and leaf must still answer false.
            case "middle off then root off then middle on": middle.SetActive(false); root.SetActive(false); middle.SetActive(true); break;
            case "leaf switched off": leaf.SetActive(false); break;
            case "moved under a switched-off object": other.SetActive(false); middle.Transform.SetParent(other.Transform); break;
            case "moved under a switched-off object and back":
                other.SetActive(false);
                middle.Transform.SetParent(other.Transform);
                middle.Transform.SetParent(root.Transform, false);
                break;
            case "switched-off branch moved under another root": middle.SetActive(false); middle.Transform.SetParent(other.Transform); break;
            // Middle's own switch was never touched, so once free of root it and leaf must answer
            // true again.
            case "detached from a switched-off parent": root.SetActive(false); middle.Transform.DetachFromParent(); break;
            case "copied with a switched-off middle":
                middle.SetActive(false);
                // The whole copy is added, not just its top, because the copied leaf has to take
                // account of the copied middle being off.
                all.AddRange(Hierarchy(EngineObject.Instantiate(root, Vector3.Zero, Quaternion.Identity)));
                break;
            case "copied under a switched-off parent":
                other.SetActive(false);
                all.AddRange(Hierarchy(EngineObject.Instantiate(root, Vector3.Zero, Quaternion.Identity, other.Transform)));
                break;
            case "made under a switched-off parent":
                middle.SetActive(false);
                // The direct parent's own switch is on; only the grandparent is off, so looking
                // one level up would give the wrong answer.
                all.Add(new GameObject("late", leaf.Transform));
                break;
            case "middle destroyed":
                EngineObject.DestroyImmediate(middle);
                break;
            default: throw new ArgumentException(change);
        }

        foreach (var go in all)
            Assert.True(WalkedUp(go) == go.ActiveInHierarchy, $"{go.Name}: kept {go.ActiveInHierarchy}, walked {WalkedUp(go)}");
    }

    [Fact]
    public void Behaviours_below_a_switched_off_object_stop_and_start_again_with_it()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        // Leaf sits two levels below root, so switching root has to reach past the middle object
        // to the behaviour.
        var leaf = new GameObject("leaf", new GameObject("middle", root.Transform).Transform);
        var counter = leaf.AddComponent<UpdateCounter>();
        host.Step(2);
        root.SetActive(false);
        // Three steps while off add nothing to the two counted; the two after switching on bring
        // the count to four, with no catching up.
        host.Step(3);
        Assert.Equal(2, counter.Updates);
        Assert.False(counter.IsActiveAndEnabled);
        root.SetActive(true);
        host.Step(2);
        Assert.Equal(4, counter.Updates);
        Assert.True(counter.IsActiveAndEnabled);
    }

    // What the object's own and its ancestors' switches say, with nothing kept.
    private static bool WalkedUp(GameObject go)
    {
        // Destroyed objects stay in the list, and one that compares equal to null is expected to
        // answer false.
        if (go == null) return false;
        // Starts at the object itself and ends above its root; a single switch that is off
        // anywhere on the way decides the answer.
        for (var t = go.Transform; t != null; t = t.Parent)
            if (!t.GameObject.ActiveSelf) return false;
        return true;
    }

    /// <summary>
    /// Yields the object, then each child's branch in turn, parents before their children.
    /// </summary>
    private static IEnumerable<GameObject> Hierarchy(GameObject go)
    {
        yield return go;
        foreach (var child in go.Transform.Children)
            foreach (var below in Hierarchy(child.GameObject)) yield return below;
    }

    private sealed class UpdateCounter : GameBehaviour
    {
        public int Updates;
        protected internal override void OnUpdate() => Updates++;
    }
}
