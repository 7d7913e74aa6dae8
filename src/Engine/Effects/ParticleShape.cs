using System.Numerics;

namespace Engine;

/// <summary>Where in the system's space new particles appear and which way they fly. Disabled, they start at the system's origin flying forward (+Z).</summary>
[Serializable]
public sealed class ParticleShape
{
    public bool Enabled = true;
    public ParticleShapeType Type = ParticleShapeType.Cone;
    public float Radius = 1f;
    /// <summary>The cone's half angle in degrees.</summary>
    public float Angle = 25f;
    public Vector3 BoxSize = Vector3.One;
}
