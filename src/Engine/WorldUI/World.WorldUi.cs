namespace Engine;

public sealed partial class World
{
    private WorldUiRegistry _worldUi;

    /// <summary>World-space images and labels, for the renderer.</summary>
    public WorldUiRegistry WorldUi => _worldUi ??= new WorldUiRegistry();
}
