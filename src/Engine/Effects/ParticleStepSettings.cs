using System.Numerics;

namespace Engine;

/// <summary>
/// What a particle system's every step reads of its settings, kept in the system's own object. A busy
/// arena steps some thousand systems a frame, each of whose settings modules would otherwise be a wait on
/// memory of its own; the modules pass each change on here at once (see <see cref="ParticleSystem.SettingsChanged"/>).
/// </summary>
internal struct ParticleStepSettings
{
    public List<ParticleBurst> Bursts;
    public float CycleLength;
    public float GravityModifier;
    public float RateOverTime;
    public float SizeFrom, SizeBy;
    // Colours as four floats in channel order, for one vector sum a particle.
    public Vector4 ColourFrom, ColourBy;
    public bool Looping;
    public bool Local;
    public bool Emitting;
    public bool Colliding;
    public bool Sizing;
    public bool Tinting;
}
