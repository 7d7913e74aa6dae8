/*
 * Checks that a loaded VariableSetter copies raised values into its paired variables, and that
 * unloading it ends this. The pairs are arrays stored by field name through
 * GameVariableTests.Loaded, so they are in place when the setter loads and registers on the
 * events. Tests then raise the events and read the variables, often with a foreign listener as a
 * control. Several unload the setter and raise again to see that only its own registrations have
 * gone.
 */
using System.Numerics;
using Engine;
using EventScripts.GameAssets.GameEvents;
using EventScripts.GameAssets.GameVariables.Variables;
using EventScripts.GameAssets.GameVariables.VariableSetter;

namespace Game.Tests.EventScripts;

public class VariableSetterTests : IDisposable
{
    private readonly HeadlessHost _host = new(new World(seed: 1));

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Shortens asset creation; these assets need no stored settings, unlike the setter, which goes
    /// through Loaded.
    /// </summary>
    private static T Asset<T>() where T : DataAsset, new() => DataAsset.Create<T>();

    [Fact]
    public void Each_kind_of_pair_makes_its_variable_follow_its_event_whole()
    {
        var (i, f, b, v2, v3) = (Asset<IntVariable>(), Asset<FloatVariable>(), Asset<BoolVariable>(), Asset<Vector2Variable>(), Asset<Vector3Variable>());
        var (ie, fe, be, v2e, v3e) = (Asset<IntEvent>(), Asset<FloatEvent>(), Asset<BoolEvent>(), Asset<Vector2Event>(), Asset<Vector3Event>());
        // Fills all five arrays of one setter. The result is not kept, because the test only works
        // through the events and variables.
        GameVariableTests.Loaded<VariableSetter>(
            ("intVariableSetters", new[] { new IntVariableSetter { intVariable = i, intEvent = ie } }),
            ("floatVariableSetters", new[] { new FloatVariableSetter { floatVariable = f, floatEvent = fe } }),
            ("boolVariableSetters", new[] { new BoolVariableSetter { boolVariable = b, boolEvent = be } }),
            ("vector2VariableSetters", new[] { new Vector2VariableSetter { vector2Variable = v2, vector2Event = v2e } }),
            ("vector3VariableSetters", new[] { new Vector3VariableSetter { vector3Variable = v3, vector3Event = v3e } }));

        // None of the raised values is its type's default, so a variable that missed its event
        // would still read zero or false and fail.
        ie.Raise(-8);
        fe.Raise(0.25f);
        be.Raise(true);
        v2e.Raise(new Vector2(5, 6));
        v3e.Raise(new Vector3(1, 2, 3));

        Assert.Equal(-8, i.Value);
        Assert.Equal(0.25f, f.Value);
        Assert.True(b.Value);
        Assert.Equal(new Vector2(5, 6), v2.Value);
        Assert.Equal(new Vector3(1, 2, 3), v3.Value);
    }

    [Fact]
    public void Two_pairs_on_one_event_set_both_variables_in_array_order()
    {
        var raised = Asset<IntEvent>();
        var (first, second) = (Asset<IntVariable>(), Asset<IntVariable>());
        GameVariableTests.Loaded<VariableSetter>(("intVariableSetters", new[]
        {
            new IntVariableSetter { intVariable = first, intEvent = raised },
            new IntVariableSetter { intVariable = second, intEvent = raised },
        }));
        // The event's own list, called one listener at a time, shows which pair registered first.
        var listeners = ((global::EventScripts.GameAssets.GameEvents.Base.EventListeners<Action<int>>)SceneData.Get(raised, "gameEvent")).Snapshot();
        // Two pairs on the same event must give two separate listeners, one per pair.
        Assert.Equal(2, listeners.Length);

        // Calling the first listener by hand changes only the first variable, giving (4, 0), so
        // the first array entry registered first. Calling the second with 7 then gives (4, 7).
        listeners[0](4);
        Assert.Equal((4, 0), (first.Value, second.Value));
        listeners[1](7);
        Assert.Equal((4, 7), (first.Value, second.Value));

        // A normal raise reaches both listeners, so the two variables end on the same 9.
        raised.Raise(9);
        Assert.Equal((9, 9), (first.Value, second.Value));
    }

    [Fact]
    public void Disabling_removes_exactly_what_enabling_registered_even_after_the_pairs_changed()
    {
        var (registeredOn, swappedIn) = (Asset<IntEvent>(), Asset<IntEvent>());
        var count = Asset<IntVariable>();
        // The setter registers on registeredOn during this load; swappedIn is not yet part of a
        // pair.
        var setter = GameVariableTests.Loaded<VariableSetter>(("intVariableSetters",
            new[] { new IntVariableSetter { intVariable = count, intEvent = registeredOn } }));
        int othersOnSwapped = 0;
        // A listener the setter does not own. If unloading removed too much from swappedIn, this
        // count would stay 0.
        swappedIn.AddListener(_ => othersOnSwapped++);
        // The designer points the pair at another event while the setter is loaded.
        setter.Set("intVariableSetters", new[] { new IntVariableSetter { intVariable = count, intEvent = swappedIn } });

        // Unloading happens with the new pair stored but never registered, so going by the current
        // array would miss the listener on registeredOn, and Raise(5) would set count to 5.
        setter.Unload();
        registeredOn.Raise(5);
        swappedIn.Raise(6);

        Assert.Equal(0, count.Value);
        Assert.Equal(1, othersOnSwapped);
    }

    [Fact]
    public void Disabling_stops_the_feed_and_enabling_again_registers_each_pair_once()
    {
        var raised = Asset<FloatEvent>();
        var speed = Asset<FloatVariable>();
        var setter = GameVariableTests.Loaded<VariableSetter>(("floatVariableSetters",
            new[] { new FloatVariableSetter { floatVariable = speed, floatEvent = raised } }));
        var others = 0;
        // Counts each raise whatever state the setter is in, which shows the event itself keeps
        // working while the feed is off.
        raised.AddListener(_ => others++);

        setter.Unload();
        raised.Raise(3);
        Assert.Equal(0f, speed.Value);

        // Uses the same instance and the same stored pairs, so the feed must come back without
        // setting them again.
        setter.Load();
        raised.Raise(3);
        Assert.Equal(3f, speed.Value);

        // Had either enabling left a second registration behind, one disable would not silence the pair.
        setter.Unload();
        raised.Raise(9);
        // Still the 3 from before the unload: the 9 did not arrive, and unloading does not reset
        // the variable.
        Assert.Equal(3f, speed.Value);
        // One call for each of the three raises, so neither unload took the foreign listener away.
        Assert.Equal(3, others);
    }

    [Fact]
    public void Pairs_missing_their_event_or_variable_are_passed_over()
    {
        var raised = Asset<BoolEvent>();
        var flag = Asset<BoolVariable>();
        // The first pair lacks an event, the second a variable, and the third is complete. Loading
        // must skip the first two without throwing and still register the third, although it comes
        // after them.
        var setter = GameVariableTests.Loaded<VariableSetter>(("boolVariableSetters", new[]
        {
            new BoolVariableSetter { boolVariable = Asset<BoolVariable>() },
            new BoolVariableSetter { boolEvent = raised },
            new BoolVariableSetter { boolVariable = flag, boolEvent = raised },
        }));

        raised.Raise(true);
        Assert.True(flag.Value);

        // Unloading has to cope with the incomplete pairs as well. The flag then stays true,
        // because the false raised next no longer reaches it.
        setter.Unload();
        raised.Raise(false);
        Assert.True(flag.Value);
    }
}
