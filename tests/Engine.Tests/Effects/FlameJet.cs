using Engine;

namespace Engine.Tests.Effects;

/// <summary>
/// A colliding flame that shoots its particles straight ahead along Z at 4 units a second, as points, all in
/// one burst when played, so a test knows in which frame each reaches a wall.
/// </summary>
internal static class FlameJet
{
    public static ParticleSystem Build(int burst)
    {
        var flame = new GameObject("flame").AddComponent<ParticleSystem>();
        flame.Main.PlayOnAwake = false;
        flame.Main.StartSpeed = 4f;
        flame.Main.StartSize = 0f;
        flame.Main.SimulationSpace = ParticleSimulationSpace.World;
        flame.Shape.Enabled = false;
        flame.Emission.RateOverTime = 0f;
        flame.Emission.Bursts.Add(new ParticleBurst(0f, burst));
        flame.Collision.Enabled = true;
        return flame;
    }
}
