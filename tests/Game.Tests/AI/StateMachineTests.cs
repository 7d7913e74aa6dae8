/*
 * Pins down how StateMachine picks transitions and in which order it exits, enters and ticks
 * states. Logging states and guards write to one shared list, a test acts through SetState,
 * AddTransition, AddAnyTransition and Tick, and TakeLog turns what happened into a single line to
 * compare. xUnit creates the class anew for each test, so the log and the machine start out empty.
 * Further tests check the machine's private layout by reflection, its allocations with states that
 * only count, and its use by a behaviour stepped by the host.
 */
using System.Reflection;
using AI.Base;
using AI.Base.Interfaces;
using Engine;
using TestSupport;

namespace Game.Tests.AI;

public class StateMachineTests
{
    // States, guards and the machine write into one log, so order and omissions read as one line:
    // "a.enter", "a.exit", "a.tick" for states, "?go" each time the guard named go is asked.
    private readonly List<string> _log = new();
    private readonly StateMachine _machine = new();

    /// <summary>
    /// The base of the logging states. Tick and OnExit are fixed, while OnEnter is virtual so that
    /// FailingEnter can throw from it.
    /// </summary>
    private class LoggingState : IState
    {
        private readonly string _name;
        private readonly List<string> _log;
        public int Ticks;

        protected LoggingState(string name, List<string> log)
        {
            _name = name;
            _log = log;
        }

        public void Tick()
        {
            Ticks++;
            _log.Add(_name + ".tick");
        }

        public virtual void OnEnter() => _log.Add(_name + ".enter");

        public void OnExit() => _log.Add(_name + ".exit");
    }

    /// <summary>
    /// Walk, Run and Idle differ only in their type. The machine files ordinary transitions under
    /// the state's type, so tests need separate classes to get separate lists.
    /// </summary>
    private sealed class Walk : LoggingState
    {
        public Walk(string name, List<string> log) : base(name, log) { }
    }

    private sealed class Run : LoggingState
    {
        public Run(string name, List<string> log) : base(name, log) { }
    }

    private sealed class Idle : LoggingState
    {
        public Idle(string name, List<string> log) : base(name, log) { }
    }

    private sealed class FailingEnter : LoggingState
    {
        public FailingEnter(string name, List<string> log) : base(name, log) { }

        public override void OnEnter()
        {
            // The entry is logged before the throw, so that the log shows how far the machine got.
            base.OnEnter();
            throw new InvalidOperationException("enter failed");
        }
    }

    private sealed class Guard
    {
        public bool Value;
        public readonly Func<bool> Check;

        public Guard(string name, List<string> log, bool value)
        {
            Value = value;
            // The delegate reads the field and not the constructor's argument, so a test can
            // change Value after the guard has been registered.
            Check = () =>
            {
                log.Add("?" + name);
                return Value;
            };
        }
    }

    private Walk NewWalk(string name) => new(name, _log);
    private Run NewRun(string name) => new(name, _log);
    private Idle NewIdle(string name) => new(name, _log);
    private Guard NewGuard(string name, bool value) => new(name, _log, value);

    /// <summary>
    /// Empties the log as it reads it, so the next assertion sees only what followed. Tests also
    /// call it just to drop the entries of their setup.
    /// </summary>
    private string TakeLog()
    {
        var line = string.Join(" ", _log);
        _log.Clear();
        return line;
    }

    [Theory]
    [InlineData(false, "?any")]
    [InlineData(true, "?any a.enter a.tick")]
    public void Before_the_first_state_only_any_transitions_can_act(bool anyIsTrue, string expected)
    {
        _machine.AddAnyTransition(NewWalk("a"), NewGuard("any", anyIsTrue).Check);
        _machine.AddTransition(NewRun("r"), NewIdle("i"), NewGuard("ordinary", true).Check);

        _machine.Tick();

        // The ordinary guard is true but never asked, as no state is current. The entry has no
        // exit before it for the same reason.
        Assert.Equal(expected, TakeLog());
    }

    [Fact]
    public void Leaving_the_current_state_exits_it_and_only_any_transitions_act_afterwards()
    {
        var a = NewWalk("a");
        _machine.AddTransition(a, NewRun("r"), NewGuard("ordinary", true).Check);
        var any = NewGuard("any", false);
        _machine.AddAnyTransition(NewIdle("i"), any.Check);
        _machine.SetState(a);
        TakeLog();

        _machine.ExitCurrentState();
        Assert.Equal("a.exit", TakeLog());
        Assert.False(_machine.HasState);

        _machine.Tick();
        Assert.Equal("?any", TakeLog());
        any.Value = true;
        _machine.Tick();
        // There is no second "a.exit" here: the state was already left, so the machine only enters
        // the new one.
        Assert.Equal("?any i.enter i.tick", TakeLog());
    }

    [Fact]
    public void A_transition_exits_enters_and_ticks_the_new_state_inside_one_tick()
    {
        var a = NewWalk("a");
        var go = NewGuard("go", false);
        _machine.AddTransition(a, NewRun("b"), go.Check);
        _machine.SetState(a);
        _machine.Tick();
        Assert.Equal("a.enter ?go a.tick", TakeLog());

        go.Value = true;
        _machine.Tick();

        // The guard is asked before anything else, so the old state gets no tick in the frame in
        // which it is left.
        Assert.Equal("?go a.exit b.enter b.tick", TakeLog());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_true_transition_to_the_current_instance_does_nothing_and_shadows_the_later_ones(bool asAnyTransition)
    {
        var a = NewWalk("a");
        if (asAnyTransition) _machine.AddAnyTransition(a, NewGuard("self", true).Check);
        else _machine.AddTransition(a, a, NewGuard("self", true).Check);
        _machine.AddTransition(a, NewRun("b"), NewGuard("later", true).Check);
        _machine.SetState(a);
        TakeLog();

        _machine.Tick();
        _machine.Tick();

        // The first true guard ends the search even when its target is already current. That is
        // why "?later" is missing and the state is ticked without an exit or a new entry.
        Assert.Equal("?self a.tick ?self a.tick", TakeLog());
    }

    [Fact]
    public void Only_an_earlier_any_transition_moves_a_state_held_by_an_any_transition_to_itself()
    {
        var dead = NewIdle("dead");
        var earlier = NewGuard("earlier", false);
        _machine.AddAnyTransition(NewRun("r"), earlier.Check);
        _machine.AddAnyTransition(dead, NewGuard("dead", true).Check);
        _machine.AddAnyTransition(NewWalk("w"), NewGuard("later", true).Check);
        _machine.SetState(dead);
        TakeLog();

        _machine.Tick();
        // The true guard for the dead state itself stops the search, so "?later" is never asked
        // and only transitions added before it can still get through.
        Assert.Equal("?earlier ?dead dead.tick", TakeLog());

        earlier.Value = true;
        _machine.Tick();
        Assert.Equal("?earlier dead.exit r.enter r.tick", TakeLog());
    }

    // Transitions as "kind>target" in the order added, all true; the state machine starts in a.
    [Theory]
    [InlineData("ordinary>b ordinary>c", "?1 a.exit b.enter b.tick")]
    [InlineData("ordinary>b any>c", "?2 a.exit c.enter c.tick")]
    [InlineData("any>c any>b", "?1 a.exit c.enter c.tick")]
    [InlineData("any>b ordinary>c", "?1 a.exit b.enter b.tick")]
    public void Any_transitions_win_over_ordinary_ones_and_the_first_added_wins_within_a_list(string transitions, string expected)
    {
        var a = NewWalk("a");
        var targets = new Dictionary<string, IState> { ["b"] = NewRun("b"), ["c"] = NewIdle("c") };
        var number = 0;
        foreach (var entry in transitions.Split(' '))
        {
            var parts = entry.Split('>');
            // Guards are numbered from 1 in the order added, so the log tells which were asked.
            // For "ordinary>b any>c" it starts with "?2": the any-transition is tried first and
            // the ordinary guard is not reached.
            var guard = NewGuard((++number).ToString(), true).Check;
            if (parts[0] == "any") _machine.AddAnyTransition(targets[parts[1]], guard);
            else _machine.AddTransition(a, targets[parts[1]], guard);
        }
        _machine.SetState(a);
        TakeLog();

        _machine.Tick();

        Assert.Equal(expected, TakeLog());
    }

    [Fact]
    public void Instances_of_one_class_are_told_apart_but_share_that_class_s_transitions()
    {
        var first = NewWalk("a1");
        var second = NewWalk("a2");
        var go = NewGuard("go", false);
        _machine.AddTransition(first, NewRun("b"), go.Check);
        _machine.SetState(first);

        _machine.SetState(second);
        _machine.SetState(second);
        // The second call with the same instance leaves no entry, while going from a1 to a2 is a
        // full exit and enter although both are of one class.
        Assert.Equal("a1.enter a1.exit a2.enter", TakeLog());

        go.Value = true;
        _machine.Tick();
        // The transition was added with a1 but fires for a2, because it is filed under their
        // common class.
        Assert.Equal("?go a2.exit b.enter b.tick", TakeLog());
    }

    [Fact]
    public void A_transition_added_after_entry_counts_next_frame_when_the_class_already_had_transitions()
    {
        var a = NewWalk("a");
        _machine.AddTransition(a, NewIdle("c"), NewGuard("never", false).Check);
        _machine.SetState(a);
        TakeLog();

        // The machine already holds the list of this class since SetState, and the new transition
        // is added to that same list, so no new entry is needed.
        _machine.AddTransition(a, NewRun("b"), NewGuard("go", true).Check);
        _machine.Tick();

        Assert.Equal("?never ?go a.exit b.enter b.tick", TakeLog());
    }

    [Fact]
    public void A_transition_added_after_entry_counts_from_the_next_entry_when_the_class_had_none()
    {
        var a = NewWalk("a");
        var b = NewRun("b");
        _machine.SetState(a);
        TakeLog();

        _machine.AddTransition(a, b, NewGuard("go", true).Check);
        _machine.Tick();
        // On entry the class had no list, so the machine took the shared empty one and does not
        // look again until a state is next set. Even a true guard is therefore not asked here.
        Assert.Equal("a.tick", TakeLog());

        _machine.SetState(b);
        _machine.SetState(a);
        _machine.Tick();
        Assert.Equal("a.exit b.enter b.exit a.enter ?go a.exit b.enter b.tick", TakeLog());

        // The list that stood in while the class had none is shared by every machine and must stay empty.
        var other = new StateMachine();
        other.SetState(NewWalk("w"));
        other.Tick();
        Assert.Equal("w.enter w.tick", TakeLog());
    }

    [Fact]
    public void Re_entering_a_state_enters_it_again_and_it_keeps_its_own_fields()
    {
        var a = NewWalk("a");
        var b = NewRun("b");
        _machine.SetState(a);
        _machine.Tick();
        _machine.SetState(b);
        _machine.SetState(a);
        _machine.Tick();

        Assert.Equal("a.enter a.tick a.exit b.enter b.exit a.enter a.tick", TakeLog());
        // The count goes on from 1 to 2 because the machine keeps the instance it was given and
        // does not reset it.
        Assert.Equal(2, a.Ticks);
    }

    [Fact]
    public void A_failing_enter_reaches_the_owner_and_the_machine_stays_in_the_state_it_reached()
    {
        var a = NewWalk("a");
        var failing = new FailingEnter("f", _log);
        var go = NewGuard("go", true);
        _machine.AddTransition(a, failing, go.Check);
        _machine.SetState(a);
        TakeLog();

        Assert.Throws<InvalidOperationException>(_machine.Tick);
        // The guard belongs to the class of the first state, so it is not asked again once the
        // machine is in the failing state.
        go.Value = false;
        _machine.Tick();

        // The first Tick breaks off at "f.enter". The closing "f.tick" comes from the second, with
        // no new entry, so the machine had made the state current before calling OnEnter.
        Assert.Equal("?go a.exit f.enter f.tick", TakeLog());
    }

    [Fact]
    public void Machine_keeps_its_shape_and_the_shared_empty_list_has_no_room()
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Metadata tokens follow the order of declaration, so the indexes used below depend on it.
        // Moving, adding or renaming a field of the machine fails this test; GathererFixture.State
        // also reads "_currentState" by name.
        var fields = typeof(StateMachine).GetFields(all).OrderBy(f => f.MetadataToken).ToList();
        var transition = typeof(StateMachine).GetNestedType("Transition", BindingFlags.NonPublic);

        Assert.Equal("_currentState _transitions _currentTransitions _anyTransitions EmptyTransitions", string.Join(" ", fields.Select(f => f.Name)));
        Assert.Equal(typeof(Dictionary<,>).MakeGenericType(typeof(Type), typeof(List<>).MakeGenericType(transition)), fields[1].FieldType);
        Assert.True(transition.IsNestedPrivate);
        Assert.Equal("Condition To", string.Join(" ", transition.GetProperties().OrderBy(p => p.MetadataToken).Select(p => p.Name)));
        Assert.Equal("Tick OnEnter OnExit", string.Join(" ", typeof(IState).GetMethods().OrderBy(m => m.MetadataToken).Select(m => m.Name)));

        var empty = (System.Collections.IList)fields[4].GetValue(null);
        var machine = new StateMachine();
        Assert.True(fields[4].IsStatic);
        // A list that has ever taken an item keeps its capacity even after being cleared, so a
        // capacity of 0 shows that nothing was added to it.
        Assert.Equal(0, empty.GetType().GetProperty("Capacity").GetValue(empty));
        Assert.NotSame(empty, fields[2].GetValue(machine)); // a new machine starts on a list of its own
        machine.SetState(NewWalk("a"));
        Assert.Same(empty, fields[2].GetValue(machine));
    }

    /// <summary>
    /// Counts in plain fields, because building log strings would allocate and spoil the
    /// measurement.
    /// </summary>
    private sealed class CountingState : IState
    {
        public int Entered, Exited, Ticked;
        public void Tick() => Ticked++;
        public void OnEnter() => Entered++;
        public void OnExit() => Exited++;
    }

    private sealed class OtherCountingState : IState
    {
        public int Ticked;
        public void Tick() => Ticked++;
        public void OnEnter() { }
        public void OnExit() { }
    }

    [Fact]
    public void Ticking_allocates_nothing_once_warmed_up()
    {
        var patrol = new CountingState();
        var chase = new CountingState();
        var rest = new OtherCountingState(); // a class with no transitions of its own
        var frame = 0;
        Func<bool> toChase = () => frame % 3 == 0;
        Func<bool> toPatrol = () => frame % 3 == 1;
        Func<bool> toRest = () => frame % 7 == 0;
        Func<bool> never = () => false;
        // Patrol and chase share a class and so one list of transitions, while rest has another.
        // Frame 0 goes to rest, 1 to patrol, 3 to chase, 4 to patrol, 6 to chase and 7 to rest
        // again, since an any-transition is tried first.
        _machine.AddAnyTransition(rest, toRest);
        _machine.AddAnyTransition(patrol, never);
        _machine.AddTransition(patrol, chase, toChase);
        _machine.AddTransition(chase, patrol, toPatrol);
        _machine.AddTransition(rest, patrol, toPatrol);
        _machine.SetState(patrol);

        // The first hundred frames go through the states once, so that one-time costs fall outside
        // the measured windows.
        for (; frame < 100; frame++) _machine.Tick();
        // Each window ticks a thousand frames on from where the last left off, through the same cycle of states.
        var allocated = SteadyAllocation.Least(() =>
        {
            for (int end = frame + 1000; frame < end; frame++) _machine.Tick();
        });

        Assert.Equal(0, allocated);
        // Guards against an empty success: a machine stuck in one state would allocate nothing
        // too.
        Assert.True(patrol.Entered > 100 && chase.Entered > 100 && rest.Ticked > 100, "the run should keep changing states");
    }

    private sealed class Sentry : GameBehaviour
    {
        public readonly StateMachine Machine = new();
        public readonly CountingState Watch = new();
        public readonly CountingState Alarm = new();
        public int Frames;

        protected override void OnStart()
        {
            Machine.AddTransition(Watch, Alarm, () => Frames >= 3);
            Machine.SetState(Watch);
        }

        protected override void OnUpdate()
        {
            // Counted before the tick, so the guard sees the current frame's number and turns true
            // in the third update itself.
            Frames++;
            Machine.Tick();
        }
    }

    [Fact]
    public void An_owner_ticking_once_per_frame_changes_state_in_the_frame_its_condition_comes_true()
    {
        using var host = new HeadlessHost(new World(seed: 1));
        host.World.Scenes.Register(0, "Sentry", _ => new GameObject("sentry").AddComponent<Sentry>());
        host.World.Boot(0);
        host.Step();
        var sentry = EngineObject.FindFirstObjectByType<Sentry>();
        var frames = sentry.Frames;

        // The boot step may already have run an update, so only the frames still missing up to the
        // third are stepped.
        host.Step(3 - frames);
        // Updates 1 and 2 tick Watch. Update 3 leaves it, enters Alarm and ticks Alarm in the same
        // frame, so Watch stays at 2 ticks and Alarm has 1.
        Assert.Equal((1, 1, 2), (sentry.Watch.Entered, sentry.Watch.Exited, sentry.Watch.Ticked));
        Assert.Equal((1, 1), (sentry.Alarm.Entered, sentry.Alarm.Ticked));

        host.Step(2);
        Assert.Equal(3, sentry.Alarm.Ticked);
    }
}
