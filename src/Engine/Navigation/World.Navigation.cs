namespace Engine;

public sealed partial class World
{
    private NavigationRegistry _navigation;

    /// <summary>The world's nav mesh and agents; made on first use, which also adds the agents' movement step.</summary>
    public NavigationRegistry Navigation => _navigation ??= new NavigationRegistry(this);
}
