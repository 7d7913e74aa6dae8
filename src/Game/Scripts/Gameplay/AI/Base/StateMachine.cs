using System.Runtime.InteropServices;
using AI.Base.Interfaces;

namespace AI.Base;

/// <summary>
/// The mechanism behind every AI: states with guarded transitions, ticked once per frame by the owner.
/// Ordinary transitions belong to a state's class, so every instance of one class shares them; any-transitions
/// are tested first whatever the current state is. Ticking allocates nothing.
/// </summary>
public class StateMachine
{
    private IState _currentState;
    private readonly Dictionary<Type, List<Transition>> _transitions = new();
    private List<Transition> _currentTransitions = new();
    private readonly List<Transition> _anyTransitions = new();

    // Shared by every machine for states whose class has no transitions, so entering one costs no list.
    private static readonly List<Transition> EmptyTransitions = new(0);

    public void AddTransition(IState from, IState to, Func<bool> predicate)
    {
        var key = from.GetType();
        if (!_transitions.TryGetValue(key, out var transitions))
        {
            transitions = new List<Transition>();
            _transitions[key] = transitions;
        }

        transitions.Add(new Transition(to, predicate));
    }

    public void AddAnyTransition(IState state, Func<bool> predicate)
    {
        _anyTransitions.Add(new Transition(state, predicate));
    }

    /// <summary>Leaves the current state and enters <paramref name="state"/>; asking for the current instance again does nothing.</summary>
    public void SetState(IState state)
    {
        if (ReferenceEquals(state, _currentState)) return;

        _currentState?.OnExit();
        _currentState = state;

        // The class's own list object, not a copy: transitions added to it later count from the next frame.
        _currentTransitions = _transitions.TryGetValue(state.GetType(), out var transitions) ? transitions : EmptyTransitions;

        _currentState.OnEnter();
    }

    /// <summary>
    /// Leaves the current state without entering another, so a state that listens for something while it is
    /// current lets go when its owner stops taking part. Ticking afterwards takes any-transitions only.
    /// </summary>
    public void ExitCurrentState()
    {
        var leaving = _currentState;
        _currentState = null;
        _currentTransitions = EmptyTransitions;
        leaving?.OnExit();
    }

    /// <summary>The machine is in a state (it is not after <see cref="ExitCurrentState"/>, nor before its first).</summary>
    public bool HasState => _currentState != null;

    /// <summary>Takes at most one transition, then ticks whichever state is current.</summary>
    public void Tick()
    {
        var transition = GetTransition();
        if (transition.HasValue) SetState(transition.Value.To);

        _currentState?.Tick();
    }

    private Transition? GetTransition()
    {
        // Any-transitions first; the first true condition wins and the rest are not asked this frame.
        foreach (var transition in CollectionsMarshal.AsSpan(_anyTransitions))
            if (transition.Condition()) return transition;

        foreach (var transition in CollectionsMarshal.AsSpan(_currentTransitions))
            if (transition.Condition()) return transition;

        return null;
    }

    // Held in its list's own array, so a tick reads a condition without first fetching a transition object:
    // a crowd of enemies ticks a thousand machines a frame.
    private readonly struct Transition
    {
        public Func<bool> Condition { get; }
        public IState To { get; }

        public Transition(IState to, Func<bool> condition)
        {
            To = to;
            Condition = condition;
        }
    }
}
