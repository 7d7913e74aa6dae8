using System.Numerics;

namespace Engine;

/// <summary>
/// One live particle, as <see cref="ParticleSystem.GetParticles"/> reads it and
/// <see cref="ParticleSystem.SetParticles"/> writes it back. Positions and velocities are in the system's
/// simulation space. <see cref="Size"/> and <see cref="Color"/> are what is drawn this frame, worked out
/// every step from the start values and the over-lifetime settings; a particle whose remaining lifetime
/// is set to 0 or less dies at the next step.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartLifetime;
    public float RemainingLifetime;
    public float StartSize;
    public float Size;
    public Color StartColor;
    public Color Color;

    /// <summary>0 when born, 1 at the end of its life.</summary>
    public readonly float NormalizedAge => StartLifetime > 0f ? MathUtil.Clamp01(1f - RemainingLifetime / StartLifetime) : 1f;
}
