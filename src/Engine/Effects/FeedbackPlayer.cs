using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Plays a list of feedback steps (scale punches, shakes, colour flashes, pauses, particle plays) on
/// tweens. The steps start together; a pause holds back the steps after it. <see cref="Play"/> always
/// plays from the start: a play still running is stopped first, and what it changed is put back (a
/// punched model returns to the scale it had before the punch), so hits in quick succession never let
/// a model creep bigger. The punch is a tween on the target transform, so killing that transform's
/// tweens stops it too; the next play then puts the scale back.
/// </summary>
public sealed class FeedbackPlayer : Behaviour, ITweenWatcher
{
    public const string FlashColorProperty = "_BaseColor";

    public List<FeedbackStep> Steps = new();

    private Sequence _running;
    private Undo[] _undo = Array.Empty<Undo>();
    private int _undoCount;

    // What one step of the running play changed, to put back if it is cut short.
    private struct Undo
    {
        public FeedbackKind Kind;
        public Tween Tween;
        public Transform Transform;
        public Material Material;
        public Color Color;
    }

    // The last play made afresh, and what its steps were then, so the next play can run it again.
    private struct Played
    {
        public FeedbackStep Step;
        public Transform Target;
        public System.Numerics.Vector3 Punch;
        public float Duration;
        public int Vibrato;
        public Tween Tween;
    }

    private Sequence _last;
    private Played[] _lastSteps = Array.Empty<Played>();
    private int _lastCount;
    // The one punch of the last play and its model, when it was made of one step, as every character's
    // hit is: known here, they can be fetched ahead of the first hit of a frame, which restarts them.
    private Tween _solePunch;
    private Transform _soleTarget;
    // The count of step changes when the last play was made or last found its steps as they were.
    private int _lastEdits;

    // The running play as last found standing, with what that finding rested on, so the next hit of the
    // same frame need not read the sequence, its punch and the record of the last play again. Any change
    // of state in the sequence or its punch forgets it at once; kept for plays of one step, as every
    // character's hit is.
    private Sequence _standing;
    private TweenRunner _standingRunner;
    private int _standingFrame;
    private int _standingEdits;
    private FeedbackStep _standingStep;
    private Transform _standingTarget;

    public bool IsPlaying => _running != null && _running.IsActive;

    /// <summary>About how many bytes of the player's own object a play reads: its fields from the behaviour's down to the standing play's.</summary>
    public const int PlayReadBytes = 160;

    /// <summary>
    /// Asks the processor ahead for what the next <see cref="Play"/> reads behind the player's own object,
    /// which should be fetched already: a blast punches hundreds of enemies in a row, and each play would
    /// otherwise wait on memory for its list of steps and its model one after the other. The first hit of
    /// a frame also restarts the last play, reading its sequence, its punch and the record of its steps.
    /// </summary>
    public void PrefetchPlay()
    {
        CacheHints.Prefetch(Steps);
        CacheHints.Prefetch(_soleTarget);
        CacheHints.Prefetch(_last);
        if (_standing is not null) return;
        CacheHints.Prefetch(_solePunch);
        CacheHints.Prefetch(_lastSteps);
        CacheHints.Prefetch(_undo);
    }

    /// <summary>Plays the steps from the start. Ignored on a template or while the player is off.</summary>
    public void Play()
    {
        // The standing test first: it is what every blast hit after the first in a frame ends on, and it
        // reads less than the hierarchy walk; a player switched off or on a template never stands.
        if (StandsAsFound() || StandsUnmoved()) return;
        if (destroyed || GameObject.isTemplate || !IsActiveAndEnabled) return;
        // Asked once: stopping the running play puts back only what it moved, never a step.
        bool asPlayed = _last != null && _last.runner == World.Current?.Tweens && StepsAsPlayed();
        if (asPlayed && RestartInPlace())
        {
            Stamp(_last);
            return;
        }
        // The running play is the last one and will be played again: it is stopped only to be rearmed.
        Stop(toReplay: asPlayed && ReferenceEquals(_running, _last));
        if (_undo.Length < Steps.Count) _undo = new Undo[Steps.Count];
        _undoCount = 0;
        if (TryReplay(asPlayed))
        {
            Stamp(_last);
            return;
        }

        var sequence = Tween.Sequence().SetTarget(this);
        sequence.watcher = this;
        float at = 0f;
        for (int i = 0; i < Steps.Count; i++)
        {
            var step = Steps[i];
            if (step == null) continue;
            switch (step.Kind)
            {
                case FeedbackKind.ScalePunch when step.Target != null:
                    Insert(sequence, at, step, Tween.PunchScale(step.Target, step.Punch, step.Duration, step.Vibrato));
                    break;
                case FeedbackKind.PositionShake when step.Target != null:
                    Insert(sequence, at, step, Tween.Shake(step.Target, step.Strength, step.Duration, step.Vibrato));
                    break;
                case FeedbackKind.ColorFlash when step.Renderer != null:
                    InsertFlash(sequence, at, step);
                    break;
                case FeedbackKind.Pause:
                    at += MathF.Max(0f, step.Duration);
                    break;
                case FeedbackKind.PlayParticles when step.Particles != null:
                    var particles = step.Particles;
                    sequence.InsertCallback(at, () => { if (particles != null) particles.Play(); });
                    break;
            }
        }
        if (at > sequence.Duration) sequence.AppendInterval(at - sequence.Duration);
        _running = sequence;
        Remember(sequence);
        // Made this very frame and not yet moved, it stands: the next hit of this frame asks only the few
        // things a standing play rests on.
        if (_last != null) Stamp(_last);
    }

    /// <summary>
    /// Makes the play of a player whose steps are all scale punches ahead, without playing it, so that its
    /// first <see cref="Play"/> sets it going again as every later one does instead of building it in the
    /// middle of a fight. Nothing is seen: the punches are stopped before they ever start, so they take no
    /// start scale and change nothing. Ignored on a template, outside a world, and once the player has played.
    /// </summary>
    public void Prepare()
    {
        if (_last != null || _running != null || destroyed || GameObject.isTemplate || World.Current == null) return;
        if (Steps.Count == 0) return;
        foreach (var step in Steps)
            if (step == null || step.Kind != FeedbackKind.ScalePunch || step.Target == null) return;
        if (_undo.Length < Steps.Count) _undo = new Undo[Steps.Count];
        _undoCount = 0;
        var sequence = Tween.Sequence().SetTarget(this);
        sequence.watcher = this;
        foreach (var step in Steps) Insert(sequence, 0f, step, Tween.PunchScale(step.Target, step.Punch, step.Duration, step.Vibrato));
        Remember(sequence);
        sequence.Kill();
        // Stopped before it started, the made play has nothing to put back.
        Array.Clear(_undo, 0, _undoCount);
        _undoCount = 0;
    }

    /// <summary>
    /// Plays the last play's tweens again when the steps are as they were then and are scale punches only
    /// (what every character's hit plays): a punch takes its start scale when it starts, so the same
    /// tween played again is the very same punch. Anything else (shakes draw a new seed, flashes read
    /// the colour of the moment, callbacks) is built afresh as before.
    /// </summary>
    private bool TryReplay(bool asPlayed)
    {
        if (!asPlayed || _last.IsActive) return false;
        _last.Rearm();
        for (int i = 0; i < _lastCount; i++)
            _undo[_undoCount++] = new Undo { Kind = FeedbackKind.ScalePunch, Tween = _lastSteps[i].Tween, Transform = _lastSteps[i].Target };
        _running = _last;
        return true;
    }

    /// <summary>
    /// Sets the running play going again from the start when it is the last play, still running with all
    /// its punches: each punch that has begun puts the scale back first, as a stop would, and the play
    /// moves to the end of the running order as a new one would. What the first hit of every frame on a
    /// character in a crowd does; false, doing nothing, where the play has to be stopped and rearmed.
    /// </summary>
    private bool RestartInPlace()
    {
        var running = _running;
        if (!ReferenceEquals(running, _last) || _undoCount != _lastCount || !running.CanRestart) return false;
        Forget();
        foreach (ref readonly var played in _lastSteps.AsSpan(0, _lastCount))
        {
            var punch = (PunchScaleTween)played.Tween;
            if (punch.started) played.Target.LocalScale = punch.StartScale;
        }
        running.Restart();
        return true;
    }

    /// <summary>
    /// Whether the running play is the last one, set going this very frame and not yet moved: playing it
    /// again would stop it and set the very same tweens going from the very same start, so it stands as it
    /// is. An enemy in a crowd takes a dozen blast hits in one frame.
    /// </summary>
    private bool StandsUnmoved()
    {
        var running = _running;
        if (running == null || !ReferenceEquals(running, _last) || running.state != TweenState.Waiting || running.started) return false;
        var runner = running.runner;
        if (runner == null || runner != World.Current?.Tweens || running.createdFrame != runner.world.Time.FrameCount || !StepsAsPlayed()) return false;
        foreach (ref readonly var played in _lastSteps.AsSpan(0, _lastCount))
        {
            // A kill on the model's tweens in between leaves a punch to set going again.
            var tween = played.Tween;
            if (!tween.IsActive || tween.started) return false;
        }
        Stamp(running);
        return true;
    }

    // Notes the last play as standing, with what that rests on; a play of several steps is asked in full each time.
    private void Stamp(Sequence running)
    {
        if (_lastCount != 1) return;
        _standing = running;
        _standingRunner = running.runner;
        _standingFrame = running.createdFrame;
        _standingEdits = _lastEdits;
        _standingStep = _lastSteps[0].Step;
        _standingTarget = _lastSteps[0].Target;
    }

    /// <summary>
    /// Whether the play last found standing still stands: nothing has changed the state of its sequence or
    /// punch since (that would have forgotten it), it is still this frame in the same world, and its one
    /// step is still the step it was, unedited, on a model that still exists.
    /// </summary>
    private bool StandsAsFound()
    {
        var standing = _standing;
        if (standing == null || !ReferenceEquals(standing, _running)) return false;
        var runner = _standingRunner;
        if (runner != World.Current?.Tweens || runner.world.Time.FrameCount != _standingFrame || FeedbackStep.Edits != _standingEdits) return false;
        var steps = Steps;
        return steps.Count == 1 && ReferenceEquals(steps[0], _standingStep) && !_standingTarget.destroyed;
    }

    void ITweenWatcher.TweenStateChanged(Tween outermost)
    {
        if (ReferenceEquals(outermost, _standing)) Forget();
    }

    private void Forget()
    {
        _standing = null;
        _standingRunner = null;
        _standingStep = null;
        _standingTarget = null;
    }

    // The steps are the scale punches the last play was made of, unchanged. While no step anywhere has
    // changed since, it is enough that the list holds the same steps and their targets still exist.
    private bool StepsAsPlayed()
    {
        var steps = CollectionsMarshal.AsSpan(Steps);
        if (steps.Length != _lastCount) return false;
        int edits = FeedbackStep.Edits;
        bool edited = edits != _lastEdits;
        var played = _lastSteps.AsSpan(0, _lastCount);
        for (int i = 0; i < steps.Length; i++)
        {
            var step = steps[i];
            ref readonly var was = ref played[i];
            if (!ReferenceEquals(step, was.Step) || was.Target.destroyed) return false;
            if (edited && (step.Kind != FeedbackKind.ScalePunch || !ReferenceEquals(step.Target, was.Target)
                || step.Punch != was.Punch || step.Duration != was.Duration || step.Vibrato != was.Vibrato)) return false;
        }
        _lastEdits = edits;
        return true;
    }

    private void Remember(Sequence sequence)
    {
        Forget();
        _last = null;
        _lastCount = 0;
        _solePunch = null;
        _soleTarget = null;
        if (_undoCount != Steps.Count) return;
        int edits = FeedbackStep.Edits;
        for (int i = 0; i < Steps.Count; i++)
            if (Steps[i].Kind != FeedbackKind.ScalePunch) return;
        if (_lastSteps.Length < Steps.Count) _lastSteps = new Played[Steps.Count];
        for (int i = 0; i < Steps.Count; i++)
        {
            var step = Steps[i];
            _lastSteps[i] = new Played { Step = step, Target = step.Target, Punch = step.Punch, Duration = step.Duration, Vibrato = step.Vibrato, Tween = _undo[i].Tween };
        }
        _lastCount = Steps.Count;
        _lastEdits = edits;
        _last = sequence;
        if (_lastCount != 1) return;
        _solePunch = _lastSteps[0].Tween;
        _soleTarget = _lastSteps[0].Target;
    }

    /// <summary>Stops a running play and puts back what it changed.</summary>
    public void Stop() => Stop(toReplay: false);

    private void Stop(bool toReplay)
    {
        Forget();
        if (toReplay) _running.StopToRearm();
        else _running?.Kill();
        _running = null;
        for (int i = 0; i < _undoCount; i++) PutBack(ref _undo[i]);
        _undoCount = 0;
    }

    private void Insert(Sequence sequence, float at, FeedbackStep step, Tween tween)
    {
        sequence.Insert(at, tween);
        _undo[_undoCount++] = new Undo { Kind = step.Kind, Tween = tween, Transform = step.Target };
    }

    private void InsertFlash(Sequence sequence, float at, FeedbackStep step)
    {
        var material = step.Renderer.Material;
        if (material == null) return;
        var original = material.HasColor(FlashColorProperty) ? material.GetColor(FlashColorProperty) : material.Color;
        var renderer = step.Renderer;
        var tween = Tween.Color(step.FlashColor, original, step.Duration, c => material.SetColor(FlashColorProperty, c))
            .SetTarget(renderer);
        sequence.Insert(at, tween);
        _undo[_undoCount++] = new Undo { Kind = step.Kind, Tween = tween, Material = material, Color = original };
    }

    private static void PutBack(ref Undo undo)
    {
        var tween = undo.Tween;
        if (tween != null && tween.HasStarted && !tween.IsComplete)
        {
            tween.Kill();
            switch (undo.Kind)
            {
                case FeedbackKind.ScalePunch when undo.Transform != null:
                    undo.Transform.LocalScale = ((PunchScaleTween)tween).StartScale;
                    break;
                case FeedbackKind.PositionShake when undo.Transform != null:
                    undo.Transform.LocalPosition = ((ShakeTween)tween).StartPosition;
                    break;
                case FeedbackKind.ColorFlash when undo.Material != null:
                    undo.Material.SetColor(FlashColorProperty, undo.Color);
                    break;
            }
        }
        undo = default;
    }
}
