using System.Numerics;

namespace Engine;

/// <summary>
/// Looks along its transform's forward (+Z) with its up (+Y); +X shows to the right of the picture.
/// The screen shows <see cref="Main"/>; a camera with a <see cref="TargetTexture"/> draws into that texture instead.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    public bool Orthographic;
    /// <summary>Half the height of the view, in world units, when orthographic.</summary>
    public float OrthographicSize = 5f;
    public Color BackgroundColor = new(0.19f, 0.30f, 0.47f);
    /// <summary>Among the screen cameras, the highest depth is the main one.</summary>
    public float Depth;
    /// <summary>Layers this camera draws, one bit a layer.</summary>
    public int CullingMask = -1;
    public RenderTexture TargetTexture;

    /// <summary>The enabled, active screen camera with the highest depth in the current world (the first enrolled wins a tie); null if none.</summary>
    public static Camera Main => World.Current?.Rendering.MainCamera;

    // Every world-space bar and label turns to this rotation every frame, a crowd's thousands of them to the
    // same camera: it is made again only after the camera's transform, or one above it, has moved.
    private bool _hasFacing;
    private long _facingAt;
    private Quaternion _facing;

    /// <summary>The look rotation of this camera's forward (world up): what a label turns to in order to lie parallel to the picture.</summary>
    public Quaternion FacingRotation
    {
        get
        {
            var t = Transform;
            if (!_hasFacing || t.ChangedSince(_facingAt))
            {
                _facingAt = t.ClockNow;
                _facing = MathUtil.LookRotation(t.Forward);
                _hasFacing = true;
            }
            return _facing;
        }
    }

    public int PixelWidth => TargetTexture != null ? TargetTexture.Width : ScreenSize.Width;
    public int PixelHeight => TargetTexture != null ? TargetTexture.Height : ScreenSize.Height;
    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;

    private (int Width, int Height) ScreenSize
    {
        get
        {
            var world = World.Current;
            return world == null ? (RenderRegistry.DefaultWidth, RenderRegistry.DefaultHeight) : (world.Rendering.ScreenWidth, world.Rendering.ScreenHeight);
        }
    }

    /// <summary>
    /// World to eye space of a right-handed clip convention (row vectors): the eye looks down -Z. The
    /// flip of Z mirrors the picture once, which is why the backend culls the other face than usual.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position)
                 * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation))
                 * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    /// <summary>Eye space to clip space, depth mapped to [-1, 1] (row vectors).</summary>
    public Matrix4x4 ProjectionMatrixFor(float aspect)
    {
        float n = MathF.Max(NearClip, 1e-4f), f = MathF.Max(FarClip, n + 1e-3f);
        var m = new Matrix4x4();
        if (Orthographic)
        {
            float h = MathF.Max(OrthographicSize, 1e-4f), w = h * aspect;
            m.M11 = 1f / w;
            m.M22 = 1f / h;
            m.M33 = -2f / (f - n);
            m.M43 = -(f + n) / (f - n);
            m.M44 = 1f;
        }
        else
        {
            float cot = 1f / MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179f) * MathUtil.Deg2Rad * 0.5f);
            m.M11 = cot / aspect;
            m.M22 = cot;
            m.M33 = (f + n) / (n - f);
            m.M34 = -1f;
            m.M43 = 2f * f * n / (n - f);
        }
        return m;
    }

    public Matrix4x4 ProjectionMatrix => ProjectionMatrixFor(Aspect);

    /// <summary>Pixels from the top-left of the picture; z is the distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var clip = Vector4.Transform(new Vector4(worldPoint, 1f), ViewMatrix * ProjectionMatrix);
        float depth = Vector3.Dot(worldPoint - Transform.Position, Transform.Forward);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        float ndcX = clip.X / w, ndcY = clip.Y / w;
        return new Vector3((ndcX * 0.5f + 0.5f) * PixelWidth, (0.5f - ndcY * 0.5f) * PixelHeight, depth);
    }

    /// <summary>The world point at pixel (x, y) from the top-left, <c>z</c> units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y), out var origin, out var direction);
        var forward = Transform.Forward;
        float along = Vector3.Dot(direction, forward);
        float startDepth = Vector3.Dot(origin - Transform.Position, forward);
        return origin + direction * ((screenPoint.Z - startDepth) / (MathF.Abs(along) < 1e-12f ? 1e-12f : along));
    }

    /// <summary>The ray through pixel <paramref name="screenPoint"/> (top-left origin): from the camera (perspective) or from the view plane (orthographic).</summary>
    public void ScreenPointToRay(Vector2 screenPoint, out Vector3 origin, out Vector3 direction)
    {
        float ndcX = PixelWidth > 0 ? screenPoint.X / PixelWidth * 2f - 1f : 0f;
        float ndcY = PixelHeight > 0 ? 1f - screenPoint.Y / PixelHeight * 2f : 0f;
        var t = Transform;
        var rot = t.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        if (Orthographic)
        {
            float h = OrthographicSize;
            origin = t.Position + right * (ndcX * h * Aspect) + up * (ndcY * h);
            direction = forward;
            return;
        }
        float tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        origin = t.Position;
        direction = Vector3.Normalize(forward + right * (ndcX * tan * Aspect) + up * (ndcY * tan));
    }

    internal override void OnAddedToWorld(World world) => world.Rendering.Add(this);
    internal override void OnRemovedFromWorld(World world) => world.Rendering.Remove(this);
}
