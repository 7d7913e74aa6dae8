using System.Numerics;
using Engine;

/// <summary>
/// One rail segment: bends its mesh along its slice of the track and drops into place from above.
/// The mesh is modelled along z from -0.5 to 0.5, x across the rail and y up.
/// </summary>
public class RayDeformerOnSpline : GameBehaviour
{
    private const float DropHeight = 3f;
    private const float DropSeconds = 0.2f;

    private Spline _spline;
    private int _index;
    private int _totalCount;
    private Vector2 _scale;
    private MeshFilter _meshFilter;
    private Transform _meshTransform;
    [Serialized] private ParticleSystem spawnVFX;

    public async Task Initialize(Spline spline, int index, int totalCount, Vector2 scale)
    {
        _spline = spline;
        _index = index;
        _totalCount = totalCount;
        _scale = scale;
        _meshFilter = GetComponentInChildren<MeshFilter>(includeInactive: true);
        if (_meshFilter == null)
        {
            Log.Error("RayDeformerOnSpline: Child MeshFilter bulunamadı.");
            return;
        }
        _meshTransform = _meshFilter.Transform;

        float mid = ((float)index / totalCount + (float)(index + 1) / totalCount) * 0.5f;
        var s = spline.Evaluate(mid);
        Transform.Rotation = MathUtil.LookRotation(s.Forward, s.Up);
        // Hidden while it bends, so no frame shows it half made.
        _meshFilter.GameObject.SetActive(false);
        Transform.Position = s.Position;
        Deform();
        Transform.Position = s.Position + DropHeight * Vector3.UnitY;
        _meshFilter.GameObject.SetActive(true);

        await Tween.Move(Transform, s.Position, DropSeconds).SetEase(Ease.OutBounce).AwaitCompletion();
        if (spawnVFX != null) spawnVFX.Play();
    }

    private void Deform()
    {
        var source = _meshFilter.SharedMesh;
        if (source == null)
        {
            Log.Error("RayDeformerOnSpline: Mesh bulunamadı.");
            return;
        }
        var mesh = new Mesh(source) { Name = source.Name + " (Bent)" };
        var vertices = source.Vertices;
        var toLocal = _meshTransform.WorldToLocal;
        float from = (float)_index / _totalCount;
        float to = (float)(_index + 1) / _totalCount;
        for (int v = 0; v < vertices.Length; v++)
        {
            var vertex = vertices[v];
            float t = Math.Clamp(vertex.Z + 0.5f, 0f, 1f);
            float p = from + (to - from) * t;
            var s = _spline.Evaluate(p);
            var world = s.Position + s.Right * (vertex.X * _scale.X) + s.Up * (vertex.Y * _scale.Y);
            vertices[v] = Vector3.Transform(world, toLocal);
        }
        // The copy keeps the source's triangles and texture coordinates; only its shape and normals change.
        mesh.Vertices = vertices;
        mesh.RecalculateNormals();
        _meshFilter.Mesh = mesh;
    }
}
