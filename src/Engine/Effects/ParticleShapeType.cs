namespace Engine;

public enum ParticleShapeType
{
    /// <summary>From inside a ball, flying outwards.</summary>
    Sphere,
    /// <summary>From a disc facing the system's forward (+Z), spreading by the cone's angle.</summary>
    Cone,
    /// <summary>From inside a box, flying forward (+Z).</summary>
    Box,
}
