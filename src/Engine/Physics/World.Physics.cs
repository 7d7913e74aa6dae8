namespace Engine;

public sealed partial class World
{
    private PhysicsWorld _physics;

    /// <summary>The world's colliders and queries.</summary>
    public PhysicsWorld Physics => _physics ??= new PhysicsWorld();
}
