namespace Engine;

/// <summary>
/// The tweens of one world, advanced once a frame at the update stage (after the continuations and
/// the agents) in the order they were made. Made on first use, so a world without tweens carries none. Killing only marks a tween; the list is tidied after each pass, which is
/// what makes killing safe from inside any tween callback.
/// </summary>
public sealed class TweenRunner
{
    internal readonly World world;
    private readonly List<Tween> _tweens = new();
    private uint _shakeSeed;

    internal TweenRunner(World world) => this.world = world;

    /// <summary>Running tweens and sequences, nested ones not counted; for tests and leak checks.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
                if (_tweens[i].IsActive && _tweens[i].parent == null) n++;
            return n;
        }
    }

    internal T Add<T>(T tween) where T : Tween
    {
        tween.runner = this;
        tween.createdFrame = world.Time.FrameCount;
        _tweens.Add(tween);
        return tween;
    }

    internal uint NextShakeSeed() => ++_shakeSeed;

    internal void Update()
    {
        float scaled = world.Time.DeltaTime;
        float real = world.Time.UnscaledDeltaTime;
        int frame = world.Time.FrameCount;
        int count = _tweens.Count; // tweens made during this pass wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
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
        Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t.IsActive && t.parent == null) _tweens[w++] = t;
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }

    internal int Kill(object idOrTarget, bool complete)
    {
        if (idOrTarget == null) return 0;
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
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
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.parent != null) continue;
            if (t.Matches(idOrTarget) || (t is Sequence s && s.HasNested(idOrTarget))) return true;
        }
        return false;
    }

    internal int KillAll(bool complete)
    {
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.parent != null) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }
}
