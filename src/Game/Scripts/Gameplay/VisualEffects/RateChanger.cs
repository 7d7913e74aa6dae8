using Engine;

namespace VisualEffects;

/// <summary>Lets a particle system die out softly instead of vanishing: no new particles, and the ones left fade and shrink away.</summary>
public class RateChanger : GameBehaviour
{
    [Serialized] private ParticleSystem targetParticleSystem;
    [Serialized] private float fadeDuration = 2.0f;

    public void FadeOutRateOverTime()
    {
        if (targetParticleSystem == null)
        {
            Log.Warning("ParticleSystem atanmadı!");
            return;
        }

        // Anything still emitted after this lives just long enough to be unnoticeable.
        targetParticleSystem.Main.StartLifetime = 0.1f;
        targetParticleSystem.Emission.RateOverTime = 0f;

        var colour = targetParticleSystem.ColorOverLifetime;
        colour.Enabled = true;
        colour.Start = new Color(1f, 1f, 1f, 1f);
        colour.End = new Color(1f, 1f, 1f, 0f);

        var size = targetParticleSystem.SizeOverLifetime;
        size.Enabled = true;
        size.Start = 1f;
        size.End = 0f;
    }
}
