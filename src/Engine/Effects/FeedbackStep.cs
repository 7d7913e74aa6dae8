using System.Numerics;

namespace Engine;

/// <summary>One step of a <see cref="FeedbackPlayer"/>; which fields count depends on <see cref="Kind"/>.</summary>
[Serializable]
public sealed class FeedbackStep
{
    // Every change to any step counts here, so a player that plays the same punch again and again (a hit
    // reaction, a dozen times a frame in a crowd) asks one number whether its steps may have changed
    // instead of reading each of them back; a copy made from a template is not a change.
    private static int _edits;

    [Serialized] private FeedbackKind _kind;
    [Serialized] private Transform _target;
    [Serialized] private Renderer _renderer;
    [Serialized] private ParticleSystem _particles;
    [Serialized] private float _duration = 0.2f;
    [Serialized] private Vector3 _punch = new(0.2f, 0.2f, 0.2f);
    [Serialized] private float _strength = 0.2f;
    [Serialized] private int _vibrato = 10;
    [Serialized] private Color _flashColor = Color.White;

    /// <summary>Changes made to steps so far, all steps together.</summary>
    internal static int Edits => Volatile.Read(ref _edits);

    public FeedbackKind Kind { get => _kind; set { _kind = value; Edited(); } }

    /// <summary>The transform a punch or shake moves.</summary>
    public Transform Target { get => _target; set { _target = value; Edited(); } }

    public Renderer Renderer { get => _renderer; set { _renderer = value; Edited(); } }

    public ParticleSystem Particles { get => _particles; set { _particles = value; Edited(); } }

    /// <summary>Seconds the step lasts (for a pause, how long it holds back the rest).</summary>
    public float Duration { get => _duration; set { _duration = value; Edited(); } }

    /// <summary>How much a punch adds to the scale at its peak.</summary>
    public Vector3 Punch { get => _punch; set { _punch = value; Edited(); } }

    /// <summary>How far a shake reaches.</summary>
    public float Strength { get => _strength; set { _strength = value; Edited(); } }

    /// <summary>Swings of a punch, or points of a shake.</summary>
    public int Vibrato { get => _vibrato; set { _vibrato = value; Edited(); } }

    public Color FlashColor { get => _flashColor; set { _flashColor = value; Edited(); } }

    // Steps are made and changed on any test's or world's thread; a lost count could hide a change.
    private static void Edited() => Interlocked.Increment(ref _edits);

    public static FeedbackStep ScalePunch(Transform target, Vector3 punch, float duration, int vibrato = 10)
        => new() { Kind = FeedbackKind.ScalePunch, Target = target, Punch = punch, Duration = duration, Vibrato = vibrato };

    public static FeedbackStep PositionShake(Transform target, float strength, float duration, int vibrato = 10)
        => new() { Kind = FeedbackKind.PositionShake, Target = target, Strength = strength, Duration = duration, Vibrato = vibrato };

    public static FeedbackStep ColorFlash(Renderer renderer, Color flashColor, float duration)
        => new() { Kind = FeedbackKind.ColorFlash, Renderer = renderer, FlashColor = flashColor, Duration = duration };

    public static FeedbackStep Pause(float seconds) => new() { Kind = FeedbackKind.Pause, Duration = seconds };

    public static FeedbackStep PlayParticles(ParticleSystem particles) => new() { Kind = FeedbackKind.PlayParticles, Particles = particles };
}
