namespace Engine;

/// <summary>A device a host reads at the input stage of every frame (the desktop keyboard and mouse).</summary>
public interface IInputSource
{
    /// <summary>Writes what is held now, and presses that came and went since the last poll, into <paramref name="state"/>.</summary>
    void Poll(InputState state);
}
