using System.Numerics;
using Engine;

/// <summary>Lays a track's rails when it opens: one segment after another, each dropping onto its slice of the curve.</summary>
public class RaySegmentSpawner : GameBehaviour
{
    // Settings
    [Serialized] private GameObject raySegmentPrefab;
    [Serialized] private Spline spline;
    [Serialized] private int segmentCount = 15;
    [Serialized] private Vector2 segmentScale = new(0.33f, 0.5f);
    [Serialized] private float totalSpawnTime = 1.5f;
    // The laying ends with the track it belongs to.
    private readonly CancellationTokenSource _lifetime = new();

    public async Task SpawnSegments()
    {
        if (spline == null || raySegmentPrefab == null)
        {
            Log.Error("RaySegmentSpawner: Eksik referans.");
            return;
        }

        // Rails of an earlier laying go first.
        for (int i = Transform.ChildCount - 1; i >= 0; i--) DestroyImmediate(Transform.GetChild(i).GameObject);

        float perSegmentDelay = totalSpawnTime / segmentCount;
        for (int i = 0; i < segmentCount; i++)
        {
            var segment = Instantiate(raySegmentPrefab, Transform);
            var deformer = segment.GetComponent<RayDeformerOnSpline>();
            if (deformer != null) deformer.Initialize(spline, i, segmentCount, segmentScale).Forget();
            else Log.Error("RaySegmentSpawner: RayDeformerOnSpline component eksik.");
            await GameTasks.Delay(perSegmentDelay, _lifetime.Token);
        }
    }

    private void CallSpawnSegments() => SpawnSegments().Forget();

    protected override void OnDestroyed() => _lifetime.Cancel();
}
