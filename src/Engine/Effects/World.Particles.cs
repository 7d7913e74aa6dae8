namespace Engine;

public sealed partial class World
{
    private ParticleRegistry _particles;

    /// <summary>This world's particle systems; made on first use, and simulated by the frame from then on.</summary>
    public ParticleRegistry Particles => _particles ??= new ParticleRegistry(this);
}
