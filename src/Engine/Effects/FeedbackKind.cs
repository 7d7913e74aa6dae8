namespace Engine;

public enum FeedbackKind
{
    /// <summary>Punches the local scale of <see cref="FeedbackStep.Target"/> and lets it spring back.</summary>
    ScalePunch,
    /// <summary>Shakes the local position of <see cref="FeedbackStep.Target"/>.</summary>
    PositionShake,
    /// <summary>Turns the "_BaseColor" of <see cref="FeedbackStep.Renderer"/>'s own material to the flash colour and fades it back.</summary>
    ColorFlash,
    /// <summary>Holds back the steps after it for <see cref="FeedbackStep.Duration"/> seconds.</summary>
    Pause,
    /// <summary>Plays <see cref="FeedbackStep.Particles"/>.</summary>
    PlayParticles,
}
