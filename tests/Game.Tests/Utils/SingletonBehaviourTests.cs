/*
 * Checks how SingletonBehaviour picks, replaces and refuses the instance it keeps for a type. Each
 * test hands Scene a callback that creates the objects; by the time Scene returns the callback has
 * run and one step has passed. Tests that destroy something, or expect a duplicate to be removed,
 * step again before they look.
 */
using Engine;
using Utilities;

namespace Game.Tests.Utils;

public class SingletonBehaviourTests
{
    // Each test owns its singleton type: the kept instance is static and would leak between tests.
    private sealed class Director : SingletonBehaviour<Director> { }
    private sealed class Jukebox : SingletonBehaviour<Jukebox> { }
    /// <summary>
    /// Extended is static and never reset, so the expected count of 1 holds only while a single
    /// test creates a single Counted.
    /// </summary>
    private sealed class Counted : SingletonBehaviour<Counted>
    {
        public static int Extended;
        protected override void OnCreate()
        {
            base.OnCreate();
            Extended++;
        }
    }
    private sealed class Probe : GameBehaviour { }
    /// <summary>
    /// The type argument names Probe instead of the class itself, so Mismatched.Instance reads the
    /// slot belonging to SingletonBehaviour&lt;Probe&gt;.
    /// </summary>
    private sealed class Mismatched : SingletonBehaviour<Probe> { }

    private static HeadlessHost Scene(Action build)
    {
        var host = new HeadlessHost(new World(seed: 1));
        host.World.Scenes.Register(0, "Yard", _ => build());
        host.World.Boot(0);
        host.Step();
        return host;
    }

    [Fact]
    public void Of_two_in_one_scene_the_first_created_stays_and_the_other_object_is_destroyed()
    {
        Director first = null, second = null;
        GameObject secondObject = null;
        using var host = Scene(() =>
        {
            first = new GameObject("A").AddComponent<Director>();
            secondObject = new GameObject("B");
            second = secondObject.AddComponent<Director>();
        });
        host.Step();

        Assert.Same(first, Director.Instance);
        Assert.True(first != null);
        // The variable was assigned a component, so this passes through the engine's own equality,
        // where a destroyed object equals null. Assert.Null compares plain references and would
        // fail here.
        Assert.True(second == null);
        Assert.True(secondObject == null);
    }

    [Fact]
    public void When_the_kept_object_is_destroyed_the_next_one_created_takes_its_place()
    {
        Jukebox first = null;
        using var host = Scene(() => first = new GameObject("A").AddComponent<Jukebox>());
        EngineObject.Destroy(first.GameObject);
        host.Step();

        var next = new GameObject("B").AddComponent<Jukebox>();
        host.Step();

        Assert.Same(next, Jukebox.Instance);
        Assert.True(next != null);
    }

    [Fact]
    public void A_derived_creation_step_still_runs_after_the_base_one()
    {
        using var host = Scene(() => new GameObject("A").AddComponent<Counted>());

        Assert.Equal(1, Counted.Extended);
        Assert.NotNull(Counted.Instance);
    }

    [Fact]
    public void A_component_that_is_not_its_own_type_argument_keeps_nothing()
    {
        using var host = Scene(() => new GameObject("A").AddComponent<Mismatched>());

        Assert.Null(Mismatched.Instance);
        // The component itself must survive: it is not kept, but it is not destroyed as a
        // duplicate either.
        Assert.True(EngineObject.FindFirstObjectByType<Mismatched>() != null);
    }
}
