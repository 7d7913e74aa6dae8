namespace Engine;

/// <summary>A state of a controller: the clip it plays, how fast, and its transitions in the order they are tested.</summary>
public sealed class AnimatorState
{
    private readonly AnimatorController _controller;
    private readonly List<AnimatorTransition> _transitions = new();
    private AnimationClip _clip;
    private float _speed = 1f;
    private string _speedParameter;

    internal AnimatorState(AnimatorController controller, string name, AnimationClip clip)
    {
        _controller = controller;
        Name = name;
        NameHash = Animator.StringToHash(name);
        _clip = clip;
    }

    public string Name { get; }
    public int NameHash { get; }
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>May be null: the state then holds the model's rest pose for a nominal second.</summary>
    public AnimationClip Clip
    {
        get => _clip;
        set { _clip = value; _controller.Changed(); }
    }

    public float Speed
    {
        get => _speed;
        set { _speed = value; _controller.Changed(); }
    }

    /// <summary>A float parameter that multiplies <see cref="Speed"/> (the weapons' attack speed), or null.</summary>
    public string SpeedParameter
    {
        get => _speedParameter;
        set { _speedParameter = string.IsNullOrEmpty(value) ? null : value; _controller.Changed(); }
    }

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorTransition(_controller, this, destination);
        _transitions.Add(t);
        _controller.Changed();
        return t;
    }
}
