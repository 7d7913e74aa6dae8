namespace Engine;

/// <summary>
/// The animators of one world in enrolment order, advanced by the frame at the animation step. Enrolled when added to
/// a live object (templates never), dropped when destroyed.
/// </summary>
internal sealed class AnimatorRegistry
{
    private readonly World _world;
    private readonly List<Animator> _animators = new();
    private readonly HashSet<(object Scope, int Id, int Kind)> _warned = new();
    private int _holes;

    internal AnimatorRegistry(World world) => _world = world;

    internal int Count => _animators.Count - _holes;

    internal void Add(Animator animator)
    {
        if (animator.registryIndex >= 0) return;
        animator.registryIndex = _animators.Count;
        _animators.Add(animator);
    }

    // Enemies come and go by the dozen: leave a hole and close the gaps before the next pass, keeping the order.
    internal void Remove(Animator animator)
    {
        int i = animator.registryIndex;
        if (i < 0 || i >= _animators.Count || !ReferenceEquals(_animators[i], animator)) return;
        _animators[i] = null;
        animator.registryIndex = -1;
        _holes++;
    }

    /// <summary>True the first time a warning about this id in this scope comes up in this world.</summary>
    internal bool FirstWarning(object scope, int id, int kind) => _warned.Add((scope, id, kind));

    internal void Advance()
    {
        if (_holes > 0) Compact();
        float delta = _world.Time.DeltaTime;
        int count = _animators.Count; // animators made by an event start next frame
        for (int i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (a is null || !a.IsActiveAndEnabled) continue;
            try { a.Step(delta * a.Speed); }
            catch (Exception ex) { _world.ReportFailure(ex); }
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _animators.Count; r++)
        {
            var a = _animators[r];
            if (a is null) continue;
            a.registryIndex = w;
            _animators[w++] = a;
        }
        _animators.RemoveRange(w, _animators.Count - w);
        _holes = 0;
    }
}
