namespace Engine;

public sealed partial class World
{
    private RenderRegistry _rendering;

    /// <summary>What this world draws; made on first use, so a world that draws nothing carries none.</summary>
    public RenderRegistry Rendering => _rendering ??= new RenderRegistry();
}
