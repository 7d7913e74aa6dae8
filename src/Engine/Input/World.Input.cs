namespace Engine;

public sealed partial class World
{
    private InputState _input;

    /// <summary>The keyboard and mouse; made on first use, and sampled at every input stage from then on.</summary>
    public InputState Input => _input ??= new InputState(this);
}
