namespace Engine;

public sealed partial class World
{
    private InputState _input;

    /// <summary>The keyboard and mouse; made on first use, and sampled at the start of every frame from then on.</summary>
    public InputState Input => _input ??= new InputState();
}
