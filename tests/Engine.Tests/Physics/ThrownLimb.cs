using System.Numerics;
using Engine;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

/// <summary>A limb thrown tilted and spinning onto the ground, of each collider kind, and another size for it.</summary>
internal static class ThrownLimb
{
    public static Collider Add(GameObject go, LimbKind kind) => kind switch
    {
        LimbKind.Box => go.AddComponent<BoxCollider>(),
        LimbKind.Sphere => go.AddComponent<SphereCollider>(),
        _ => go.AddComponent<CapsuleCollider>(),
    };

    /// <summary>Another size and another place on its object, of each kind.</summary>
    public static void Resize(Collider c)
    {
        switch (c)
        {
            case BoxCollider box:
                box.Size = new Vector3(1.4f, 0.6f, 1.1f);
                box.Center = new Vector3(0.1f, 0.05f, -0.1f);
                break;
            case SphereCollider sphere:
                sphere.Radius = 0.8f;
                sphere.Center = new Vector3(0.15f, 0f, 0f);
                break;
            case CapsuleCollider capsule:
                capsule.Radius = 0.35f;
                capsule.Height = 1.6f;
                capsule.Center = new Vector3(0f, 0.1f, 0.05f);
                break;
        }
    }

    /// <summary>Lays the ground and drops a limb on it, tilted and spinning; after 45 steps it lies on the ground, still tumbling.</summary>
    public static (GameObject Limb, Collider Collider, Rigidbody Body) Throw(LimbKind kind)
    {
        Ground();
        var go = new GameObject("limb");
        go.Transform.Position = new Vector3(0f, 1.5f, 0f);
        go.Transform.Rotation = MathUtil.Euler(new Vector3(25f, 30f, 10f));
        var collider = Add(go, kind);
        var rb = Body(collider, mass: 2f);
        rb.AngularVelocity = new Vector3(1f, 3f, -2f);
        return (go, collider, rb);
    }
}
