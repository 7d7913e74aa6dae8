/*
 * Checks the event assets: listener order, removal, clearing on load, failures during a raise, and
 * the attributes and base types of the toolkit's asset classes. Most tests create an event with
 * DataAsset.Create, add delegates that write to a log or counter, raise it, and compare what was
 * recorded. Assets that need stored settings go through GameVariableTests.Loaded, which sets
 * private fields by name before loading. One test boots a scene to follow a value from a behaviour
 * through an event and a setter into a variable. The last tests use reflection only.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using EventScripts.GameAssets.Base;
using EventScripts.GameAssets.GameChannel.Base;
using EventScripts.GameAssets.GameEvents;
using EventScripts.GameAssets.GameVariables.Variables;
using EventScripts.GameAssets.GameVariables.VariableSetter;
using AssetEvent = EventScripts.GameAssets.GameEvents.Base.GameEvent;

namespace Game.Tests.EventScripts;

public class GameEventTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own host
    /// and world, and Dispose releases them afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new(new World(seed: 1));

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Listeners_answer_in_registration_order_once_per_registration_and_removal_takes_the_last()
    {
        var log = new List<string>();
        var raised = DataAsset.Create<FloatEvent>();
        Action<float> a = v => log.Add($"a{v}");
        Action<float> b = v => log.Add($"b{v}");
        // Registering a twice gives it two slots, so one raise calls it twice, with b in between.
        raised.AddListener(a);
        raised.AddListener(b);
        raised.AddListener(a);

        raised.Raise(1);
        // Takes out the third slot, leaving a then b. Were the first slot removed instead, the
        // second raise would log b2 before a2 and the comparison would fail.
        raised.RemoveListener(a);
        // This new lambda equals no registered delegate, so the call must leave the list alone and
        // must not throw.
        raised.RemoveListener(v => log.Add("never registered"));
        raised.Raise(2);

        Assert.Equal(new[] { "a1", "b1", "a1", "a2", "b2" }, log);
    }

    [Fact]
    public void Every_load_of_an_event_starts_with_no_listeners()
    {
        // The casts below rely on this order: index 0 is the int event and index 5 the void event.
        var events = new AssetEvent[] { DataAsset.Create<IntEvent>(), DataAsset.Create<FloatEvent>(), DataAsset.Create<BoolEvent>(), DataAsset.Create<Vector2Event>(), DataAsset.Create<Vector3Event>(), DataAsset.Create<VoidEvent>() };
        int heard = 0;
        ((IntEvent)events[0]).AddListener(_ => heard++);
        ((FloatEvent)events[1]).AddListener(_ => heard++);
        ((BoolEvent)events[2]).AddListener(_ => heard++);
        ((Vector2Event)events[3]).AddListener(_ => heard++);
        ((Vector3Event)events[4]).AddListener(_ => heard++);
        ((VoidEvent)events[5]).AddListener(() => heard++);

        // One unload and load per event has to drop the listener added above, otherwise its raise
        // would increase heard.
        foreach (var e in events) { e.Unload(); e.Load(); }
        ((IntEvent)events[0]).Raise(1);
        ((FloatEvent)events[1]).Raise(1f);
        ((BoolEvent)events[2]).Raise(true);
        ((Vector2Event)events[3]).Raise(Vector2.One);
        ((Vector3Event)events[4]).Raise(Vector3.One);
        ((VoidEvent)events[5]).Raise();

        Assert.Equal(0, heard);
    }

    [Fact]
    public void A_failing_listener_stops_the_later_ones_and_reaches_the_raiser()
    {
        var log = new List<string>();
        var raised = DataAsset.Create<VoidEvent>();
        raised.AddListener(() => log.Add("first"));
        // Sits between two logging listeners, so the log shows both that the earlier one ran and
        // that the later one did not.
        raised.AddListener(() => throw new InvalidOperationException("jammed"));
        raised.AddListener(() => log.Add("third"));

        // The listener's own exception type must come out of Raise; one wrapped in another type
        // would fail here, as Assert.Throws wants the exact type.
        var failure = Assert.Throws<InvalidOperationException>(() => raised.Raise());

        Assert.Equal("jammed", failure.Message);
        Assert.Equal(new[] { "first" }, log);
    }

    [Fact]
    public void A_listener_that_unregisters_itself_during_a_raise_leaves_the_others_of_that_raise_in_place()
    {
        var log = new List<bool>();
        var raised = DataAsset.Create<BoolEvent>();
        // Declared before it is assigned because the lambda refers to itself; it captures the
        // variable, so by the time it runs it sees the finished delegate.
        Action<bool> once = null;
        once = v => { log.Add(v); raised.RemoveListener(once); };
        raised.AddListener(once);
        raised.AddListener(v => log.Add(!v));

        raised.Raise(true);
        raised.Raise(false);

        // Raise(true) logs true from the first listener and !true = false from the second, which
        // still runs although the first has just removed itself. Raise(false) then reaches only
        // the second, which logs !false = true.
        Assert.Equal(new[] { true, false, true }, log);
    }

    /// <summary>
    /// Both cases raise 9 with 5 stored as the predefined value. With the flag on, listeners get 5
    /// and the 9 is ignored; with it off they get 9.
    /// </summary>
    [Theory]
    [InlineData(true, 5, 9, 5)]
    [InlineData(false, 5, 9, 9)]
    public void An_int_event_passes_its_predefined_value_when_one_is_set(bool defineBeforehand, int predefined, int raisedWith, int expected)
    {
        var raised = GameVariableTests.Loaded<IntEvent>(("defineBeforehand", defineBeforehand), ("alreadyDefinedValue", predefined));
        raised.Raise(raisedWith); // nobody listening yet: nothing happens
        var received = new List<int>();
        raised.AddListener(received.Add);
        // Negating tells the two listeners apart in the list: an expected 5 must arrive as 5, -5,
        // so both were handed the same value.
        raised.AddListener(v => received.Add(-v));

        raised.Raise(raisedWith);

        Assert.Equal(new[] { expected, -expected }, received);
    }

    [Fact]
    public void Vector_events_pass_every_component()
    {
        var flat = DataAsset.Create<Vector2Event>();
        var deep = DataAsset.Create<Vector3Event>();
        Vector2 gotFlat = default;
        Vector3 gotDeep = default;
        flat.AddListener(v => gotFlat = v);
        deep.AddListener(v => gotDeep = v);

        // Each component has a different value, so a swapped or dropped one would show in the
        // comparison.
        flat.Raise(new Vector2(1, -2));
        deep.Raise(new Vector3(1, -2, 3));

        Assert.Equal(new Vector2(1, -2), gotFlat);
        Assert.Equal(new Vector3(1, -2, 3), gotDeep);
    }

    /// <summary>
    /// Stands for a scene object that owns an event of its own: Press sends the stored points to
    /// whoever listens on clicked.
    /// </summary>
    private sealed class ScoreButton : GameBehaviour
    {
        public GameEvent<int> clicked = new();
        /// <summary>
        /// Filled through Set("points", 25) by name, so renaming the field means changing that
        /// string too.
        /// </summary>
        [Serialized] private int points = 0;

        public void Press() => clicked.Invoke(points);
    }

    [Fact]
    public void A_scene_event_raises_an_asset_event_that_feeds_a_variable_through_a_setter()
    {
        var scored = DataAsset.Create<IntEvent>();
        var score = DataAsset.Create<IntVariable>();
        // The pair must be stored before the setter loads, because loading is when it registers on
        // the event; Loaded keeps that order.
        var setter = GameVariableTests.Loaded<VariableSetter>(("intVariableSetters",
            new[] { new IntVariableSetter { intVariable = score, intEvent = scored } }));
        // Assigned inside the scene callback, so it stays null until the scene has been built by
        // the boot and step below.
        ScoreButton button = null;
        _host.World.Scenes.Register(0, "Yard", _ =>
        {
            button = new GameObject("Button").AddComponent<ScoreButton>().Set("points", 25);
            // Joins the scene event to the asset event: the method itself is the listener, so the
            // int passes on unchanged.
            button.clicked.AddListener(scored.Raise);
        });
        _host.World.Boot(0);
        _host.Step();

        // The 25 travels from clicked to scored.Raise, then to the setter's listener, which writes
        // it into score.
        button.Press();
        Assert.Equal(25, score.Value);

        setter.Unload();
        // Clearing the 25 first makes the next check meaningful: a setter still listening would
        // put 25 back on the second press.
        score.SetValue(0);
        button.Press();
        Assert.Equal(0, score.Value);
    }

    /// <summary>
    /// Each row holds the asset type, its menu path and its default file name. A new toolkit asset
    /// is covered only once it has a row here.
    /// </summary>
    public static TheoryData<Type, string, string> MenuEntries => new()
    {
        { typeof(BoolVariable), "GameAssets/GameVariables/BoolVariable", "NewBoolVariable" },
        { typeof(FloatVariable), "GameAssets/GameVariables/FloatVariable", "NewFloatVariable" },
        { typeof(IntVariable), "GameAssets/GameVariables/IntVariable", "NewIntVariable" },
        { typeof(Vector2Variable), "GameAssets/GameVariables/Vector2Variable", "NewVector2Variable" },
        { typeof(Vector3Variable), "GameAssets/GameVariables/Vector3Variable", "NewVector3Variable" },
        { typeof(BoolEvent), "GameAssets/GameEvents/BoolEvent", "NewBoolEvent" },
        { typeof(FloatEvent), "GameAssets/GameEvents/FloatEvent", "NewFloatEvent" },
        { typeof(IntEvent), "GameAssets/GameEvents/IntEvent", "NewIntEvent" },
        { typeof(Vector2Event), "GameAssets/GameEvents/Vector2Event", "NewVector2Event" },
        { typeof(Vector3Event), "GameAssets/GameEvents/Vector3Event", "NewVector3Event" },
        { typeof(VoidEvent), "GameAssets/GameEvents/VoidEvent", "NewVoidEvent" },
        { typeof(VariableSetter), "GameAssets/VariableSetter", "NewVariableSetter" },
    };

    [Theory]
    [MemberData(nameof(MenuEntries))]
    public void Every_toolkit_asset_has_its_creation_menu_entry(Type asset, string menu, string file)
    {
        var entry = asset.GetCustomAttribute<AssetMenuAttribute>();
        // Checked first so that a missing attribute fails clearly here and not as a null reference
        // on the next line.
        Assert.NotNull(entry);
        Assert.Equal(menu, entry.MenuName);
        Assert.Equal(file, entry.FileName);
        Assert.True(typeof(GameAsset).IsAssignableFrom(asset));
    }

    [Fact]
    public void Event_and_channel_bases_are_abstract_toolkit_assets()
    {
        Assert.True(typeof(AssetEvent).IsAbstract && typeof(GameAsset).IsAssignableFrom(typeof(AssetEvent)));
        Assert.True(typeof(GameChannel).IsAbstract && typeof(GameAsset).IsAssignableFrom(typeof(GameChannel)));
        // Compares the direct base type, so putting another class between an event and the shared
        // base would fail even though inheritance still held.
        foreach (var kind in new[] { typeof(BoolEvent), typeof(FloatEvent), typeof(IntEvent), typeof(Vector2Event), typeof(Vector3Event), typeof(VoidEvent) })
            Assert.Equal(typeof(AssetEvent), kind.BaseType);
    }
}
