using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The animators of one world in enrolment order, advanced by the frame at the animation step. Enrolled
/// when added to a live object (templates never), dropped when destroyed.
/// </summary>
internal sealed class AnimatorRegistry
{
    private readonly World _world;
    private readonly EnrolmentList<Animator> _animators = new();
    private readonly HashSet<(object Scope, int Id, int Kind)> _warned = new();
    // Per controller plan, per state, the samples of this pass; a plan replaced by an edit takes its tables with it.
    private readonly ConditionalWeakTable<ControllerPlan, StateSamples[]> _samples = new();

    // How far ahead of the animator being stepped its followers' memory is asked for: first their own
    // objects (the first line by the walk itself, then the rest), then their blocks of parts, then the
    // parts' transforms, each stage after the one it reads has had time to arrive.
    private const int ObjectAhead = 5, BlockAhead = 3, PartsAhead = 1;

    internal AnimatorRegistry(World world) => _world = world;

    internal int Count => _animators.Count;

    /// <summary>Counts the passes: samples taken in one serve only that one.</summary>
    internal int Pass { get; private set; }

    /// <summary>This world's tables of samples for the states of <paramref name="plan"/>; null for a state with too little to sample to be worth the look-up.</summary>
    internal StateSamples[] SamplesOf(ControllerPlan plan) => _samples.GetValue(plan, static p =>
    {
        var tables = new StateSamples[p.States.Length];
        for (int i = 0; i < tables.Length; i++)
            if (p.States[i].Tracks.Length >= MinTracksToShare) tables[i] = new StateSamples(p.States[i].Tracks.Length);
        return tables;
    });

    // A state of one or two limbs samples about as fast as it looks its samples up.
    private const int MinTracksToShare = 3;

    internal void Add(Animator animator) => _animators.Add(animator);

    internal void Remove(Animator animator) => _animators.Remove(animator);

    /// <summary>True the first time a warning about this id in this scope comes up in this world.</summary>
    internal bool FirstWarning(object scope, int id, int kind) => _warned.Add((scope, id, kind));

    internal void Advance()
    {
        float delta = _world.Time.DeltaTime;
        Pass++;
        var walk = _animators.GetEnumerator(); // animators made by an event start next frame
        try
        {
            while (walk.MoveNext())
            {
                var a = walk.Current;
                // A crowd's figures lie all over the heap: what the next ones touch is fetched while this one steps.
                walk.Ahead(ObjectAhead)?.PrefetchSelf();
                walk.Ahead(BlockAhead)?.PrefetchBlock();
                walk.Ahead(PartsAhead)?.PrefetchParts();
                if (!a.IsActiveAndEnabled) continue;
                try { a.Step(delta * a.Speed, this); }
                catch (Exception ex) { _world.ReportFailure(ex); }
            }
        }
        finally { walk.Dispose(); }
    }
}
