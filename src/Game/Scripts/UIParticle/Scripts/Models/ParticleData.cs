using System.Numerics;
using Engine;

namespace QuellonTamplate.UIParticle;

// How one kind of UI effect is staged: its template, where it stands in its slot and how it is filmed.
[Serializable]
public class ParticleData
{
    public ParticleType particleType;
    public GameObject particlePrefab;
    public Vector3 particleOffset;
    // RenderTexture Info
    public Vector2Int RenderTextureSize;
    // Camera Info
    public float CameraSize;
    // Seconds of game time a single-usage burst keeps its camera, texture and effect.
    public float ParticleDuration = 1.0f;
    public bool usesLegacySystem;
}
