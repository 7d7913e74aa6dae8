namespace Engine;

public sealed partial class World
{
    private ParticleRegistry _particles;

    /// <summary>This world's particle systems; made on first use, which enrols their frame stage.</summary>
    public ParticleRegistry Particles => _particles ??= new ParticleRegistry(this);
}
