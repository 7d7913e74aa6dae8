/*
 * Tests NavMesh queries directly, with no agent walking: path finding, straight-line checks,
 * nearest-point sampling and baking from a world. Meshes come from NavScene's arena, alone or with
 * its wall, or from settings built on the spot. Expected positions follow from the geometry plus a
 * margin of 0.5 around obstacles, so the wall's blocked area reaches x = ±6.5 and z = ±1. Changing
 * the arena, the wall or the default agent radius would shift those numbers.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Navigation;

public class NavMeshTests
{
    /// <summary>
    /// Builds a new mesh on each call, so tests share no mesh state.
    /// </summary>
    private static NavMesh Open() => NavMesh.Build(NavScene.Arena());
    private static NavMesh Walled() => NavMesh.Build(NavScene.Arena().AddObstacle(NavScene.Wall));

    [Theory]
    [InlineData(0f, 0f, 9f, 0f)]
    [InlineData(-8f, -8f, 8f, 7f)]
    [InlineData(3.3f, -1.1f, -2.7f, 6.4f)]
    [InlineData(1f, 1f, 1.1f, 1.1f)] // within one cell
    public void A_path_on_open_ground_is_one_straight_line(float fx, float fz, float tx, float tz)
    {
        var corners = new List<Vector3>();
        Assert.True(Open().CalculatePath(new Vector3(fx, 0f, fz), new Vector3(tx, 0f, tz), corners, out var status));

        Assert.Equal(NavMeshPathStatus.Complete, status);
        // Exactly two corners, equal without tolerance: open ground may add no bends at cell
        // borders, and the end points may not be snapped to cells.
        Assert.Equal(new[] { new Vector3(fx, 0f, fz), new Vector3(tx, 0f, tz) }, corners);
    }

    [Theory]
    [InlineData(0f, -5f, 0f, 5f)]
    [InlineData(-4f, -3f, 5f, 2f)]
    [InlineData(5.5f, -1.2f, -5.5f, 1.2f)] // hugging both faces of the wall
    public void A_path_around_a_wall_goes_around_it_without_crossing_it(float fx, float fz, float tx, float tz)
    {
        var mesh = Walled();
        var from = new Vector3(fx, 0f, fz);
        var to = new Vector3(tx, 0f, tz);
        // Confirms that the wall really is in the way; otherwise a straight path would satisfy the
        // crossing checks and prove nothing.
        Assert.False(mesh.LineClear(from, to));
        var corners = new List<Vector3>();

        Assert.True(mesh.CalculatePath(from, to, corners, out var status));

        Assert.Equal(NavMeshPathStatus.Complete, status);
        Assert.True(corners.Count >= 3, $"{corners.Count} corners");
        Assert.Equal(to.X, corners[^1].X, 3);
        Assert.Equal(to.Z, corners[^1].Z, 3);
        for (int i = 1; i < corners.Count; i++)
        {
            // Two separate tests: this one uses plain geometry against the bare wall, while the
            // next asks the mesh, whose blocked area also includes the margin.
            Assert.False(NavScene.SegmentCrossesBox(corners[i - 1], corners[i], NavScene.Wall), $"segment {i} crosses the wall");
            Assert.True(mesh.LineClear(corners[i - 1], corners[i]), $"segment {i} leaves the mesh");
        }
        // As short as the way round a corner of the wall's agent-radius margin, give or take the cells it runs through.
        float aroundEnd = MathF.Min(AroundCorner(from, to, 6.5f), AroundCorner(from, to, -6.5f));
        float length = NavScene.PathLength(corners);
        // From (0, -5) to (0, 5), each leg to the margin's corner is about 7.63, plus 2 along the
        // end of the wall, about 17.26 in all. Lengths from 17.16 to 18.51 pass, so a needless
        // detour fails as surely as a cut corner.
        Assert.True(length >= aroundEnd - 0.1f && length <= aroundEnd + 1.25f, $"length {length} vs {aroundEnd}: {string.Join(" ", corners)}");
    }

    // From the south side of the wall to the north, round the end at x = endX.
    private static float AroundCorner(Vector3 from, Vector3 to, float endX) =>
        NavScene.Flat(from, new Vector3(endX, 0f, -1f)) + 2f + NavScene.Flat(new Vector3(endX, 0f, 1f), to);

    [Fact]
    public void Paths_never_squeeze_between_boxes_that_meet_at_a_corner()
    {
        // The boxes touch only at (2, 0), and the straight line from start to end runs exactly
        // through that point. The agent radius is 0, so no margin closes the gap.
        var settings = new NavMeshSettings { CellSize = 1f, AgentRadius = 0f }.AddArea(-5f, -5f, 5f, 5f)
            .AddObstacle(Bounds.FromMinMax(new Vector3(0f, 0f, 0f), new Vector3(2f, 1f, 2f)))
            .AddObstacle(Bounds.FromMinMax(new Vector3(2f, 0f, -2f), new Vector3(4f, 1f, 0f)));
        var mesh = NavMesh.Build(settings);
        var from = new Vector3(1.5f, 0f, -0.5f);
        var to = new Vector3(2.5f, 0f, 0.5f);
        var corners = new List<Vector3>();

        Assert.False(mesh.LineClear(from, to));
        Assert.True(mesh.CalculatePath(from, to, corners));

        // The direct line is only about 1.4 long, while going round either box takes about 7.2, so
        // any length above 4 means the path did not slip through the touching corners.
        Assert.True(NavScene.PathLength(corners) > 4f, string.Join(" ", corners));
        for (int i = 1; i < corners.Count; i++) Assert.True(mesh.LineClear(corners[i - 1], corners[i]));
    }

    /// <summary>
    /// Complete goes with targets that are off the mesh but snap to a point the agent can reach.
    /// Partial is for a target that is walkable itself but has no route to it, so the path ends at
    /// the closest point on the near side.
    /// </summary>
    public static TheoryData<Vector3, Vector3, NavMeshPathStatus> Unreachable => new()
    {
        // inside the wall: the nearest walkable point is past the agent radius margin of its face
        { new Vector3(2.2f, 0f, 0.2f), new Vector3(2.2f, 0f, 1f), NavMeshPathStatus.Complete },
        // beyond the edge of the arena
        { new Vector3(14f, 0f, 3f), new Vector3(10f, 0f, 3f), NavMeshPathStatus.Complete },
        // on an island nobody can walk to
        { new Vector3(25f, 0f, 2f), new Vector3(10f, 0f, 2f), NavMeshPathStatus.Partial },
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void An_unreachable_destination_ends_at_the_nearest_walkable_point(Vector3 target, Vector3 expectedEnd, NavMeshPathStatus expectedStatus)
    {
        // The added area starts at x = 20, ten units beyond the arena's edge, so the two pieces of
        // ground are not connected.
        var settings = NavScene.Arena().AddObstacle(NavScene.Wall).AddArea(20f, -5f, 30f, 5f);
        var mesh = NavMesh.Build(settings);
        var corners = new List<Vector3>();

        Assert.True(mesh.CalculatePath(new Vector3(-3f, 0f, 5f), target, corners, out var status));

        Assert.Equal(expectedStatus, status);
        Assert.True(NavScene.Flat(corners[^1], expectedEnd) < 0.01f, $"ended at {corners[^1]}");
        Assert.True(mesh.IsWalkable(corners[^1]));
    }

    [Theory]
    [InlineData(3f, 0f, 4f, 0.1f, true, 3f, 4f)]      // on the mesh: straight down onto it
    [InlineData(3f, 1.5f, 4f, 2f, true, 3f, 4f)]      // above it, within reach
    [InlineData(3f, 1.5f, 4f, 1f, false, 0f, 0f)]     // above it, out of reach
    [InlineData(12f, 0f, 4f, 3f, true, 10f, 4f)]      // beside the arena
    [InlineData(12f, 0f, 4f, 1.5f, false, 0f, 0f)]    // too far beside it
    [InlineData(13f, 0f, 13f, 5f, true, 10f, 10f)]    // off a corner: the corner is nearest
    [InlineData(0f, 0f, 0.3f, 1.2f, true, 0f, 1f)]    // inside the wall: out through the nearer face
    [InlineData(0f, 0f, 0.3f, 0.5f, false, 0f, 0f)]
    public void Sample_position_finds_the_nearest_walkable_point_within_the_radius(float x, float y, float z, float radius, bool found, float hitX, float hitZ)
    {
        // Distance to the mesh counts height: 1.5 above the floor is found with radius 2 but not
        // with 1. Off the corner, (13, 13) lies about 4.24 from (10, 10), within 5. Inside the
        // wall, z = 0.3 is 0.7 from the margin's edge at z = 1, so 1.2 reaches it and 0.5 does
        // not.
        var mesh = Walled();

        bool result = mesh.SamplePosition(new Vector3(x, y, z), out var hit, radius);

        Assert.Equal(found, result);
        // When nothing is found only the result counts, and the zeros given for the hit in those
        // rows are not compared.
        if (!found) return;
        Assert.Equal(0f, hit.Y);
        Assert.True(NavScene.Flat(hit, new Vector3(hitX, 0f, hitZ)) < 0.01f, $"hit {hit}");
        Assert.True(mesh.IsWalkable(hit));
    }

    [Fact]
    public void World_bake_cuts_out_live_obstacles_but_not_templates()
    {
        using var host = new HeadlessHost(new World(1));
        var crate = new GameObject("crate");
        crate.Transform.Position = new Vector3(4f, 1f, 4f);
        // The size is set on the collider and not on the crate's obstacle, yet the checks below
        // expect a hole that fits this 2 x 2 box.
        crate.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        crate.AddComponent<NavMeshObstacle>();
        var template = GameObject.CreateTemplate("crate template");
        template.Transform.Position = new Vector3(-4f, 1f, -4f);
        template.AddComponent<NavMeshObstacle>().Size = new Vector3(2f, 2f, 2f);
        var pillar = new GameObject("pillar");
        pillar.Transform.Position = new Vector3(-4f, 1f, 4f);
        pillar.AddComponent<NavMeshObstacle>().Size = new Vector3(1f, 2f, 1f);

        // Runs after the objects are placed, since the bake has to find them in the world: only
        // the arena's floor is passed in.
        var mesh = host.World.Navigation.Bake(NavScene.Arena());

        Assert.False(mesh.IsWalkable(new Vector3(4f, 0f, 4f)));
        Assert.False(mesh.IsWalkable(new Vector3(5.3f, 0f, 4f))); // within the agent radius of its face
        // The crate's face is at x = 5 and the margin brings the blocked area to 5.5, so 5.3 is
        // blocked and 5.8 is free.
        Assert.True(mesh.IsWalkable(new Vector3(5.8f, 0f, 4f)));
        Assert.False(mesh.IsWalkable(new Vector3(-4f, 0f, 4f)));
        Assert.True(mesh.IsWalkable(new Vector3(-4f, 0f, -4f)));
        // Bake both returns the mesh and installs it as the world's current one.
        Assert.Same(mesh, host.World.Navigation.Mesh);
    }
}
