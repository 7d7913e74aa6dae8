namespace Engine;

/// <summary>
/// The tweens of one world, advanced once a frame at the update stage (after the continuations and
/// the agents) in the order they were made. Made on first use, so a world without tweens carries none. A tween leaves the list when it completes, is killed or joins a sequence;
/// the list keeps still under a pass, which is what makes killing safe from inside any tween callback.
/// </summary>
public sealed class TweenRunner
{
    internal readonly World world;
    private readonly EnrolmentList<Tween> _tweens = new(); // running, not nested in a sequence
    private uint _shakeSeed;

    internal TweenRunner(World world) => this.world = world;

    /// <summary>Running tweens and sequences, nested ones not counted; for tests and leak checks.</summary>
    public int ActiveCount => _tweens.Count;

    internal T Add<T>(T tween) where T : Tween
    {
        tween.runner = this;
        tween.createdFrame = world.Time.FrameCount;
        _tweens.Add(tween);
        return tween;
    }

    internal void Drop(Tween tween) => _tweens.Remove(tween);

    internal uint NextShakeSeed() => ++_shakeSeed;

    internal void Update()
    {
        float scaled = world.Time.DeltaTime;
        float real = world.Time.UnscaledDeltaTime;
        int frame = world.Time.FrameCount;
        foreach (var t in _tweens) // tweens made during this pass wait for the next frame
        {
            if (!t.IsActive || t.parent != null || t.createdFrame == frame) continue;
            float delta = t.realtime ? real : scaled;
            // Stood still (time scale 0): nothing moves and no update callback runs.
            if (delta <= 0f && t.started) continue;
            t.elapsed += delta;
            try { t.Goto(t.elapsed); }
            catch (Exception ex)
            {
                world.ReportFailure(ex);
                t.StopQuietly();
            }
        }
    }

    internal int Kill(object idOrTarget, bool complete)
    {
        if (idOrTarget == null) return 0;
        int n = 0;
        foreach (var t in _tweens)
        {
            if (!t.IsActive || t.parent != null) continue;
            if (t.Matches(idOrTarget))
            {
                t.Kill(complete);
                n++;
            }
            else if (t is Sequence s) n += s.KillNested(idOrTarget, complete);
        }
        return n;
    }

    internal bool IsTweening(object idOrTarget)
    {
        if (idOrTarget == null) return false;
        foreach (var t in _tweens)
        {
            if (!t.IsActive || t.parent != null) continue;
            if (t.Matches(idOrTarget) || (t is Sequence s && s.HasNested(idOrTarget))) return true;
        }
        return false;
    }

    internal int KillAll(bool complete)
    {
        int n = 0;
        foreach (var t in _tweens)
        {
            if (!t.IsActive || t.parent != null) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }
}
