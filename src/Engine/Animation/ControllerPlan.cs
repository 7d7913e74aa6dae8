/*
 * Compiles an AnimatorController into index-based tables in one constructor run. Parameters are
 * numbered first, since state speeds and transition conditions refer to them by index; then states
 * are numbered and their clips' tracks are gathered into one part list that all the states share.
 * Transitions are compiled next, and last each state learns which channels it leaves at rest,
 * which needs the finished part list. A parameter name or transition target the controller lacks
 * throws InvalidOperationException during the build, so no plan comes out of it.
 */
namespace Engine;

/// <summary>
/// A controller flattened into arrays: parameters, states and parts by index, so that stepping an
/// animator looks nothing up by name. Immutable once built; shared by the animators of one controller.
/// </summary>
internal sealed class ControllerPlan
{
    internal readonly int Version;
    internal readonly ParameterPlan[] Parameters;
    /// <summary>
    /// From name hash to index in Parameters. If two names share a hash the later one takes the
    /// entry, which is why RequireParameter compares the name as well.
    /// </summary>
    internal readonly Dictionary<int, int> ParameterIndex = new();
    internal readonly StatePlan[] States;
    internal readonly Dictionary<int, int> StateIndex = new();
    internal readonly TransitionPlan[] AnyState;
    internal readonly string[] PartPaths;
    internal readonly AnimatedChannels[] PartChannels;
    /// <summary>
    /// Index into States, or -1 when the controller has no default state.
    /// </summary>
    internal readonly int DefaultState;

    internal ControllerPlan(AnimatorController controller, int version)
    {
        Version = version;
        var parameters = controller.Parameters;
        Parameters = new ParameterPlan[parameters.Count];
        for (int i = 0; i < Parameters.Length; i++)
        {
            var p = parameters[i];
            Parameters[i] = new ParameterPlan(p.Name, p.NameHash, p.Type, p.DefaultFloat, p.DefaultInt, p.DefaultBool);
            ParameterIndex[p.NameHash] = i;
        }

        var states = controller.States;
        for (int i = 0; i < states.Count; i++) StateIndex[states[i].NameHash] = i;

        var paths = new List<string>();
        var channels = new List<AnimatedChannels>();
        States = new StatePlan[states.Count];
        for (int i = 0; i < States.Length; i++)
        {
            var s = states[i];
            var tracks = new List<TrackPlan>();
            if (s.Clip != null)
                foreach (var track in s.Clip.Tracks)
                {
                    // A track that animates no channel is dropped before it can claim a part.
                    if (track.Channels == AnimatedChannels.None) continue;
                    // Parts are numbered in the order their paths are first met, across all
                    // states. If one state's tracks use paths A and B and the next state's use B
                    // and C, they get parts 0, 1 and 1, 2.
                    int part = paths.IndexOf(track.Path);
                    if (part < 0)
                    {
                        part = paths.Count;
                        paths.Add(track.Path);
                        channels.Add(AnimatedChannels.None);
                    }
                    // Gathers the union over every state's tracks; FindRestChannels later
                    // subtracts one state's share from it.
                    channels[part] |= track.Channels;
                    tracks.Add(new TrackPlan(part, track, track.Channels));
                }
            // -1 stands for a state whose speed no parameter drives.
            int speedParameter = -1;
            if (s.SpeedParameter != null)
            {
                speedParameter = RequireParameter(controller, s.SpeedParameter, $"the speed of state \"{s.Name}\"");
                if (Parameters[speedParameter].Type != AnimatorControllerParameterType.Float)
                    throw new InvalidOperationException($"controller {controller.Name}: the speed of state \"{s.Name}\" needs a float parameter, \"{s.SpeedParameter}\" is a {Parameters[speedParameter].Type}");
            }
            States[i] = new StatePlan(s.Name, s.NameHash, s.Clip, s.Speed, speedParameter, tracks.ToArray());
        }
        // Compile reads Parameters, ParameterIndex and StateIndex, so all three must be filled by
        // now.
        for (int i = 0; i < States.Length; i++)
            States[i].Transitions = Compile(controller, states[i].Transitions);
        AnyState = Compile(controller, controller.AnyStateTransitions);
        // A transition from any state can leave whichever state is playing, so a single one with
        // an exit time makes every state wait on time.
        bool anyWaitsOnTime = Array.Exists(AnyState, t => t.HasExitTime);
        foreach (var state in States)
            state.WaitsOnTime = anyWaitsOnTime || Array.Exists(state.Transitions, t => t.HasExitTime);
        PartPaths = paths.ToArray();
        PartChannels = channels.ToArray();
        // Must follow the loop over all states: a part or channel added by a later state's clip
        // also counts as rest for the earlier ones.
        foreach (var state in States) state.FindRestChannels(PartChannels);
        DefaultState = controller.DefaultState == null ? -1 : StateIndex[controller.DefaultState.NameHash];
    }

    /// <summary>
    /// Keeps the transitions in the controller's order, turning destinations and parameter names
    /// into indices.
    /// </summary>
    private TransitionPlan[] Compile(AnimatorController controller, IReadOnlyList<AnimatorTransition> transitions)
    {
        var result = new TransitionPlan[transitions.Count];
        for (int i = 0; i < result.Length; i++)
        {
            var t = transitions[i];
            // The hash alone would accept a state of the same name from another controller, so the
            // state found is also compared with the destination itself.
            if (!StateIndex.TryGetValue(t.Destination.NameHash, out int target) || controller.States[target] != t.Destination)
                throw new InvalidOperationException($"controller {controller.Name}: a transition leads to state \"{t.Destination.Name}\" of another controller");
            var conditions = new ConditionPlan[t.Conditions.Count];
            for (int c = 0; c < conditions.Length; c++)
            {
                var cond = t.Conditions[c];
                int p = RequireParameter(controller, cond.Parameter, $"a transition to \"{t.Destination.Name}\"");
                conditions[c] = new ConditionPlan(p, cond.Mode, cond.Threshold, Parameters[p].Type);
            }
            result[i] = new TransitionPlan(target, conditions, t.HasExitTime, t.ExitTime, t.Duration, t.CanTransitionToSelf);
        }
        return result;
    }

    /// <summary>
    /// Looks up by hash, then confirms the name, so a different name with an equal hash is refused.
    /// The user text only names the culprit in the exception message.
    /// </summary>
    private int RequireParameter(AnimatorController controller, string name, string user)
    {
        if (ParameterIndex.TryGetValue(Animator.StringToHash(name), out int index) && Parameters[index].Name == name) return index;
        throw new InvalidOperationException($"controller {controller.Name}: {user} tests parameter \"{name}\", which it does not have");
    }
}

internal readonly record struct ParameterPlan(string Name, int Hash, AnimatorControllerParameterType Type, float DefaultFloat, int DefaultInt, bool DefaultBool);

/// <summary>A track and the channels it had when the plan was made; a new channel moves the controller's version, so it stays true.</summary>
internal readonly record struct TrackPlan(int Part, AnimationTrack Track, AnimatedChannels Channels);

/// <summary>
/// Carries the parameter's type along, so the condition can be read without going back to
/// Parameters.
/// </summary>
internal readonly record struct ConditionPlan(int Parameter, AnimatorConditionMode Mode, float Threshold, AnimatorControllerParameterType Type);

/// <summary>
/// Built in two stages: the constructor sets the state's own data, then ControllerPlan fills in
/// Transitions, WaitsOnTime and the rest channels once all states exist.
/// </summary>
internal sealed class StatePlan
{
    internal readonly string Name;
    internal readonly int Hash;
    internal readonly AnimationClip Clip;
    internal readonly float Speed;
    internal readonly int SpeedParameter;
    internal readonly TrackPlan[] Tracks;
    internal TransitionPlan[] Transitions;
    /// <summary>Per part, the channels some clip of the controller animates and this state's tracks leave: they show the rest pose.</summary>
    internal AnimatedChannels[] RestChannels = Array.Empty<AnimatedChannels>();
    /// <summary>Whether any part shows some of its rest pose in this state.</summary>
    internal bool ShowsRest;
    /// <summary>Whether a transition out of it (its own or one from any state) tests the state's time, which moves every frame.</summary>
    internal bool WaitsOnTime;

    internal StatePlan(string name, int hash, AnimationClip clip, float speed, int speedParameter, TrackPlan[] tracks)
    {
        Name = name;
        Hash = hash;
        Clip = clip;
        Speed = speed;
        SpeedParameter = speedParameter;
        Tracks = tracks;
    }

    /// <summary>
    /// Starts from everything the controller animates and clears what this state's tracks cover.
    /// With channel bits 011 on a part and a track covering 001, 010 is left to rest; a part
    /// without a track here keeps all its bits. It works on a clone because the array passed in is
    /// shared by all states, and clearing bits there would spoil the next state's result.
    /// </summary>
    internal void FindRestChannels(AnimatedChannels[] partChannels)
    {
        var rest = (AnimatedChannels[])partChannels.Clone();
        foreach (var track in Tracks) rest[track.Part] &= ~track.Channels;
        RestChannels = rest;
        ShowsRest = Array.Exists(rest, c => c != AnimatedChannels.None);
    }

    /// <summary>Seconds of one pass; a state without a clip counts one second.</summary>
    internal double Length => Clip is null ? 1.0 : Clip.PlayLength;
    internal bool Loop => Clip is not null && Clip.Loop;
}

/// <summary>
/// Target is an index into ControllerPlan.States, and Conditions is an empty array, not null, when
/// the transition has none.
/// </summary>
internal sealed record TransitionPlan(int Target, ConditionPlan[] Conditions, bool HasExitTime, float ExitTime, float Duration, bool CanTransitionToSelf);
