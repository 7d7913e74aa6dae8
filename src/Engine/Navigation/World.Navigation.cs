namespace Engine;

public sealed partial class World
{
    private NavigationRegistry _navigation;

    /// <summary>The world's nav mesh and agents; made on first use, and the agents moved by the frame from then on.</summary>
    public NavigationRegistry Navigation => _navigation ??= new NavigationRegistry(this);
}
