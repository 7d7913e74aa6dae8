namespace Engine;

public sealed partial class World
{
    private CameraBrain _cameras;

    /// <summary>This world's virtual cameras; made when the first one enrols, and updated by the frame from then on.</summary>
    public CameraBrain Cameras => _cameras ??= new CameraBrain(this);
}
