namespace Engine;

public sealed partial class World
{
    private CameraBrain _cameras;

    /// <summary>This world's virtual cameras; made when the first one enrols, which enrols its frame stage.</summary>
    public CameraBrain Cameras => _cameras ??= new CameraBrain(this);
}
