namespace Engine;

/// <summary>A 2D collider: the game names 2D contact hooks, and nothing raises them.</summary>
public abstract class Collider2D : Behaviour
{
    public bool IsTrigger;
}
