using System.Numerics;

namespace Engine;

/// <summary>
/// A value animated over time by the world's tween runner, at the update stage after the continuations.
/// Tweens run on scaled game time unless set to real time, start one frame after they are made (the frame
/// they are made in does not count, as for delays), and land exactly on their end value. Killing one does
/// not complete it unless asked; a tween whose target object is destroyed stops quietly, without callbacks.
/// The static methods make tweens; the fluent settings are in <see cref="TweenSettings"/>.
/// </summary>
public abstract class Tween : IEnrolled
{
    // Nudges float time sums over the line: 0.25 s in quarters ends after four frames, not five.
    internal const float TimeEpsilon = 1e-5f;
    private static readonly Task CancelledTask = Task.FromCanceled(new CancellationToken(true));

    internal TweenRunner runner;
    internal Sequence parent;
    internal object id;
    internal object target;
    internal Ease ease = Ease.OutQuad;
    internal float delay;
    internal bool realtime;
    internal Action onUpdate;
    internal Action onComplete;
    internal TweenState state;
    internal bool started;
    internal float elapsed;
    internal int createdFrame;
    internal long enrolledAt; // when it last joined its runner's running order, which its kills walk in
    // Its links in the runner's chains of running tweens by id and by target.
    internal bool indexed;
    internal Tween idPrev, idNext, targetPrev, targetNext;
    // Whoever wants to know at once when this tween, or one it holds, changes state; set on outermost tweens only.
    internal ITweenWatcher watcher;
    private TaskCompletionSource _completion;
    private int _enrolmentSlot;
    private bool _updating;
    private bool _completeRequested;

    internal Tween() { }

    int IEnrolled.EnrolmentSlot { get => _enrolmentSlot; set => _enrolmentSlot = value; }

    /// <summary>Not yet completed or killed.</summary>
    public bool IsActive => state == TweenState.Waiting || state == TweenState.Playing;

    /// <summary>Ran to its end (or was killed with completion).</summary>
    public bool IsComplete => state == TweenState.Completed;

    /// <summary>Its delay is over and it has begun to change its value.</summary>
    public bool HasStarted => started;

    /// <summary>Length without the delay, in seconds.</summary>
    public abstract float Duration { get; }

    public float Delay => delay;
    public object Id => id;
    public object Target => target;

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end value and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            // From inside its own callbacks: the pass that is running finishes the tween when the callback returns.
            if (_updating)
            {
                _completeRequested = true;
                return;
            }
            Goto(float.MaxValue);
            if (!IsActive) return;
        }
        StopQuietly();
    }

    /// <summary>
    /// Completes when the tween completes. A tween killed without completing (or whose target went) ends the
    /// task cancelled, quietly: <c>Forget()</c> ignores it, and an awaiting method ends cancelled too.
    /// </summary>
    public Task AwaitCompletion()
    {
        if (state == TweenState.Completed) return Task.CompletedTask;
        if (state == TweenState.Killed) return CancelledTask;
        _completion ??= new TaskCompletionSource();
        return _completion.Task;
    }

    // ---------------- making tweens ----------------

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/>; <paramref name="onUpdate"/> gets each value.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> onUpdate)
        => World.Required.Tweens.Add(new LerpTween<float>(from, to, duration, onUpdate, TweenLerp.Float));

    /// <summary>A colour from <paramref name="from"/> to <paramref name="to"/>; <paramref name="onUpdate"/> gets each value.</summary>
    public static Tween Color(Color from, Color to, float duration, Action<Color> onUpdate)
        => World.Required.Tweens.Add(new LerpTween<Color>(from, to, duration, onUpdate, TweenLerp.Color));

    /// <summary>Moves the world position from where it is when the tween starts.</summary>
    public static Tween Move(Transform transform, Vector3 target, float duration)
        => World.Required.Tweens.Add(new TransformTween(transform, TransformTween.Channel.Position, target, duration));

    /// <summary>Moves the local position from where it is when the tween starts.</summary>
    public static Tween MoveLocal(Transform transform, Vector3 target, float duration)
        => World.Required.Tweens.Add(new TransformTween(transform, TransformTween.Channel.LocalPosition, target, duration));

    /// <summary>
    /// <see cref="Move(Transform, Vector3, float)"/> for a mover that moves again and again (a pooled shot):
    /// when <paramref name="remade"/> is a move or scale tween of this world that has ended (completed or
    /// killed), outside any sequence and not inside its own callbacks, it is made again as this new move
    /// (settings back to their defaults, made this frame, last in the running order) and returned;
    /// otherwise a new tween is made and <paramref name="remade"/> is left as it is. Hand over only a tween
    /// nobody else keeps: whoever still holds it holds the new move from now on.
    /// </summary>
    public static Tween Move(Transform transform, Vector3 target, float duration, Tween remade)
        => World.Required.Tweens.Remake(remade, transform, TransformTween.Channel.Position, target, duration);

    /// <summary><see cref="MoveLocal(Transform, Vector3, float)"/>, making <paramref name="remade"/> again as <see cref="Move(Transform, Vector3, float, Tween)"/> does.</summary>
    public static Tween MoveLocal(Transform transform, Vector3 target, float duration, Tween remade)
        => World.Required.Tweens.Remake(remade, transform, TransformTween.Channel.LocalPosition, target, duration);

    /// <summary>Changes the local scale from what it is when the tween starts.</summary>
    public static Tween Scale(Transform transform, Vector3 target, float duration)
        => World.Required.Tweens.Add(new TransformTween(transform, TransformTween.Channel.LocalScale, target, duration));

    /// <summary>
    /// Swells the local scale by <paramref name="punch"/> and lets it spring back, <paramref name="vibrato"/>
    /// half swings that die away; it ends on the scale it started from. <paramref name="elasticity"/> (0 to 1)
    /// is how far the swings go past the start scale the other way.
    /// </summary>
    public static Tween PunchScale(Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => World.Required.Tweens.Add(new PunchScaleTween(transform, punch, duration, vibrato, elasticity));

    /// <summary>Shakes the local position up to <paramref name="strength"/> away, dying down; it ends where it started.</summary>
    public static Tween Shake(Transform transform, float strength, float duration, int vibrato = 10)
        => Shake(transform, new Vector3(strength), duration, vibrato);

    /// <summary>Shakes the local position up to <paramref name="strength"/> away per axis, dying down; it ends where it started.</summary>
    public static Tween Shake(Transform transform, Vector3 strength, float duration, int vibrato = 10)
    {
        var runner = World.Required.Tweens;
        return runner.Add(new ShakeTween(transform, strength, duration, vibrato, runner.NextShakeSeed()));
    }

    /// <summary>An empty sequence: fill it with Append, Join, Insert, AppendInterval and AppendCallback before it starts.</summary>
    public static Sequence Sequence() => World.Required.Tweens.Add(new Sequence());

    /// <summary>Kills every tween and sequence (nested ones too) whose id or target is <paramref name="idOrTarget"/>; returns how many.</summary>
    public static int Kill(object idOrTarget, bool complete = false)
        => World.Current?.Tweens.Kill(idOrTarget, complete) ?? 0;

    /// <summary>Whether any running tween or sequence has this id or target.</summary>
    public static bool IsTweening(object idOrTarget) => World.Current?.Tweens.IsTweening(idOrTarget) ?? false;

    public static int KillAll(bool complete = false) => World.Current?.Tweens.KillAll(complete) ?? 0;

    // ---------------- running ----------------

    /// <summary>Moves the tween to <paramref name="time"/> seconds after it was set going, its delay included.</summary>
    internal void Goto(float time)
    {
        if (!IsActive || _updating) return;
        if (TargetIsGone)
        {
            StopQuietly();
            return;
        }
        if (time + TimeEpsilon < delay) return;
        _updating = true;
        try
        {
            float local = time - delay;
            bool end = local + TimeEpsilon >= Duration;
            if (!started)
            {
                started = true;
                state = TweenState.Playing;
                StateChanged();
                OnStart();
                if (!IsActive) return;
            }
            Render(end ? Duration : local, end);
            if (!IsActive) return;
            if (onUpdate != null)
            {
                Call(onUpdate);
                if (!IsActive) return;
            }
            if (!end && _completeRequested)
            {
                end = true;
                Render(Duration, true);
                if (!IsActive) return;
            }
            if (end) Finish();
        }
        finally
        {
            _updating = false;
            _completeRequested = false;
        }
    }

    /// <summary>Takes the start values; runs once, when the delay is over.</summary>
    internal virtual void OnStart() { }

    /// <summary>Shows the tween at <paramref name="local"/> seconds after its delay; <paramref name="end"/> on the last frame.</summary>
    internal abstract void Render(float local, bool end);

    internal bool TargetIsGone => target is EngineObject eo && eo.destroyed;

    private void Finish()
    {
        state = TweenState.Completed;
        StateChanged();
        runner?.Retire(this);
        if (onComplete != null) Call(onComplete);
        _completion?.TrySetResult();
    }

    internal virtual void StopQuietly() => Halt(keepIndexed: false);

    /// <summary>
    /// Stops it as quietly, to be set going again at once with <see cref="Rearm"/>: it keeps its links in
    /// the index of ids and targets, which it would only leave to join again (a punch restarted by the
    /// first hit of every frame would otherwise take its target out of the index and put it back).
    /// </summary>
    internal virtual void StopToRearm() => Halt(keepIndexed: true);

    private void Halt(bool keepIndexed)
    {
        if (!IsActive) return;
        state = TweenState.Killed;
        StateChanged();
        if (keepIndexed) runner?.Drop(this);
        else runner?.Retire(this);
        _completion?.TrySetCanceled();
    }

    /// <summary>
    /// Sets a tween that has ended (completed or killed) going again from its start, with its settings kept,
    /// as if it had just been made: a top-level one rejoins its runner and waits for the next frame, a
    /// nested one plays again on its sequence's clock. Lets a player that plays the same tweens over and
    /// over (hit feedback) do so without making new ones.
    /// </summary>
    internal virtual void Rearm()
    {
        if (IsActive) throw new InvalidOperationException("only a tween that has ended can be set going again");
        state = TweenState.Waiting;
        StateChanged();
        started = false;
        elapsed = 0f;
        _updating = false;
        _completeRequested = false;
        _completion = null;
        runner?.Readmit(this);
    }

    /// <summary>
    /// Whether <see cref="Restart"/> may set it going again at once: it is running (as are all the tweens a
    /// sequence holds), not inside its own pass, and nobody awaits it (the stop would end that wait first).
    /// </summary>
    internal virtual bool CanRestart => IsActive && !_updating && _completion == null;

    /// <summary>
    /// Sets a running tween going again from its start, as a quiet stop to rearm and a <see cref="Rearm"/>
    /// would, without passing through the stop: the first hit of every frame on a character in a blast
    /// restarts its punch, hundreds a frame. A top-level one moves to the end of the running order and
    /// waits for the next frame. Only where <see cref="CanRestart"/>.
    /// </summary>
    internal virtual void Restart()
    {
        state = TweenState.Waiting;
        started = false;
        elapsed = 0f;
        _completeRequested = false;
        if (parent == null) runner?.Requeue(this);
        StateChanged();
    }

    // Its outermost tween's watcher hears of every start, end and rearm within it.
    private void StateChanged()
    {
        var outer = this;
        while (outer.parent != null) outer = outer.parent;
        outer.watcher?.TweenStateChanged(outer);
    }

    /// <summary>Whether this ended tween may be set going again as a new one by whoever made it: not inside its own pass, nor part of a sequence.</summary>
    internal bool CanBeRemade => !IsActive && !_updating && parent == null;

    /// <summary>Puts the settings back to those of a tween just made, for one that is made again.</summary>
    internal virtual void ResetSettings()
    {
        SetKeys(null, null);
        ease = Ease.OutQuad;
        delay = 0f;
        realtime = false;
        onUpdate = null;
        onComplete = null;
    }

    /// <summary>Changes the id and the target, keeping the runner's chains of running tweens in step.</summary>
    internal void SetKeys(object newId, object newTarget)
    {
        var index = indexed ? runner?.index : null;
        index?.Remove(this);
        id = newId;
        target = newTarget;
        index?.Add(this);
    }

    internal bool Matches(object idOrTarget)
        => ReferenceEquals(target, idOrTarget) || ReferenceEquals(id, idOrTarget)
           || (id != null && id is not EngineObject && id.Equals(idOrTarget));

    internal void Call(Action action)
    {
        try { action(); }
        catch (Exception ex) { Report(ex); }
    }

    internal void Report(Exception ex)
    {
        var world = runner?.world ?? World.Current;
        if (world != null) world.ReportFailure(ex);
        else System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex).Throw();
    }

    internal void ThrowIfStarted(string what)
    {
        if (started || !IsActive) throw new InvalidOperationException($"{what} must be set before the tween starts");
    }
}

internal enum TweenState
{
    Waiting,
    Playing,
    Completed,
    Killed,
}
