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

    internal AnimatorRegistry(World world) => _world = world;

    internal int Count => _animators.Count;

    internal void Add(Animator animator) => _animators.Add(animator);

    internal void Remove(Animator animator) => _animators.Remove(animator);

    /// <summary>True the first time a warning about this id in this scope comes up in this world.</summary>
    internal bool FirstWarning(object scope, int id, int kind) => _warned.Add((scope, id, kind));

    /// <summary><paramref name="go"/>'s activity in the hierarchy just changed: its animators and those below it that follow it look again.</summary>
    internal void ActivityChanged(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Animator a) a.activityKnown = false;
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            // A child switched off by itself stays off whatever its parent does.
            if (child.activeSelf) ActivityChanged(child);
        }
    }

    internal void Advance()
    {
        float delta = _world.Time.DeltaTime;
        foreach (var a in _animators) // animators made by an event start next frame
        {
            if (a.destroyed || !a.enabledSelf) continue;
            var go = a.GameObject;
            // Whether its object is active in the hierarchy is kept until the world says it changed: asking
            // walks up through every parent, for each of a crowd's figures every frame.
            if (!a.activityKnown)
            {
                a.activeInHierarchy = go.ActiveInHierarchy;
                a.activityKnown = true;
            }
            if (!a.activeInHierarchy || go.destroyed || go.isTemplate) continue;
            try { a.Step(delta * a.Speed); }
            catch (Exception ex) { _world.ReportFailure(ex); }
        }
    }
}
