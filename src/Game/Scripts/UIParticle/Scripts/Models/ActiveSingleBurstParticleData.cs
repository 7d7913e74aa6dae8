using Engine;

namespace QuellonTamplate.UIParticle;

// An effect made for one showing; it gives its parts back by itself once its time is up.
public class ActiveSingleBurstParticleData : ActiveParticleBase
{
    public float ParticleDuration;
    // Later bursts of the same type, queued behind the one the manager's table holds.
    public List<ActiveSingleBurstParticleData> OderParticles = new();

    public ActiveSingleBurstParticleData(float particleDuration)
    {
        ParticleDuration = particleDuration;
        OnCompletedParticle().Forget();
    }

    // Game time: a burst shown while the game stands still keeps its parts until time runs again.
    private async Task OnCompletedParticle()
    {
        await GameTasks.Delay(ParticleDuration);
        BackToPoolAll?.Invoke(this);
    }
}
