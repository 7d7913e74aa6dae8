namespace QuellonTamplate.UIParticle;

// Who asks for an effect, and whether it wants a burst of its own.
public struct ParticleAdditionData
{
    public bool IsSingleUsage;
    public string VisualElementName;
}
