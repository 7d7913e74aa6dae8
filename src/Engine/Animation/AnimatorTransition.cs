namespace Engine;

/// <summary>
/// A way out of a state (or out of any state) into <see cref="Destination"/>: it fires when every condition
/// holds and, with an exit time, once the state has played that far.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _controller;
    private readonly List<AnimatorCondition> _conditions = new();
    private float _exitTime;
    private float _duration;
    private bool _hasExitTime;
    private bool _canTransitionToSelf;

    internal AnimatorTransition(AnimatorController controller, AnimatorState source, AnimatorState destination)
    {
        _controller = controller;
        Source = source;
        Destination = destination;
    }

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState Source { get; }
    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public bool HasExitTime
    {
        get => _hasExitTime;
        set { _hasExitTime = value; _controller.Changed(); }
    }

    /// <summary>Normalised time of the source state; below 1 on a looping state it is tested in every loop.</summary>
    public float ExitTime
    {
        get => _exitTime;
        set { _exitTime = Math.Max(0f, value); _controller.Changed(); }
    }

    /// <summary>Seconds over which the old pose blends into the new state's.</summary>
    public float Duration
    {
        get => _duration;
        set { _duration = Math.Max(0f, value); _controller.Changed(); }
    }

    /// <summary>From any state: may restart the state that is already playing.</summary>
    public bool CanTransitionToSelf
    {
        get => _canTransitionToSelf;
        set { _canTransitionToSelf = value; _controller.Changed(); }
    }

    public AnimatorTransition AddCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        if (string.IsNullOrEmpty(parameter)) throw new ArgumentException("a condition needs a parameter", nameof(parameter));
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        _controller.Changed();
        return this;
    }

    /// <summary>The bool is true or the trigger is set.</summary>
    public AnimatorTransition If(string parameter) => AddCondition(AnimatorConditionMode.If, parameter);
    public AnimatorTransition IfNot(string parameter) => AddCondition(AnimatorConditionMode.IfNot, parameter);
    public AnimatorTransition Greater(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Greater, parameter, threshold);
    public AnimatorTransition Less(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Less, parameter, threshold);

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        _hasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = seconds;
        return this;
    }

    public AnimatorTransition AllowTransitionToSelf()
    {
        CanTransitionToSelf = true;
        return this;
    }
}
