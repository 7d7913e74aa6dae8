namespace Engine;

/// <summary>
/// The state machine of a kind of model: parameters, states with their clips, and transitions. One
/// controller is shared by every animator of that kind; each animator keeps its own parameter values,
/// state and time.
/// </summary>
[AssetMenu("Animation/Animator Controller", "AnimatorController")]
public sealed class AnimatorController : DataAsset
{
    private readonly List<AnimatorControllerParameter> _parameters = new();
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyStateTransitions = new();
    private readonly object _planLock = new();
    private AnimatorState _defaultState;
    private int _version;
    private ControllerPlan _plan;

    public IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyStateTransitions;

    /// <summary>The state an animator enters first; the first state added unless set.</summary>
    public AnimatorState DefaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0] : null);
        set
        {
            if (value != null && !_states.Contains(value)) throw new ArgumentException($"state {value.Name} belongs to another controller");
            _defaultState = value;
            Changed();
        }
    }

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a parameter needs a name", nameof(name));
        int hash = Animator.StringToHash(name);
        foreach (var p in _parameters)
            if (p.NameHash == hash)
                throw new InvalidOperationException(p.Name == name
                    ? $"controller {Name} already has a parameter \"{name}\""
                    : $"parameters \"{p.Name}\" and \"{name}\" share a hash");
        var parameter = new AnimatorControllerParameter(name, type);
        _parameters.Add(parameter);
        Changed();
        return parameter;
    }

    public AnimatorController AddBool(string name, bool defaultValue = false)
    {
        AddParameter(name, AnimatorControllerParameterType.Bool).DefaultBool = defaultValue;
        return this;
    }

    public AnimatorController AddTrigger(string name)
    {
        AddParameter(name, AnimatorControllerParameterType.Trigger);
        return this;
    }

    public AnimatorController AddFloat(string name, float defaultValue = 0f)
    {
        AddParameter(name, AnimatorControllerParameterType.Float).DefaultFloat = defaultValue;
        return this;
    }

    public AnimatorController AddInt(string name, int defaultValue = 0)
    {
        AddParameter(name, AnimatorControllerParameterType.Int).DefaultInt = defaultValue;
        return this;
    }

    public AnimatorControllerParameter GetParameter(string name)
    {
        foreach (var p in _parameters)
            if (p.Name == name) return p;
        return null;
    }

    public AnimatorState AddState(string name, AnimationClip clip = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a state needs a name", nameof(name));
        if (GetState(name) != null) throw new InvalidOperationException($"controller {Name} already has a state \"{name}\"");
        var state = new AnimatorState(this, name, clip);
        _states.Add(state);
        Changed();
        return state;
    }

    public AnimatorState GetState(string name)
    {
        foreach (var s in _states)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>A transition tested from every state, before that state's own transitions.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorTransition(this, null, destination);
        _anyStateTransitions.Add(t);
        Changed();
        return t;
    }

    // Counts the edits of every controller and clip, in every world: an animator that checked its plan at
    // the present count knows it is still good without walking the controller's states again.
    private static int _edits;

    internal static int Edits => Volatile.Read(ref _edits);

    internal static void NoteEdit() => Interlocked.Increment(ref _edits);

    internal void Changed()
    {
        _version++;
        NoteEdit();
    }

    /// <summary>Moves on any edit of the controller and when one of its clips gains a part.</summary>
    internal int Version
    {
        get
        {
            int v = _version;
            for (int i = 0; i < _states.Count; i++)
            {
                var clip = _states[i].Clip;
                if (clip is not null) v = unchecked(v * 31 + clip.StructureVersion);
            }
            return v;
        }
    }

    /// <summary>The compiled form animators play from, rebuilt after an edit. Safe to ask from several worlds at once.</summary>
    internal ControllerPlan Plan
    {
        get
        {
            int version = Version;
            var plan = _plan;
            if (plan != null && plan.Version == version) return plan;
            lock (_planLock)
            {
                if (_plan == null || _plan.Version != version) _plan = new ControllerPlan(this, version);
                return _plan;
            }
        }
    }
}
