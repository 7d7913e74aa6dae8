
namespace Engine;

/// <summary>
/// Plays a list of feedback steps (scale punches, shakes, colour flashes, pauses, particle plays) on
/// tweens. The steps start together; a pause holds back the steps after it. <see cref="Play"/> always
/// plays from the start: a play still running is stopped first, and what it changed is put back (a
/// punched model returns to the scale it had before the punch), so hits in quick succession never let
/// a model creep bigger. The punch is a tween on the target transform, so killing that transform's
/// tweens stops it too; the next play then puts the scale back.
/// </summary>
public sealed class FeedbackPlayer : Behaviour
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

    public bool IsPlaying => _running != null && _running.IsActive;

    /// <summary>Plays the steps from the start. Ignored on a template or while the player is off.</summary>
    public void Play()
    {
        if (destroyed || GameObject.isTemplate || !IsActiveAndEnabled) return;
        Stop();
        if (_undo.Length < Steps.Count) _undo = new Undo[Steps.Count];
        _undoCount = 0;

        var sequence = Tween.Sequence().SetTarget(this);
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
    }

    /// <summary>Stops a running play and puts back what it changed.</summary>
    public void Stop()
    {
        _running?.Kill();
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
