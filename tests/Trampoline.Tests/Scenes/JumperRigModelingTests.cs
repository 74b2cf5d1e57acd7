/*
 * Checks the geometry code that the jumper's meshes are built with: lofted surfaces, the grids
 * sampled from them, monotone curves and blended skin weights. Two helpers feed most of the
 * surface tests: one makes a straight lofted tube with optional domes, the other samples a surface
 * from end to end into a mesh. The tests compare the results with values worked out by hand, such
 * as volumes, vertex counts and points on a section. They share no state except the grid detail,
 * which one test changes inside a using scope.
 */
using System.Numerics;
using Trampoline.Scenes.Modeling;

namespace Trampoline.Tests.Scenes;

public sealed class JumperRigModelingTests
{
    /// <summary>
    /// The tube runs up the Y axis with its centre line from 0 to length, and each dome adds its
    /// own height beyond that. A dome equal to the radius gives a true capsule; a dome of 0 leaves
    /// the height at length.
    /// </summary>
    private static LoftSurface Capsule(float radius, float length, float dome) => new(
        [Section.Round(0f, Vector3.Zero, radius), Section.Round(length, new Vector3(0f, length, 0f), radius)],
        Vector3.UnitZ,
        startDome: dome,
        endDome: dome);

    private static ModelMesh Whole(LoftSurface surface, int around = 32, int rows = 64) => SurfaceGrid.Build(surface, new GridOptions
    {
        Around = around,
        Rows = rows,
        TStart = GridOptions.Level(surface.TMin),
        TEnd = GridOptions.Level(surface.TMax),
        Weights = (_, _, _) => SkinWeights.One(0),
    });

    /// <summary>
    /// Adds the signed volumes of the tetrahedra between the origin and each triangle. The parts
    /// outside the shape cancel only if the mesh is closed, and the sum is positive only if the
    /// triangles wind outwards.
    /// </summary>
    private static float SignedVolume(ModelMesh mesh)
    {
        var volume = 0f;
        for (var t = 0; t < mesh.Triangles.Count; t += 3)
        {
            var a = mesh.Positions[mesh.Triangles[t]];
            var b = mesh.Positions[mesh.Triangles[t + 1]];
            var c = mesh.Positions[mesh.Triangles[t + 2]];
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }

        return volume;
    }

    [Theory]
    [InlineData(0.2f, 1f)]
    [InlineData(0.5f, 0.3f)]
    public void AClosedLoft_EnclosesTheVolumeOfItsShape_WithTrianglesFacingOut(float radius, float length)
    {
        var mesh = Whole(Capsule(radius, length, radius));
        // A cylinder plus a full sphere made of the two domes: radius 0.2 and length 1 give 0.126
        // + 0.034 = 0.159.
        var expected = MathF.PI * radius * radius * length + 4f / 3f * MathF.PI * radius * radius * radius;

        // Flat facets cut inside the round surface, so the range allows more loss than gain.
        Assert.InRange(SignedVolume(mesh), expected * 0.97f, expected * 1.01f);
        for (var t = 0; t < mesh.Triangles.Count; t += 3)
        {
            int a = mesh.Triangles[t], b = mesh.Triangles[t + 1], c = mesh.Triangles[t + 2];
            var face = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            // The strict comparison also fails a triangle of zero area, so none may collapse at
            // the poles.
            Assert.True(Vector3.Dot(face, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) > 0f, $"triangle {t / 3} faces in");
        }
    }

    [Theory]
    [InlineData(1f, 32, 64)]
    [InlineData(0.5f, 16, 32)]
    [InlineData(0.3f, 10, 20)]
    [InlineData(0.01f, 3, 4)]
    public void ADetailScope_CutsTheGridsBuiltInsideIt_AndEndsWithIt(float detail, int columns, int rows)
    {
        var surface = Capsule(0.5f, 2f, 0.2f);
        ModelMesh coarse;
        using (SurfaceGrid.AtDetail(detail))
        {
            // At detail 0.3, 32 columns become 9.6 and are built as 10, and 64 rows become 19.2
            // and are built as 20. At 0.01 the counts stop at 3 and 4.
            coarse = Whole(surface);
        }

        // One vertex more than the columns around (the seam) and than the rows along.
        Assert.Equal((columns + 1) * (rows + 1), coarse.VertexCount);
        Assert.Equal(1f, SurfaceGrid.Detail);
        Assert.Equal(33 * 65, Whole(surface).VertexCount);
        var (min, max) = coarse.Extent();
        // The height is 2 + 2 * 0.2 = 2.4 even on the coarsest grid, because both poles stay
        // sampled.
        Assert.InRange(max.Y - min.Y, 2.39f, 2.41f);
    }

    [Fact]
    public void Normals_PointAwayFromTheCentreLine_AndPolesAlongTheAxis()
    {
        var surface = Capsule(0.3f, 1f, 0.3f);
        var side = surface.Normal(0.5f, MathF.PI / 2f);
        Assert.True(Vector3.Distance(side, Vector3.UnitX) < 1e-2f, $"side normal {side}");
        Assert.True(Vector3.Distance(surface.Normal(surface.TMax, 1f), Vector3.UnitY) < 1e-2f);
        Assert.True(Vector3.Distance(surface.Normal(surface.TMin, 1f), -Vector3.UnitY) < 1e-2f);
        Assert.Equal(1.3f, surface.Evaluate(surface.TMax, 0f).Y, 3);
    }

    [Fact]
    public void Angles_RunFromTheBackThroughTheRightToTheFront()
    {
        var surface = new LoftSurface(
            [new Section(0f, Vector3.Zero, 0.4f, 0.3f, 0.2f), new Section(1f, Vector3.UnitY, 0.4f, 0.3f, 0.2f)],
            Vector3.UnitZ);

        // The half width is 0.4, the front depth 0.3 and the back depth 0.2, so unequal values
        // reveal a swapped side. The last check pushes the front out by 0.05, from 0.3 to 0.35.
        Assert.True(Vector3.Distance(surface.Evaluate(0.5f, 0f), new Vector3(0f, 0.5f, -0.2f)) < 1e-4f);
        Assert.True(Vector3.Distance(surface.Evaluate(0.5f, MathF.PI / 2f), new Vector3(0.4f, 0.5f, 0f)) < 1e-4f);
        Assert.True(Vector3.Distance(surface.Evaluate(0.5f, MathF.PI), new Vector3(0f, 0.5f, 0.3f)) < 1e-4f);
        Assert.True(Vector3.Distance(surface.Evaluate(0.5f, MathF.PI, 0.05f), new Vector3(0f, 0.5f, 0.35f)) < 1e-4f);
    }

    [Fact]
    public void AFixedAxis_KeepsSectionsLevel_WhenTheCentreDrifts()
    {
        Section[] keys = [Section.Round(0f, Vector3.Zero, 0.2f), Section.Round(1f, new Vector3(0f, 1f, 0.6f), 0.2f)];
        var level = new LoftSurface(keys, Vector3.UnitZ, axis: Vector3.UnitY);
        var tilted = new LoftSurface(keys, Vector3.UnitZ);

        Assert.Equal(0.5f, level.Evaluate(0.5f, MathF.PI).Y, 4);
        // A section square to the sloping centre line would have its front at a height of about
        // 0.40 instead of 0.5.
        Assert.NotEqual(0.5f, tilted.Evaluate(0.5f, MathF.PI).Y, 2);
    }

    [Theory]
    [InlineData(new[] { 0f, 1f, 2f, 3f }, new[] { 0f, 1f, 1f, 0f })]
    [InlineData(new[] { 0f, 0.1f, 1f, 1.2f }, new[] { 0.1f, 0.5f, 0.52f, 0.2f })]
    [InlineData(new[] { -1f, 0f, 4f }, new[] { 2f, -1f, 3f })]
    public void ACurve_PassesThroughItsKeys_AndNeverOvershootsThem(float[] xs, float[] ys)
    {
        var curve = new MonotoneCubic(xs.Zip(ys).ToArray());
        for (var i = 0; i < xs.Length; i++)
        {
            Assert.Equal(ys[i], curve[xs[i]], 5);
        }

        for (var i = 0; i + 1 < xs.Length; i++)
        {
            var (low, high) = (MathF.Min(ys[i], ys[i + 1]), MathF.Max(ys[i], ys[i + 1]));
            for (var k = 1; k < 20; k++)
            {
                var value = curve[xs[i] + (xs[i + 1] - xs[i]) * k / 20f];
                // Where two neighbouring keys are equal, as the 1 and 1 in the first case, the
                // curve must stay flat between them.
                Assert.InRange(value, low - 1e-5f, high + 1e-5f);
            }
        }
    }

    [Fact]
    public void AHem_FoldsTheOpenEdgeBackToTheSkin()
    {
        var surface = Capsule(0.3f, 1f, 0f);
        var mesh = SurfaceGrid.Build(surface, new GridOptions
        {
            Around = 16,
            Rows = 4,
            TStart = GridOptions.Level(0f),
            TEnd = GridOptions.Level(1f),
            Inflate = (_, _) => 0.05f,
            HemEnd = true,
            HemInner = 0.004f,
            Weights = (_, _, _) => SkinWeights.One(0),
        });

        var top = mesh.Positions.Where(p => p.Y > 0.999f).Select(p => new Vector2(p.X, p.Z).Length()).ToArray();
        // The outer edge lies at 0.3 + 0.05 = 0.35 from the axis, and the folded edge at 0.3 +
        // 0.004 = 0.304.
        Assert.Contains(top, r => MathF.Abs(r - 0.35f) < 1e-3f);
        Assert.Contains(top, r => MathF.Abs(r - 0.304f) < 1e-3f);
    }

    [Fact]
    public void Weights_MixAndStayNormalised_KeepingTheFourStrongest()
    {
        // Half of each blend gives bone 1 a quarter, bone 2 a quarter twice and bone 3 a quarter,
        // so bone 2 leads with 0.5.
        var mixed = SkinWeights.Blend(1, 2, 0.5f).Mix(SkinWeights.Blend(2, 3, 0.5f), 0.5f);
        Assert.Equal(1f, mixed.Total, 5);
        Assert.Equal(2, mixed.Bone0);
        Assert.Equal(0.5f, mixed.Weight0, 5);

        // Dropping the weakest pair leaves 0.95, so the other four must be scaled up to total 1
        // again.
        var five = SkinWeights.FromPairs([(0, 0.1f), (1, 0.3f), (2, 0.05f), (3, 0.2f), (4, 0.35f)]);
        Assert.Equal(1f, five.Total, 5);
        Assert.DoesNotContain(five.Pairs(), p => p.Bone == 2);
        Assert.Equal(4, five.Bone0);
    }
}
