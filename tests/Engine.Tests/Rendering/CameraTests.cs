/*
 * Pins down which camera counts as the main one, how its facing rotation keeps up with the
 * transform hierarchy, and how points pass between the world and the picture. Each test but one
 * first opens a HeadlessHost, because Camera.Main is null without a current world, and disposes it
 * on leaving. MakeCamera then supplies cameras whose untouched pose, at the origin looking along
 * +Z, the projection tests build on. Expected pixels assume a 1280 by 720 screen with y growing
 * downwards, so its centre is (640, 360); a screen point's Z is the distance along the camera's
 * forward axis.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(string name, float depth = 0f)
    {
        var cam = new GameObject(name).AddComponent<Camera>();
        cam.Depth = depth;
        return cam;
    }

    [Fact]
    public void The_main_camera_is_the_enabled_active_screen_camera_of_highest_depth()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.Main);
        var low = MakeCamera("Low", 0f);
        var high = MakeCamera("High", 5f);
        // Shares depth 5 with High, so the next check also settles ties: the camera made first
        // wins.
        var tie = MakeCamera("Tie", 5f);
        Assert.Same(high, Camera.Main);

        // From here the candidates are taken away one at a time, each by a different route:
        // disabled component, inactive object, destroyed object.
        high.Enabled = false;
        Assert.Same(tie, Camera.Main);
        tie.GameObject.SetActive(false);
        Assert.Same(low, Camera.Main);

        // Depth 100 beats all the others, so only its target texture can keep it from being the
        // main camera.
        var filming = MakeCamera("Into texture", 100f);
        filming.TargetTexture = new RenderTexture(64, 64);
        Assert.Same(low, Camera.Main);

        // Low was the last one eligible: High is disabled, Tie is inactive and the fourth draws
        // into a texture.
        EngineObject.DestroyImmediate(low.GameObject);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void The_facing_rotation_follows_every_move_of_the_camera_and_of_the_rig_it_hangs_from()
    {
        using var host = new HeadlessHost();
        var rig = new GameObject("Rig");
        var camera = MakeCamera("Camera");
        var other = new GameObject("Other");

        // Before each reading: what moves (nothing, the camera, the rig above it, a move that changes nothing,
        // a new place in the hierarchy, an unrelated object). The rotation must be the plain one bit for bit.
        var moves = new (string What, Action Move)[]
        {
            ("nothing yet", () => { }),
            ("the camera turns", () => camera.Transform.Rotation = MathUtil.Euler(40f, 30f, 0f)),
            ("nothing", () => { }),
            ("the camera goes under the rig", () => camera.Transform.SetParent(rig.Transform, false)),
            ("the rig turns", () => rig.Transform.Rotation = MathUtil.Euler(0f, 120f, 10f)),
            ("the rig only moves along", () => rig.Transform.Position = new Vector3(4f, 1f, -2f)),
            ("an unrelated object turns", () => other.Transform.Rotation = MathUtil.Euler(0f, 45f, 0f)),
            ("the camera turns under the rig", () => camera.Transform.LocalRotation = MathUtil.Euler(-20f, 0f, 5f)),
            ("the camera leaves the rig", () => camera.Transform.SetParent(null, true)),
            ("the rig turns without it", () => rig.Transform.Rotation = MathUtil.Euler(0f, -60f, 0f)),
        };
        // The moves build on one another: each starts from the pose and parent the previous one
        // left, so their order matters.
        foreach (var (what, move) in moves)
        {
            move();
            host.Step();
            // Worked out afresh from the current forward direction, so a rotation kept from before
            // the move would show up as a difference.
            var expected = MathUtil.LookRotation(camera.Transform.Forward);
            var actual = camera.FacingRotation;
            Assert.True(Bits(expected) == Bits(actual), $"after {what}: {actual} instead of {expected}");
            Assert.True(Bits(actual) == Bits(camera.FacingRotation), $"after {what}: a second reading differs");
        }

        // Comparing bit patterns is stricter than comparing floats, which would let 0 and -0 pass
        // as equal.
        static (int, int, int, int) Bits(Quaternion q)
            => (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));
    }

    [Fact]
    public void Without_a_running_world_there_is_no_main_camera()
    {
        // Holds only while no host is open, so a test that left its host undisposed could make
        // this one fail.
        Assert.Null(World.Current);
        Assert.Null(Camera.Main);
    }

    /// <summary>
    /// Yaw, then pitch, in degrees: a quarter turn, a negative turn, one past the half circle, and
    /// pitches of both signs. MathUtil.Euler takes the pitch first, so the test swaps them.
    /// </summary>
    public static TheoryData<float, float> Headings => new()
    {
        { 0f, 0f },
        { 90f, 0f },
        { -135f, 0f },
        { 30f, 40f },
        { 200f, -25f },
    };

    [Theory]
    [MemberData(nameof(Headings))]
    public void Right_of_the_camera_shows_right_of_centre_and_up_shows_above(float yaw, float pitch)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera("Cam");
        cam.Transform.Position = new Vector3(4f, 2f, -7f);
        cam.Transform.Rotation = MathUtil.Euler(pitch, yaw, 0f);
        var t = cam.Transform;
        var ahead = t.Position + t.Forward * 10f;

        var centre = cam.WorldToScreenPoint(ahead);
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);

        // Two units aside at distance 10 shift the point by 360 * 0.2 / tan(half the vertical
        // field of view) pixels. That exceeds the 60 asked for here and below while the field of
        // view stays under about 100 degrees.
        var right = cam.WorldToScreenPoint(ahead + t.Right * 2f);
        Assert.True(right.X > 700f && MathF.Abs(right.Y - 360f) < 0.01f, $"right shows at {right}");
        var up = cam.WorldToScreenPoint(ahead + t.Up * 2f);
        Assert.True(up.Y < 300f && MathF.Abs(up.X - 640f) < 0.01f, $"up shows at {up}");
    }

    [Fact]
    public void A_camera_looking_along_z_shows_world_x_to_the_right()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera("Cam");
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(3f, 0f, 0f)).X > 640f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(-3f, 0f, 0f)).X < 640f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 3f, 0f)).Y < 360f);
        // This point lies 10 units behind the camera; the negative Z is what tells it from one in
        // front.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 0f, -20f)).Z < 0f);
    }

    [Fact]
    public void The_vertical_field_of_view_spans_the_picture_height()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera("Cam");
        cam.FieldOfView = 90f; // at distance d the half height is d
        var top = cam.WorldToScreenPoint(new Vector3(0f, 5f, 5f));
        Assert.Equal(0f, top.Y, 2);
        // The half width is the half height times the aspect: 5 * 1280 / 720 is about 8.89 units
        // at distance 5, which lands on the right edge.
        var edge = cam.WorldToScreenPoint(new Vector3(5f * 1280f / 720f, 0f, 5f));
        Assert.Equal(1280f, edge.X, 1);
    }

    [Fact]
    public void An_orthographic_size_is_half_the_picture_height_at_any_distance()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera("Cam");
        cam.Orthographic = true;
        cam.OrthographicSize = 4f;
        // A perspective camera would draw the same 4 units ever smaller with distance; here they
        // reach rows 0 and 720 each time.
        foreach (float z in new[] { 1f, 10f, 100f })
        {
            Assert.Equal(0f, cam.WorldToScreenPoint(new Vector3(0f, 4f, z)).Y, 2);
            Assert.Equal(720f, cam.WorldToScreenPoint(new Vector3(0f, -4f, z)).Y, 2);
        }
    }

    [Theory]
    [InlineData(false, 100f, 200f, 12f)]
    [InlineData(false, 1200f, 700f, 3f)]
    [InlineData(true, 100f, 200f, 12f)]
    [InlineData(true, 900f, 30f, 40f)]
    public void Screen_points_and_rays_lead_back_to_the_world_point_they_came_from(bool orthographic, float x, float y, float depth)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera("Cam");
        cam.Orthographic = orthographic;
        cam.Transform.Position = new Vector3(1f, 8f, -3f);
        cam.Transform.Rotation = MathUtil.Euler(35f, 20f, 0f);

        // The depth is measured along the forward axis, not along the ray, so off-centre points
        // lie farther from the camera than this number.
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, depth));
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
        Assert.Equal(depth, back.Z, 2);

        cam.ScreenPointToRay(new Vector2(x, y), out var origin, out var direction);
        var toPoint = world - origin;
        // For a unit direction the cross product's length is the sine of the angle between the
        // two. It is also near zero when they point opposite ways, hence the dot product check
        // after it.
        Assert.True(Vector3.Cross(Vector3.Normalize(toPoint), direction).Length() < 1e-3f, "the ray runs through the point");
        Assert.True(Vector3.Dot(toPoint, direction) > 0f);
    }

    [Fact]
    public void The_projection_maps_near_and_far_planes_to_the_ends_of_the_depth_range()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera("Cam");
        cam.NearClip = 0.5f;
        cam.FarClip = 200f;
        foreach (bool ortho in new[] { false, true })
        {
            cam.Orthographic = ortho;
            // Vectors are rows here, so the view matrix comes first. The camera stands at the
            // origin looking along +Z, which makes z = 0.5 and z = 200 lie exactly on the clip
            // planes.
            var m = cam.ViewMatrix * cam.ProjectionMatrixFor(16f / 9f);
            var near = Vector4.Transform(new Vector4(0f, 0f, 0.5f, 1f), m);
            var far = Vector4.Transform(new Vector4(0f, 0f, 200f, 1f), m);
            // Dividing by W gives the final depth, which runs from -1 at the near plane to 1 at
            // the far one in both projections.
            Assert.Equal(-1f, near.Z / near.W, 4);
            Assert.Equal(1f, far.Z / far.W, 3);
        }
    }

    [Fact]
    public void A_camera_filming_a_texture_measures_its_picture_by_the_texture()
    {
        using var host = new HeadlessHost();
        host.World.Rendering.ScreenWidth = 1920;
        host.World.Rendering.ScreenHeight = 1080;
        var cam = MakeCamera("Cam");
        Assert.Equal((1920, 1080), (cam.PixelWidth, cam.PixelHeight));
        Assert.Equal((1920, 1080), (Screen.Width, Screen.Height));
        // Once a target is set, the 1920 by 1080 screen no longer counts: the aspect becomes 256 /
        // 128 = 2.
        cam.TargetTexture = new RenderTexture(256, 128);
        Assert.Equal((256, 128), (cam.PixelWidth, cam.PixelHeight));
        Assert.Equal(2f, cam.Aspect);
    }
}
