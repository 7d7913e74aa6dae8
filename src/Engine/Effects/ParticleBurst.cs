namespace Engine;

/// <summary><see cref="Count"/> particles at once, <see cref="Time"/> seconds into each emission cycle.</summary>
[Serializable]
public struct ParticleBurst
{
    public float Time;
    public int Count;

    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}
