namespace Engine;

/// <summary>
/// The main settings of a particle system: how long it plays and what each new particle starts with.
/// What every step reads is also kept on the system itself (see <see cref="ParticleStepSettings"/>), so
/// those settings are properties that pass a change on to it at once.
/// </summary>
[Serializable]
public sealed class ParticleMain
{
    [Serialized] private float _duration = 5f;
    [Serialized] private bool _looping = true;
    [Serialized] private float _gravityModifier;
    [Serialized] private ParticleSimulationSpace _simulationSpace = ParticleSimulationSpace.Local;
    internal ParticleSystem owner;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration
    {
        get => _duration;
        set { _duration = value; owner?.SettingsChanged(); }
    }

    /// <summary>Starts the cycle again when it ends; otherwise emission ends with the cycle.</summary>
    public bool Looping
    {
        get => _looping;
        set { _looping = value; owner?.SettingsChanged(); }
    }

    public FloatRange StartLifetime = 5f;
    public FloatRange StartSpeed = 5f;
    public FloatRange StartSize = 1f;
    public Color StartColor = Color.White;

    /// <summary>Multiplies the world's particle gravity; 0 lets particles fly straight.</summary>
    public float GravityModifier
    {
        get => _gravityModifier;
        set { _gravityModifier = value; owner?.SettingsChanged(); }
    }

    /// <summary>No more particles live at once; emission beyond it is dropped.</summary>
    public int MaxParticles = 1000;

    public ParticleSimulationSpace SimulationSpace
    {
        get => _simulationSpace;
        set { _simulationSpace = value; owner?.SettingsChanged(); }
    }

    /// <summary>Plays by itself when its object becomes active (also the first time, after it is made).</summary>
    public bool PlayOnAwake = true;
    /// <summary>The seed of the system's own random draws; 0 takes the next seed of the world, so runs still replay exactly.</summary>
    public int RandomSeed;
}
