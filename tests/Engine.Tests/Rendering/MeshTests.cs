/*
 * Checks the geometry MeshFactory builds and the rules Mesh keeps for its arrays, version, bounds
 * and normals. Make turns a shape name from the theory data into a mesh of fixed dimensions, and
 * the rows of the size test have to agree with those dimensions. Orientation is judged by the
 * cross product of two triangle edges, taken in index order, whose direction tells which way the
 * face looks. The later tests edit meshes and check what changes and what must not.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// The plane is left out because it is flat through the origin: its faces point along Y and its
    /// centroids have Y = 0, so the outward test would get a dot product of 0 and fail.
    /// </summary>
    public static TheoryData<string> Primitives => new() { "Box", "Cylinder", "Sphere" };

    private static Mesh Make(string kind) => kind switch
    {
        "Box" => MeshFactory.Box(new Vector3(2f, 1f, 3f)),
        "Cylinder" => MeshFactory.Cylinder(0.5f, 2f, 12),
        "Sphere" => MeshFactory.Sphere(1.5f, 12),
        "Plane" => MeshFactory.Plane(4f, 6f),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Closed_primitives_wind_every_triangle_clockwise_seen_from_outside(string kind)
    {
        var mesh = Make(kind);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        // 36 indices are 12 triangles, two for each side of a box. The lower limit also keeps the
        // loop from passing on an empty list.
        Assert.True(t.Length >= 36 && t.Length % 3 == 0);
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]];
            var b = v[t[i + 1]];
            var c = v[t[i + 2]];
            // Only the sign of the dot product counts, so the vector is not normalised. For a =
            // (0, 0.5, 0), b = (0, 0.5, 1), c = (1, 0.5, 0) it is (0, 1, 0), and the dot with the
            // centroid is 0.5: outward. A triangle without area gives 0 and fails as well.
            var face = Vector3.Cross(b - a, c - a);
            var centroid = (a + b + c) / 3f;
            // The shapes are convex and centred on the origin: outward is away from it.
            Assert.True(Vector3.Dot(face, centroid) > 0f, $"{kind} triangle {i / 3} faces inwards");
        }
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    [InlineData("Plane")]
    public void Primitives_carry_unit_normals_and_texture_coordinates_for_every_vertex(string kind)
    {
        var mesh = Make(kind);
        var normals = mesh.Normals;
        Assert.Equal(mesh.VertexCount, normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.UV.Length);
        foreach (var n in normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // On a rounded shape a vertex normal may lean away from the face normal, so it only
            // has to stay within 90 degrees of it.
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(normals[t[i + k]], face) > 0f, $"{kind}: a vertex normal points away from its face");
        }
    }

    /// <summary>
    /// The sizes follow from Make: a radius of 0.5 is a cylinder 1 across, a radius of 1.5 a sphere
    /// 3 across, and the plane has no height. Change both places together.
    /// </summary>
    [Theory]
    [InlineData("Box", 2f, 1f, 3f)]
    [InlineData("Cylinder", 1f, 2f, 1f)]
    [InlineData("Sphere", 3f, 3f, 3f)]
    [InlineData("Plane", 4f, 0f, 6f)]
    public void Primitives_are_centred_and_of_the_size_asked_for(string kind, float x, float y, float z)
    {
        var mesh = Make(kind);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), mesh.BoundsSize) < 1e-4f, $"size {mesh.BoundsSize}");
        Assert.True(mesh.BoundsCenter.Length() < 1e-4f, $"centre {mesh.BoundsCenter}");
    }

    [Fact]
    public void The_plane_faces_up()
    {
        var mesh = MeshFactory.Plane(1f, 1f);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        Assert.Equal(6, t.Length);
        for (int i = 0; i < t.Length; i += 3)
            Assert.True(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Y > 0f);
    }

    [Fact]
    public void Recalculated_normals_keep_hard_edges_where_vertices_are_split()
    {
        var box = MeshFactory.Box(1f);
        var expected = box.Normals;
        // The factory normals are wiped to zero first; otherwise a recalculation that did nothing
        // would pass.
        box.Normals = new Vector3[box.VertexCount];
        box.RecalculateNormals();
        var actual = box.Normals;
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Vector3.Distance(expected[i], actual[i]) < 1e-5f, $"vertex {i}: {actual[i]} instead of {expected[i]}");
    }

    [Fact]
    public void Recalculated_normals_are_smooth_where_faces_share_a_vertex()
    {
        // Two triangles folded along the X axis like a roof, sharing the ridge.
        var mesh = new Mesh
        {
            Vertices = new[] { new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, -1f, -1f), new Vector3(0f, -1f, 1f) },
        };
        // Set after the vertices, since indices are checked against them. The two cross products
        // are (0, 2, -2) and (0, 2, 2): on the ridge they add up to straight up, while vertices 2
        // and 3 keep their own slopes, with Z at about -0.71 and 0.71.
        mesh.Triangles = new[] { 0, 1, 2, 0, 3, 1 };
        mesh.RecalculateNormals();
        var n = mesh.Normals;
        Assert.True(Vector3.Distance(Vector3.UnitY, n[0]) < 1e-5f, $"ridge normal {n[0]}");
        Assert.True(n[2].Z < -0.5f && n[3].Z > 0.5f);
    }

    [Fact]
    public void Arrays_are_copies_and_only_assignment_changes_the_mesh_and_its_version()
    {
        var mesh = MeshFactory.Box(1f);
        int version = mesh.Version;
        var vertices = mesh.Vertices;
        vertices[0] = new Vector3(50f, 50f, 50f);
        Assert.Equal(version, mesh.Version);
        Assert.NotEqual(vertices[0], mesh.Vertices[0]);

        mesh.Vertices = vertices;
        Assert.True(mesh.Version > version);
        Assert.Equal(vertices[0], mesh.Vertices[0]);
        // The box reached only 0.5 before, so the bounds must have followed the new vertices
        // without a separate call.
        Assert.Equal(50f, mesh.BoundsMax.X, 4);

        version = mesh.Version;
        mesh.RecalculateNormals();
        Assert.True(mesh.Version > version);
    }

    /// <summary>
    /// The rows are a length that is no multiple of three, an index equal to the vertex count of 3,
    /// and a negative index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 3 })]
    [InlineData(new[] { 0, 1, -1 })]
    public void A_triangle_list_that_does_not_fit_the_vertices_is_refused(int[] triangles)
    {
        var mesh = new Mesh { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY } };
        Assert.ThrowsAny<ArgumentException>(() => mesh.Triangles = triangles);
        // A refused assignment leaves the list as it was, here empty.
        Assert.Empty(mesh.Triangles);
    }

    [Fact]
    public void A_copied_mesh_changes_without_touching_its_source()
    {
        using var host = new HeadlessHost();
        var source = MeshFactory.Box(1f);
        // Reading Vertices yields a copy, so this snapshot stays valid for comparison whatever
        // happens to the source.
        var before = source.Vertices;
        foreach (var copy in new[] { new Mesh(source), EngineObject.Instantiate(source) })
        {
            Assert.NotSame(source, copy);
            var v = copy.Vertices;
            for (int i = 0; i < v.Length; i++) v[i] *= 3f;
            copy.Vertices = v;
            copy.RecalculateNormals();
            Assert.Equal(before, source.Vertices);
            Assert.Equal(source.Triangles, copy.Triangles);
            Assert.Equal(source.UV, copy.UV);
        }
    }
}
