using System.Numerics;

namespace Engine;

/// <summary>
/// Marks an object that agents walk around. The next bake through the world cuts its box out of the mesh:
/// the box collider on the same object when there is one, else its own box. Moving it has no effect until
/// the mesh is baked again.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    /// <summary>The box in the object's own space, used when the object has no box collider.</summary>
    public Vector3 Center;
    public Vector3 Size = Vector3.One;


    /// <summary>The world-space box the bake cuts out.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var box = GetComponent<BoxCollider>();
            if (box != null) return box.Bounds;
            var m = Transform.LocalToWorld;
            var half = Size * 0.5f;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var corner = Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                var p = Vector3.Transform(corner, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    internal override void OnAddedToWorld(World world) => world.Navigation.Add(this);
    internal override void OnRemovedFromWorld(World world) => world.Navigation.Remove(this);
}
