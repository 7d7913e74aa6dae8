using System.Numerics;

namespace Engine;

/// <summary>One step of a <see cref="FeedbackPlayer"/>; which fields count depends on <see cref="Kind"/>.</summary>
[Serializable]
public sealed class FeedbackStep
{
    public FeedbackKind Kind;
    /// <summary>The transform a punch or shake moves.</summary>
    public Transform Target;
    public Renderer Renderer;
    public ParticleSystem Particles;
    /// <summary>Seconds the step lasts (for a pause, how long it holds back the rest).</summary>
    public float Duration = 0.2f;
    /// <summary>How much a punch adds to the scale at its peak.</summary>
    public Vector3 Punch = new(0.2f, 0.2f, 0.2f);
    /// <summary>How far a shake reaches.</summary>
    public float Strength = 0.2f;
    /// <summary>Swings of a punch, or points of a shake.</summary>
    public int Vibrato = 10;
    public Color FlashColor = Color.White;

    public static FeedbackStep ScalePunch(Transform target, Vector3 punch, float duration, int vibrato = 10)
        => new() { Kind = FeedbackKind.ScalePunch, Target = target, Punch = punch, Duration = duration, Vibrato = vibrato };

    public static FeedbackStep PositionShake(Transform target, float strength, float duration, int vibrato = 10)
        => new() { Kind = FeedbackKind.PositionShake, Target = target, Strength = strength, Duration = duration, Vibrato = vibrato };

    public static FeedbackStep ColorFlash(Renderer renderer, Color flashColor, float duration)
        => new() { Kind = FeedbackKind.ColorFlash, Renderer = renderer, FlashColor = flashColor, Duration = duration };

    public static FeedbackStep Pause(float seconds) => new() { Kind = FeedbackKind.Pause, Duration = seconds };

    public static FeedbackStep PlayParticles(ParticleSystem particles) => new() { Kind = FeedbackKind.PlayParticles, Particles = particles };
}
