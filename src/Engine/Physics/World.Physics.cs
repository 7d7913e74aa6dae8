namespace Engine;

public sealed partial class World
{
    private PhysicsWorld _physics;

    /// <summary>The world's colliders, bodies and queries; made on first use, and stepped by the frame from then on.</summary>
    public PhysicsWorld Physics => _physics ??= new PhysicsWorld(this);
}
