namespace Engine;

/// <summary>The main settings of a particle system: how long it plays and what each new particle starts with.</summary>
[Serializable]
public sealed class ParticleMain
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 5f;
    /// <summary>Starts the cycle again when it ends; otherwise emission ends with the cycle.</summary>
    public bool Looping = true;
    public FloatRange StartLifetime = 5f;
    public FloatRange StartSpeed = 5f;
    public FloatRange StartSize = 1f;
    public Color StartColor = Color.White;
    /// <summary>Multiplies the world's particle gravity; 0 lets particles fly straight.</summary>
    public float GravityModifier;
    /// <summary>No more particles live at once; emission beyond it is dropped.</summary>
    public int MaxParticles = 1000;
    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.Local;
    /// <summary>Plays by itself when its object becomes active (also the first time, after it is made).</summary>
    public bool PlayOnAwake = true;
    /// <summary>The seed of the system's own random draws; 0 takes the next seed of the world, so runs still replay exactly.</summary>
    public int RandomSeed;
}
