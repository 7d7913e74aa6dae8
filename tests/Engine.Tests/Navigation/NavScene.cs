using System.Numerics;
using Engine;

namespace Engine.Tests.Navigation;

/// <summary>A small arena for the navigation tests: a 20 x 20 floor at y = 0, optionally a wall across the middle.</summary>
internal sealed class NavScene : IDisposable
{
    /// <summary>A wall from x = -6 to 6 along z = 0, one unit thick and two high.</summary>
    public static readonly Bounds Wall = Bounds.FromMinMax(new Vector3(-6f, 0f, -0.5f), new Vector3(6f, 2f, 0.5f));

    public NavScene(bool wall = false, int seed = 1)
    {
        Host = new HeadlessHost(new World(seed));
        var settings = Arena();
        if (wall) settings.AddObstacle(Wall);
        Host.World.Navigation.Bake(settings);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;

    public static NavMeshSettings Arena() => new NavMeshSettings().AddArea(-10f, -10f, 10f, 10f);

    public static NavMeshAgent Agent(Vector3 position, float speed = 3f, float stoppingDistance = 0f)
    {
        var go = new GameObject("agent");
        go.Transform.Position = position;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = speed;
        agent.StoppingDistance = stoppingDistance;
        return agent;
    }

    /// <summary>Whether the segment a-b passes through the inside of the box, looked at from above.</summary>
    public static bool SegmentCrossesBox(Vector3 a, Vector3 b, Bounds box)
    {
        float t0 = 0f, t1 = 1f;
        if (!Clip(a.X, b.X - a.X, box.Min.X, box.Max.X, ref t0, ref t1)) return false;
        if (!Clip(a.Z, b.Z - a.Z, box.Min.Z, box.Max.Z, ref t0, ref t1)) return false;
        return t1 - t0 > 1e-6f;
    }

    private static bool Clip(float p, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-9f) return p > min && p < max;
        float ta = (min - p) / d, tb = (max - p) / d;
        if (ta > tb) (ta, tb) = (tb, ta);
        t0 = MathF.Max(t0, ta);
        t1 = MathF.Min(t1, tb);
        return t0 < t1;
    }

    public static float PathLength(IReadOnlyList<Vector3> corners)
    {
        float sum = 0f;
        for (int i = 1; i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    public void Dispose() => Host.Dispose();
}
