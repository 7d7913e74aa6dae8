namespace Engine;

/// <summary>Colliders in the order they joined the world, which is the order queries answer in.</summary>
internal sealed class JoinOrder : IComparer<Collider>
{
    public static readonly JoinOrder Instance = new();

    public int Compare(Collider a, Collider b) => a.physicsOrder.CompareTo(b.physicsOrder);
}
