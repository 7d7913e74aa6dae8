using System.Numerics;

namespace Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the parts of its object's hierarchy. The world advances it
/// at the animation stage of every frame by the scaled delta times <see cref="Speed"/>; it tests the
/// transitions, moves the state's time, raises the clip's events on the components of its own object
/// and writes the pose. Parts that some clip of the controller animates and the current one does not
/// return to the pose they had when the animator first played (its rest pose).
/// </summary>
public sealed class Animator : Behaviour
{
    [Serialized] private AnimatorController _controller;
    [Serialized] private float _speed = 1f;

    private ControllerPlan _plan;
    private AnimatorController _planController;
    private int _planCheckedAt; // the count of controller edits when the plan was last found good
    private float[] _floats = Array.Empty<float>();
    private int[] _ints = Array.Empty<int>(); // ints, and bools and triggers as 0 / 1

    private int _state = -1;
    private double _time;          // seconds into the current state, counting every loop
    private double _lastNormalized; // normalised time before the last advance, for exit times on loops
    private bool _freshEntry;      // the next advance also raises events at the very start
    private int _stateSerial;      // moves on every state change, so an event handler's Play stops the old state's events
    private bool _fading;
    private float _fadeElapsed, _fadeDuration;
    // A figure standing in one state reads the same parameters every frame: once its transitions have all
    // been found unable to fire, they are tested again only after a parameter's value or the state changed
    // (or on every frame, for a state with a transition that waits on its time).
    private bool _settled;
    // The state whose rest channels the block holds from the last write: until the state changes or a
    // cross-fade blends over them, they need not be laid again.
    private int _restHeld = -1;

    private bool _partsBound;
    // Each animated part's transform and pose written last, side by side in one array: a crowd
    // steps a thousand animators a frame, and one block per animator is what the pose loop then reads, in
    // place of nine arrays scattered over the heap.
    private PartSlot[] _slots = Array.Empty<PartSlot>();
    private int _slotCount; // the block's length, kept where the walk that asks for the block ahead finds it
    // Read only while a cross-fade plays, so kept apart from the block every frame reads.
    private PartPose[] _fadeFrom = Array.Empty<PartPose>();
    // Read only for the parts a state leaves some channel of, so kept apart from it too: a figure whose
    // clip keys every limb in full reads none of it.
    private PartPose[] _restPoses = Array.Empty<PartPose>();
    private Dictionary<Transform, (Vector3 Position, Quaternion Rotation, Vector3 Scale)> _rest;
    private AnimationEventTargets _eventTargets;
    private AnimatorRegistry _registry;    // the world's, which steps it
    private StateSamples[] _stateSamples;  // its world's samples of each state this pass, shared by the figures of one controller

    /// <summary>A stable identifier of a parameter or state name: FNV-1a over the UTF-16 code units, the same on every run and machine.</summary>
    public static int StringToHash(string name)
    {
        if (name == null) return 0;
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                h = (h ^ (byte)c) * 16777619;
                h = (h ^ (byte)(c >> 8)) * 16777619;
            }
            return (int)h;
        }
    }

    /// <summary>Setting another controller starts over: parameters at their defaults, the default state next step.</summary>
    public AnimatorController Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _plan = null;
            _planController = null;
            _state = -1;
            _fading = false;
            _partsBound = false;
        }
    }

    /// <summary>Playback multiplier on top of the game's time scale; below 0 counts as 0.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsNaN(value) ? 0f : value;
    }

    public string CurrentStateName => CurrentState?.Name;

    public bool IsInState(string stateName) => CurrentState != null && CurrentState.Name == stateName;

    /// <summary>Blending out of the previous state's pose.</summary>
    public bool IsInTransition => _fading;

    /// <summary>Time in the current state over its length; the whole part counts the loops played.</summary>
    public float NormalizedTime
    {
        get
        {
            var s = CurrentState;
            return s == null ? 0f : (float)(_time / s.Length);
        }
    }

    private StatePlan CurrentState
    {
        get
        {
            EnsurePlan();
            return _plan != null && _state >= 0 ? _plan.States[_state] : null;
        }
    }

    // ---------------- parameters ----------------

    public bool HasParameter(string name) => HasParameter(StringToHash(name));

    public bool HasParameter(int id)
    {
        EnsurePlan();
        return _plan != null && _plan.ParameterIndex.ContainsKey(id);
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int id, bool value) => SetBool(id, value, null);
    public bool GetBool(string name) => GetBool(StringToHash(name), name);
    public bool GetBool(int id) => GetBool(id, null);

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int id, float value) => SetFloat(id, value, null);
    public float GetFloat(string name) => GetFloat(StringToHash(name), name);
    public float GetFloat(int id) => GetFloat(id, null);

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    public void SetInteger(int id, int value) => SetInteger(id, value, null);
    public int GetInteger(string name) => GetInteger(StringToHash(name), name);
    public int GetInteger(int id) => GetInteger(id, null);

    /// <summary>Sets the trigger; it stays set until a transition that tests it fires, or it is reset.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name), true, name);
    public void SetTrigger(int id) => SetTrigger(id, true, null);
    public void ResetTrigger(string name) => SetTrigger(StringToHash(name), false, name);
    public void ResetTrigger(int id) => SetTrigger(id, false, null);

    private void SetBool(int id, bool value, string name)
    {
        // A trigger is a bool that transitions clear, so bools may write it too.
        int i = Find(id, name, AnimatorControllerParameterType.Bool, AnimatorControllerParameterType.Trigger);
        if (i >= 0) WriteInt(i, value ? 1 : 0);
    }

    private bool GetBool(int id, string name)
    {
        int i = Find(id, name, AnimatorControllerParameterType.Bool, AnimatorControllerParameterType.Trigger);
        return i >= 0 && _ints[i] != 0;
    }

    private void SetTrigger(int id, bool value, string name)
    {
        int i = Find(id, name, AnimatorControllerParameterType.Trigger, AnimatorControllerParameterType.Trigger);
        if (i >= 0) WriteInt(i, value ? 1 : 0);
    }

    private void SetFloat(int id, float value, string name)
    {
        int i = Find(id, name, AnimatorControllerParameterType.Float, AnimatorControllerParameterType.Float);
        if (i < 0) return;
        // A NaN never equals itself, so writing one always counts as a change: conservative, never wrong.
        if (_floats[i] != value) _settled = false;
        _floats[i] = value;
    }

    private float GetFloat(int id, string name)
    {
        int i = Find(id, name, AnimatorControllerParameterType.Float, AnimatorControllerParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    private void SetInteger(int id, int value, string name)
    {
        int i = Find(id, name, AnimatorControllerParameterType.Int, AnimatorControllerParameterType.Int);
        if (i >= 0) WriteInt(i, value);
    }

    // The characters write their bools every frame, mostly to what they already hold: only a new value
    // can let a transition fire.
    private void WriteInt(int i, int value)
    {
        var ints = _ints;
        if (ints[i] == value) return;
        ints[i] = value;
        _settled = false;
    }

    private int GetInteger(int id, string name)
    {
        int i = Find(id, name, AnimatorControllerParameterType.Int, AnimatorControllerParameterType.Int);
        return i >= 0 ? _ints[i] : 0;
    }

    /// <summary>The parameter's index, or -1 after a warning (given once per world, controller and name).</summary>
    private int Find(int id, string name, AnimatorControllerParameterType wanted, AnimatorControllerParameterType alsoAccepted)
    {
        EnsurePlan();
        if (_plan == null)
        {
            if (FirstWarning(this, id, 0))
                Log.Warning($"Animator on \"{OwnerName}\" has no controller; parameter {Label(id, name)} was ignored.");
            return -1;
        }
        if (!_plan.ParameterIndex.TryGetValue(id, out int i))
        {
            if (FirstWarning(_controller, id, 1))
                Log.Warning($"Animator on \"{OwnerName}\": parameter {Label(id, name)} does not exist in controller \"{_controller.Name}\".");
            return -1;
        }
        var type = _plan.Parameters[i].Type;
        if (type != wanted && type != alsoAccepted)
        {
            if (FirstWarning(_controller, id, 2 + (int)wanted))
                Log.Warning($"Animator on \"{OwnerName}\": parameter \"{_plan.Parameters[i].Name}\" is a {type}, not a {wanted}.");
            return -1;
        }
        return i;
    }

    private string OwnerName => GameObject != null ? GameObject.Name : "?";

    private static string Label(int id, string name) => name != null ? $"\"{name}\"" : $"with hash {id}";

    private static bool FirstWarning(object scope, int id, int kind)
    {
        var world = World.Current;
        return world == null || world.Animators.FirstWarning(scope, id, kind);
    }

    // ---------------- playing ----------------

    /// <summary>Switches to the state at once, from its start, without a blend. Also while switched off.</summary>
    public void Play(string stateName) => Play(StringToHash(stateName), stateName, 0f);

    public void Play(int stateId) => Play(stateId, null, 0f);

    /// <summary>Switches to the state from its start, blending out of the current pose over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds) => Play(StringToHash(stateName), stateName, seconds);

    private void Play(int id, string name, float fade)
    {
        EnsurePlan();
        if (_plan == null || !_plan.StateIndex.TryGetValue(id, out int state))
        {
            if (FirstWarning(_plan == null ? this : _controller, id, 10))
                Log.Warning($"Animator on \"{OwnerName}\": state {Label(id, name)} does not exist.");
            return;
        }
        Enter(state, fade);
    }

    /// <summary>Finds the parts again and takes their present local poses as the rest pose.</summary>
    public void Rebind()
    {
        _rest = null;
        _partsBound = false;
    }

    /// <summary>One animation step of <paramref name="deltaTime"/> seconds (already scaled by the game and by <see cref="Speed"/>).</summary>
    internal void Step(float deltaTime, AnimatorRegistry registry)
    {
        EnsurePlan();
        if (_plan == null || _plan.States.Length == 0) return;
        if (!_partsBound || _registry != registry) BindParts(registry);
        if (!(deltaTime > 0f)) deltaTime = 0f;

        EvaluateTransitions();

        var state = _plan.States[_state];
        double speed = state.Speed;
        if (state.SpeedParameter >= 0) speed *= _floats[state.SpeedParameter];
        if (!(speed > 0.0)) speed = 0.0;
        double before = _time;
        _lastNormalized = before / state.Length;
        _time = before + deltaTime * speed;
        bool fresh = _freshEntry;
        _freshEntry = false;
        if (state.Clip is not null && state.Clip.Events.Count > 0)
        {
            RaiseEvents(state, before, _time, fresh);
            if (destroyed) return;
        }

        if (_fading)
        {
            _fadeElapsed += deltaTime;
            if (_fadeElapsed >= _fadeDuration) _fading = false;
        }
        WritePose();
    }

    private void EnsurePlan()
    {
        var controller = _controller;
        if (controller is null)
        {
            _plan = null;
            return;
        }
        int edits = AnimatorController.Edits;
        if (_plan != null && ReferenceEquals(_planController, controller))
        {
            if (_planCheckedAt == edits) return;
            if (_plan.Version == controller.Version)
            {
                _planCheckedAt = edits;
                return;
            }
        }

        var old = _planController == controller ? _plan : null;
        var plan = controller.Plan;
        var floats = new float[plan.Parameters.Length];
        var ints = new int[plan.Parameters.Length];
        for (int i = 0; i < floats.Length; i++)
        {
            var p = plan.Parameters[i];
            floats[i] = p.DefaultFloat;
            ints[i] = p.Type == AnimatorControllerParameterType.Int ? p.DefaultInt : p.DefaultBool ? 1 : 0;
        }
        int state = -1;
        if (old != null)
        {
            // An edited controller keeps what this animator already holds wherever the names still fit.
            for (int i = 0; i < old.Parameters.Length; i++)
                if (plan.ParameterIndex.TryGetValue(old.Parameters[i].Hash, out int j) && plan.Parameters[j].Type == old.Parameters[i].Type)
                {
                    floats[j] = _floats[i];
                    ints[j] = _ints[i];
                }
            if (_state >= 0 && plan.StateIndex.TryGetValue(old.States[_state].Hash, out int kept)) state = kept;
        }
        _plan = plan;
        _planController = controller;
        _planCheckedAt = edits;
        PrepareEvents(plan);
        _floats = floats;
        _ints = ints;
        _state = state;
        _fading = false;
        _partsBound = false;
        _settled = false;
        if (state < 0) Enter(plan.DefaultState, 0f); // the default state plays from the moment the controller is known
    }

    /// <summary>
    /// Finds the receivers of every event its states' clips raise along with the plan, when the figure first
    /// steps: a crowd reaching the base then swings for the first time without looking anything up.
    /// </summary>
    private void PrepareEvents(ControllerPlan plan)
    {
        var states = plan.States;
        for (int i = 0; i < states.Length; i++)
        {
            var clip = states[i].Clip;
            if (clip is null) continue;
            var events = clip.Events;
            for (int k = 0; k < events.Count; k++)
            {
                _eventTargets ??= new AnimationEventTargets(GameObject);
                _eventTargets.Prepare(events[k].FunctionName);
            }
        }
    }

    private void Enter(int state, float fade)
    {
        if (state < 0) return;
        _state = state;
        _time = 0.0;
        _lastNormalized = 0.0;
        _freshEntry = true;
        _stateSerial++;
        _settled = false;
        if (fade > 0f && _partsBound)
        {
            var slots = _slots;
            var from = _fadeFrom;
            for (int p = 0; p < slots.Length; p++)
            {
                ref var s = ref slots[p];
                from[p] = new PartPose(s.Position, s.Rotation, s.Scale);
            }
            _fading = true;
            _fadeElapsed = 0f;
            _fadeDuration = fade;
        }
        else _fading = false;
    }

    private void EvaluateTransitions()
    {
        if (_settled) return;
        var any = _plan.AnyState;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (t.Target == _state && !t.CanTransitionToSelf) continue;
            if (CanFire(t)) { Fire(t); return; }
        }
        var state = _plan.States[_state];
        var own = state.Transitions;
        for (int i = 0; i < own.Length; i++)
            if (CanFire(own[i])) { Fire(own[i]); return; }
        _settled = !state.WaitsOnTime;
    }

    private bool CanFire(TransitionPlan t)
    {
        if (t.HasExitTime && !ExitTimeReached(t.ExitTime)) return false;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            bool isNumber = c.Type is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int;
            float value = c.Type == AnimatorControllerParameterType.Float ? _floats[c.Parameter] : _ints[c.Parameter];
            bool holds = c.Mode switch
            {
                AnimatorConditionMode.If => value != 0f,
                AnimatorConditionMode.IfNot => value == 0f,
                AnimatorConditionMode.Greater => isNumber && value > c.Threshold,
                AnimatorConditionMode.Less => isNumber && value < c.Threshold,
                AnimatorConditionMode.Equals => value == c.Threshold,
                AnimatorConditionMode.NotEqual => value != c.Threshold,
                _ => false,
            };
            if (!holds) return false;
        }
        return true;
    }

    private bool ExitTimeReached(float exitTime)
    {
        var state = _plan.States[_state];
        double n = _time / state.Length;
        if (!state.Loop || exitTime >= 1f) return n >= exitTime;
        // On a loop the exit point comes round every pass; a step that wrapped past it still counts.
        double frac = n - Math.Floor(n);
        double lastFrac = _lastNormalized - Math.Floor(_lastNormalized);
        return frac >= exitTime || (Math.Floor(n) > Math.Floor(_lastNormalized) && lastFrac < exitTime);
    }

    private void Fire(TransitionPlan t)
    {
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Length; i++)
            if (conditions[i].Type == AnimatorControllerParameterType.Trigger && conditions[i].Mode == AnimatorConditionMode.If)
                _ints[conditions[i].Parameter] = 0;
        Enter(t.Target, t.Duration);
    }

    // ---------------- events ----------------

    /// <summary>Raises the events in (from, to], or [from, to] right after entering, in time order across loop wraps.</summary>
    private void RaiseEvents(StatePlan state, double from, double to, bool includeStart)
    {
        var clip = state.Clip;
        var events = clip.Events;
        int serial = _stateSerial;
        if (!state.Loop)
        {
            for (int i = 0; i < events.Count; i++)
            {
                double t = events[i].Time;
                if ((t > from || (includeStart && t >= from)) && t <= to)
                {
                    Raise(clip, events[i].FunctionName);
                    if (serial != _stateSerial || destroyed) return;
                }
            }
            return;
        }
        double length = state.Length;
        long first = (long)Math.Floor(from / length), last = (long)Math.Floor(to / length);
        if (last - first > 8) first = last - 8; // a huge step on a tiny clip: the recent passes are enough
        for (long pass = first; pass <= last; pass++)
        {
            double start = pass * length;
            for (int i = 0; i < events.Count; i++)
            {
                double t = start + events[i].Time;
                if (t > to) break;
                if (t > from || (includeStart && t >= from))
                {
                    Raise(clip, events[i].FunctionName);
                    if (serial != _stateSerial || destroyed) return;
                }
            }
        }
    }

    private void Raise(AnimationClip clip, string functionName)
    {
        _eventTargets ??= new AnimationEventTargets(GameObject);
        int receivers = _eventTargets.Call(functionName);
        if (receivers == 0 && FirstWarning(clip, StringToHash(functionName), 20))
            Log.Warning($"Animation event \"{functionName}\" of clip \"{clip.Name}\" on \"{OwnerName}\" has no receiver: no component there has a method of that name.");
    }

    // ---------------- pose ----------------

    private void BindParts(AnimatorRegistry registry)
    {
        _registry = registry;
        _stateSamples = registry.SamplesOf(_plan);
        var paths = _plan.PartPaths;
        var channels = _plan.PartChannels;
        int n = paths.Length;
        if (_slots.Length != n)
        {
            _slots = new PartSlot[n];
            _fadeFrom = new PartPose[n]; // made here, so a figure's first cross-fade allocates nothing
            _restPoses = new PartPose[n];
            _slotCount = n;
        }
        _rest ??= new();
        var slots = _slots;
        var restPoses = _restPoses;
        for (int i = 0; i < n; i++)
        {
            ref var slot = ref slots[i];
            var part = FindPart(paths[i]);
            slot.Part = part;
            slot.Channels = channels[i];
            PartPose restPose;
            if (part is null)
            {
                if (FirstWarning(_controller, StringToHash(paths[i]), 30))
                    Log.Warning($"Animator on \"{OwnerName}\": controller \"{_controller.Name}\" animates part \"{paths[i]}\", which is not below it.");
                restPose = new PartPose(Vector3.Zero, Quaternion.Identity, Vector3.One);
            }
            else
            {
                if (!_rest.TryGetValue(part, out var rest))
                {
                    rest = (part.LocalPosition, part.LocalRotation, part.LocalScale);
                    _rest[part] = rest;
                }
                restPose = new PartPose(rest.Position, rest.Rotation, rest.Scale);
            }
            restPoses[i] = restPose;
            slot.Position = restPose.Position;
            slot.Rotation = restPose.Rotation;
            slot.Scale = restPose.Scale;
        }
        _fading = false;
        _restHeld = -1;
        _partsBound = true;
    }

    private Transform FindPart(string path)
    {
        var t = Transform;
        if (string.IsNullOrEmpty(path)) return t;
        foreach (var name in path.Split('/'))
        {
            t = t.Find(name);
            if (t is null) return null;
        }
        return t;
    }

    private void WritePose()
    {
        var state = _plan.States[_state];
        var slots = _slots;
        int n = slots.Length;
        // Every part starts from rest and the state's tracks are laid over it; a part the tracks key in every
        // channel that is written would only have its rest overwritten, so only the others take it. The
        // channels no clip animates are never written, so what they hold does not matter.
        if (state.ShowsRest && _restHeld != _state)
        {
            var restChannels = state.RestChannels;
            var restPoses = _restPoses;
            for (int p = 0; p < n; p++)
            {
                if (restChannels[p] == AnimatedChannels.None) continue;
                ref var s = ref slots[p];
                ref readonly var r = ref restPoses[p];
                s.Position = r.Position;
                s.Rotation = r.Rotation;
                s.Scale = r.Scale;
            }
        }

        SampleTracks(state);

        if (_fading)
        {
            float w = _fadeDuration > 0f ? Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f) : 1f;
            var from = _fadeFrom;
            for (int p = 0; p < n; p++)
            {
                ref var s = ref slots[p];
                ref readonly var f = ref from[p];
                s.Position = Vector3.Lerp(f.Position, s.Position, w);
                s.Rotation = Quaternion.Slerp(f.Rotation, s.Rotation, w);
                s.Scale = Vector3.Lerp(f.Scale, s.Scale, w);
            }
        }
        _restHeld = _fading ? -1 : _state;

        for (int p = 0; p < n; p++)
        {
            ref var s = ref slots[p];
            var part = s.Part;
            if (part is null || part.destroyed) continue;
            part.SetAnimatedPose(s.Channels, s.Position, s.Rotation, s.Scale);
        }
    }

    /// <summary>Lays the state's tracks over the block at the state's time, from the samples another figure took where there are some.</summary>
    private void SampleTracks(StatePlan state)
    {
        var slots = _slots;
        float time = SampleTime(state);
        var tracks = state.Tracks;
        var samples = _stateSamples[_state];
        int entry = -1;
        if (samples is not null && samples.Find(_registry.Pass, state.Clip.KeyVersion, time, out entry))
        {
            // Another figure of this world showed this state at this very time in this pass: its samples serve.
            var poses = samples.Poses(entry);
            for (int i = 0; i < tracks.Length; i++)
            {
                ref var s = ref slots[tracks[i].Part];
                ref readonly var pose = ref poses[i];
                var channels = tracks[i].Channels;
                if ((channels & AnimatedChannels.Position) != 0) s.Position = pose.Position;
                if ((channels & AnimatedChannels.Rotation) != 0) s.Rotation = pose.Rotation;
                if ((channels & AnimatedChannels.Scale) != 0) s.Scale = pose.Scale;
            }
        }
        else
        {
            for (int i = 0; i < tracks.Length; i++)
            {
                ref var s = ref slots[tracks[i].Part];
                tracks[i].Track.SampleInto(time, ref s.Position, ref s.Rotation, ref s.Scale);
            }
            if (entry >= 0)
            {
                var poses = samples.Take(entry, time);
                for (int i = 0; i < tracks.Length; i++)
                {
                    ref var s = ref slots[tracks[i].Part];
                    poses[i] = new PartPose(s.Position, s.Rotation, s.Scale);
                }
            }
        }
    }

    /// <summary>Starts fetching the whole of this animator, for the pass that reaches it a few animators on: a step reads all of its fields.</summary>
    internal void PrefetchSelf() => CacheHints.PrefetchObject(this, FieldBytes);

    // Roughly what its fields and its bases' take: three lines, or four where it starts late in one.
    private const int FieldBytes = 184;

    /// <summary>Starts fetching this animator's object and its block of parts; the animator itself must have been asked for a little earlier.</summary>
    internal void PrefetchBlock()
    {
        // The object's activity, not its start: whether it is active is all a step asks of it.
        var go = GameObject;
        if (go is not null) CacheHints.Prefetch(ref go.activeUpward);
        // By the count kept here, not the array's own: reading that would wait on the very line asked for.
        CacheHints.Prefetch(_slots, _slotCount);
    }

    /// <summary>Starts fetching the parts' transforms; the block must have been asked for a little earlier.</summary>
    internal void PrefetchParts()
    {
        var slots = _slots;
        for (int p = 0; p < slots.Length; p++) slots[p].Part?.PrefetchPose();
    }

    private float SampleTime(StatePlan state)
    {
        double length = state.Length;
        if (!state.Loop) return (float)Math.Min(_time, length);
        double t = _time % length;
        // The end of a pass shows the last key, not the first one of the next.
        if (t == 0.0 && _time > 0.0) t = length;
        return (float)t;
    }

    internal override void OnAddedToWorld(World world) => world.Animators.Add(this);
    internal override void OnRemovedFromWorld(World world) => world.Animators.Remove(this);

    /// <summary>One animated part and what was written to it last.</summary>
    private struct PartSlot
    {
        internal Transform Part;
        internal AnimatedChannels Channels;
        internal Vector3 Position, Scale;
        internal Quaternion Rotation;
    }
}
