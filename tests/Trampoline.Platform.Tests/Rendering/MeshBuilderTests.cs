/*
 * Checks the geometry that MeshBuilders produces and the change counters a Mesh keeps. Theories
 * feed shape names from Shapes or inline data into Build, then test winding, normals and bounds
 * against the returned arrays. Other tests pin down texture orientation, vertex order in a grid,
 * and how Combine treats a mirrored part. The counter tests record Version and TopologyVersion
 * before a change and compare afterwards: Version must rise on the tested changes, TopologyVersion
 * must differ only on those that alter more than positions and normals.
 */
using System.Numerics;
using Trampoline.Platform.Rendering;

namespace Trampoline.Platform.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// Each name needs a matching case in Build, which throws ArgumentException for an unknown one.
    /// </summary>
    public static TheoryData<string> Shapes => ["box", "sphere", "capsule", "cylinder", "plane", "lathe"];

    /// <summary>
    /// The box has a different size on each axis, so swapped axes would show up in its bounds. The
    /// lathe profile is listed from its top point at y 2 down to y -0.5.
    /// </summary>
    private static Mesh Build(string shape) => shape switch
    {
        "box" => MeshBuilders.Box(new Vector3(2f, 4f, 6f)),
        "sphere" => MeshBuilders.Sphere(1.5f),
        "capsule" => MeshBuilders.Capsule(0.5f, 3f),
        "cylinder" => MeshBuilders.Cylinder(1f, 2f, 12),
        "plane" => MeshBuilders.PlaneGrid(4f, 8f, 4, 8),
        "lathe" => MeshBuilders.Lathe([new Vector2(0f, 2f), new Vector2(1f, 1.5f), new Vector2(1f, 0f), new Vector2(0f, -0.5f)], 12),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_the_way_its_vertex_normals_point(string shape)
    {
        var mesh = Build(shape);
        var v = mesh.vertices;
        var n = mesh.normals;
        var t = mesh.triangles;
        Assert.NotEmpty(t);
        Assert.Equal(0, t.Length % 3);
        for (var i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges points to the side from which the winding faces.
            // Summing the three corner normals gives one average direction to compare with on
            // curved surfaces. The comparison is strict, so a triangle without area, whose cross
            // product is zero, fails as well.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0f, $"{shape} triangle {i / 3} faces inward");
        }

        // Normals must have unit length, because the comparison of built and recalculated normals
        // reads their dot product as a cosine.
        Assert.All(n, normal => Assert.Equal(1f, normal.Length(), 3));
        Assert.Equal(v.Length, mesh.uv.Length);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Recalculated_normals_agree_with_built_normals_on_smooth_and_flat_shapes(string shape)
    {
        var mesh = Build(shape);
        var built = mesh.normals;
        mesh.RecalculateNormals();
        var recalculated = mesh.normals;
        // Zip pairs normals by vertex index, so this relies on RecalculateNormals keeping the
        // order. For unit vectors a dot product above 0.8 means an angle below about 37 degrees.
        var agreeing = built.Zip(recalculated).Count(p => Vector3.Dot(p.First, p.Second) > 0.8f);

        // Seam and pole vertices may differ; the surface as a whole must agree.
        Assert.True(agreeing > built.Length * 0.8, $"{shape}: {agreeing} of {built.Length} normals agree");
    }

    [Theory]
    [InlineData("box", -1f, -2f, -3f, 1f, 2f, 3f)]
    [InlineData("sphere", -1.5f, -1.5f, -1.5f, 1.5f, 1.5f, 1.5f)]
    [InlineData("capsule", -0.5f, -1.5f, -0.5f, 0.5f, 1.5f, 0.5f)]
    [InlineData("cylinder", -1f, -1f, -1f, 1f, 1f, 1f)]
    [InlineData("plane", -2f, 0f, -4f, 2f, 0f, 4f)]
    public void Bounds_enclose_the_shape_exactly(string shape, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        // The expected corners are half sizes around the origin. The capsule built with radius 0.5
        // and height 3 ends at y 1.5, so its height includes the round caps; a radius added on top
        // would give 2.
        var bounds = Build(shape).bounds;
        AssertClose(new Vector3(x0, y0, z0), bounds.min);
        AssertClose(new Vector3(x1, y1, z1), bounds.max);
    }

    [Fact]
    public void Box_faces_show_their_texture_upright_and_unmirrored_from_outside()
    {
        // Looking at the +z face from outside (along -z, y up) the viewer's right is -x in a left-handed world.
        var mesh = MeshBuilders.Box(Vector3.One);
        var v = mesh.vertices;
        var n = mesh.normals;
        var uv = mesh.uv;
        // Picks the vertices of the +z face by exact normal. Single then demands that just one of
        // them carries each corner's texture coordinate, so a duplicated corner fails too.
        var front = Enumerable.Range(0, v.Length).Where(i => n[i] == Vector3.UnitZ).ToArray();
        var bottomLeft = front.Single(i => uv[i] == Vector2.Zero);
        var bottomRight = front.Single(i => uv[i] == Vector2.UnitX);
        var topLeft = front.Single(i => uv[i] == Vector2.UnitY);
        Assert.True(v[bottomRight].X < v[bottomLeft].X);
        Assert.True(v[topLeft].Y > v[bottomLeft].Y);
    }

    [Fact]
    public void Plane_grid_faces_up_with_u_along_x_and_v_along_z()
    {
        var mesh = MeshBuilders.PlaneGrid(2f, 2f, 2, 2);
        // Two by two cells need three by three vertices. Index 0 is the corner with the lowest x
        // and z, and index 8 the opposite one.
        Assert.Equal(9, mesh.vertexCount);
        Assert.All(mesh.normals, normal => Assert.Equal(Vector3.UnitY, normal));
        var v = mesh.vertices;
        var uv = mesh.uv;
        Assert.Equal(new Vector3(-1f, 0f, -1f), v[0]);
        Assert.Equal(Vector2.Zero, uv[0]);
        Assert.Equal(new Vector3(1f, 0f, 1f), v[8]);
        Assert.Equal(Vector2.One, uv[8]);
    }

    [Fact]
    public void Changing_data_bumps_the_version_and_bounds_follow_the_vertices()
    {
        var mesh = MeshBuilders.PlaneGrid(2f, 2f, 1, 1);
        var before = mesh.Version;
        var v = mesh.vertices;
        v[0] = new Vector3(0f, 5f, 0f);
        // The edited array is assigned back because the setter is where the mesh learns of the
        // change. The raised corner then lifts the top of the bounds from 0 to 5.
        mesh.vertices = v;
        Assert.True(mesh.Version > before);
        Assert.Equal(5f, mesh.bounds.max.Y, 4);
    }

    /// <summary>Which changes the drawing backend may apply by updating positions and normals in place, and which
    /// make it rebuild the mesh's buffers.</summary>
    [Theory]
    [InlineData("vertices same count", false)]
    [InlineData("normals", false)]
    [InlineData("vertices new count", true)]
    [InlineData("uv", true)]
    [InlineData("colors", true)]
    [InlineData("triangles", true)]
    public void Only_positions_and_normals_change_without_a_new_topology(string change, bool newTopology)
    {
        // One cell gives four vertices and two triangles, so taking three indices below leaves one
        // triangle, and appending a vertex makes five.
        var mesh = MeshBuilders.PlaneGrid(2f, 2f, 1, 1);
        var topology = mesh.TopologyVersion;
        var version = mesh.Version;
        switch (change)
        {
            case "vertices same count":
                mesh.vertices = [.. mesh.vertices.Select(static v => v + Vector3.UnitY)];
                break;
            case "normals":
                mesh.normals = [.. mesh.normals.Select(static n => -n)];
                break;
            case "vertices new count":
                mesh.vertices = [.. mesh.vertices, Vector3.Zero];
                break;
            case "uv":
                mesh.uv = [.. mesh.uv.Select(static uv => uv * 2f)];
                break;
            case "colors":
                mesh.colors = [.. Enumerable.Repeat(Color.red, mesh.vertexCount)];
                break;
            case "triangles":
                mesh.triangles = [.. mesh.triangles.Take(3)];
                break;
        }

        Assert.True(mesh.Version > version);
        // Compares the flag with whether the counter moved at all, so a needless topology change
        // fails just as a missing one does.
        Assert.Equal(newTopology, mesh.TopologyVersion != topology);
    }

    [Fact]
    public void Combine_places_parts_and_keeps_mirrored_parts_facing_out()
    {
        // Scaling x by -1 mirrors the second box, which reverses the winding of its triangles.
        // Combine has to swap their order back, or they would face inward. The first box is only
        // moved up by 2, so the top lies at 0.5 + 2 = 2.5.
        var box = MeshBuilders.Box(Vector3.One);
        var combined = MeshBuilders.Combine(
            [(box, Matrix4x4.CreateTranslation(0f, 2f, 0f)), (box, Matrix4x4.CreateScale(-1f, 1f, 1f))],
            asSubMeshes: true);
        Assert.Equal(2, combined.subMeshCount);
        Assert.Equal(2.5f, combined.bounds.max.Y, 4);
        var v = combined.vertices;
        var n = combined.normals;
        // Submesh 1 is the mirrored box. Its indices are used directly on the combined arrays, so
        // they must already count from the start of the whole vertex list.
        var t = combined.GetTriangles(1);
        for (var i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, n[t[i]]) > 0f);
        }
    }

    /// <summary>
    /// Compares by distance, so small rounding errors on the three axes together must stay below
    /// 0.0001.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
