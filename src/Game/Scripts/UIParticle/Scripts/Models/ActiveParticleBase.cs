using Engine;

namespace QuellonTamplate.UIParticle;

// One live effect with its camera, texture and slot.
public class ActiveParticleBase
{
    public ParticleType ParticleType;
    public Camera ActiveCamera;
    public VisualEffect ActiveParticle;
    public RenderTexture ActiveRenderTexture;
    public Action<ActiveParticleBase> BackToPoolAll;
    public PositionData PositionData;
    public ParticleSystem ActiveLegacyParticle;
    public bool IsLegacyParticle;
}
