using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>
/// Which boxes the large opaque blocks a camera sees hide: a hall of four units round the origin, its near
/// face towards a camera ten units off, and a shed of two units beside it, so a box may lie in the ground
/// between them that the box round both covers. A box must clear the face the camera looks at, and may touch
/// a face turned away; these are the edges the test of every face is written for, to the last bit.
/// </summary>
public sealed class OccludersTests
{
    /// <summary>What a box must keep off the near face by, as the renderer sets it.</summary>
    private const float Clearance = 1e-3f;

    public static TheoryData<string, Vector3, Vector3, bool> Boxes => new()
    {
        { "well inside the hall", Vector3.Zero, new Vector3(1f), true },
        // The near face is at z = -2, facing the camera: a box must keep off it by the clearance.
        { "flush against the near face", new Vector3(0f, 0f, -1.5f), new Vector3(0.5f), false },
        { "a point exactly the clearance behind the near face", new Vector3(0f, 0f, -(2f - Clearance)), Vector3.Zero, false },
        { "a point a hair more than the clearance behind the near face", new Vector3(0f, 0f, -MathF.BitDecrement(2f - Clearance)), Vector3.Zero, true },
        // Faces turned away may be touched: a figure standing on the hall's floor is still inside.
        { "flush against the far face", new Vector3(0f, 0f, 1.5f), new Vector3(0.5f), true },
        { "flush against a side face", new Vector3(1.5f, 0f, 0f), new Vector3(0.5f), true },
        { "a point on a side face", new Vector3(2f, 0f, 0f), Vector3.Zero, true },
        { "a point a hair outside a side face", new Vector3(MathF.BitIncrement(2f), 0f, 0f), Vector3.Zero, false },
        { "poking out through the roof", new Vector3(0f, 1.8f, 0f), new Vector3(0.5f), false },
        { "in the ground between the hall and the shed", new Vector3(4.5f, 0f, 0f), new Vector3(0.3f), false },
        { "inside the shed", new Vector3(7f, -0.5f, 0.5f), new Vector3(0.4f), true },
        { "across the shed's far corner", new Vector3(7.9f, 0.9f, 0.9f), new Vector3(0.2f), false },
        { "beyond both", new Vector3(0f, 0f, -5f), new Vector3(0.5f), false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_is_hidden_only_when_wholly_inside_a_block_and_clear_of_the_faces_the_camera_sees(string where, Vector3 centre, Vector3 extent, bool hidden)
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.Transform.LookAt(Vector3.Zero);
        var occluders = new Occluders();
        occluders.Begin(camera, 16f / 9f);
        var hall = MeshFactory.Box(4f);
        var shed = MeshFactory.Box(2f);
        occluders.TryAdd(ConvexSolid.TryBuild(hall), Matrix4x4.Identity, hall.BoundsMin, hall.BoundsMax);
        occluders.TryAdd(ConvexSolid.TryBuild(shed), Matrix4x4.CreateTranslation(7f, 0f, 0f), shed.BoundsMin, shed.BoundsMax);

        Assert.Equal(2, occluders.Count);
        Assert.True(occluders.Hides(centre, extent) == hidden, $"a box {where} is {(hidden ? "not hidden" : "hidden")}");
    }
}
