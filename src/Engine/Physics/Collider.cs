namespace Engine;

/// <summary>A 3D collider; the physics step raises trigger callbacks for it.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger;
}

/// <summary>A 2D collider: the game names 2D contact hooks, and nothing raises them.</summary>
public abstract class Collider2D : Behaviour
{
    public bool IsTrigger;
}
