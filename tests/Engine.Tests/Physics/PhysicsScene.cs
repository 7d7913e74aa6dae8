using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>Writes down every trigger callback its object receives, with the frame it came in.</summary>
internal sealed class TriggerLog : GameBehaviour
{
    public readonly List<string> Entries = new();
    /// <summary>Deactivates its own object on the first enter, as a pooled shot does when it hits.</summary>
    public bool DeactivateOnEnter;

    protected internal override void OnTriggerEnter(Collider other)
    {
        Entries.Add($"enter {Describe(other)} {Time.FrameCount}");
        if (DeactivateOnEnter) GameObject.SetActive(false);
    }

    protected internal override void OnTriggerStay(Collider other) => Entries.Add($"stay {Describe(other)} {Time.FrameCount}");
    protected internal override void OnTriggerExit(Collider other) => Entries.Add($"exit {Describe(other)} {Time.FrameCount}");

    private static string Describe(Collider other) => other == null ? "null" : other.Name;
}

/// <summary>Small scenes for the physics tests: a ground, bodies and targets.</summary>
internal static class PhysicsScene
{
    /// <summary>A static slab whose top face is y = 0.</summary>
    public static BoxCollider Ground(float size = 40f)
    {
        var go = new GameObject("ground");
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    public static T Shape<T>(string name, Vector3 position, bool trigger = false) where T : Collider, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var c = go.AddComponent<T>();
        c.IsTrigger = trigger;
        return c;
    }

    public static Rigidbody Body(Collider c, bool kinematic = false, bool gravity = true, float mass = 1f)
    {
        var rb = c.GameObject.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        rb.Mass = mass;
        return rb;
    }

    public static TriggerLog Log(Collider c) => c.GameObject.AddComponent<TriggerLog>();

    /// <summary>The expected journal of one contact: enter, a stay for every frame between, exit.</summary>
    public static List<string> Contact(string other, int enter, int exit)
    {
        var list = new List<string> { $"enter {other} {enter}" };
        for (int f = enter + 1; f < exit; f++) list.Add($"stay {other} {f}");
        list.Add($"exit {other} {exit}");
        return list;
    }
}
