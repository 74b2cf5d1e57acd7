using System.Numerics;

namespace Trampoline.Platform.Rendering;

/// <summary>
/// Procedural shapes, centred on the origin, in units of the mesh's own space. Every shape has unit normals and
/// texture coordinates that read the right way round from outside (u to the right, v up).
/// </summary>
public static class MeshBuilders
{
    /// <summary>A box of <paramref name="size"/> with four vertices per face, so every face has flat normals and
    /// its own 0..1 texture coordinates.</summary>
    public static Mesh Box(Vector3 size)
    {
        var builder = new ShapeBuilder();
        var h = size / 2f;
        ReadOnlySpan<(Vector3 Normal, Vector3 Up)> faces =
        [
            (Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ),
            (-Vector3.UnitY, -Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitZ, Vector3.UnitY),
        ];
        foreach (var (n, v) in faces)
        {
            // Seen from outside (looking along -n with v up) the viewer's right is n x v in a left-handed space.
            var u = Vector3.Cross(n, v);
            var centre = n * h;
            var du = u * h;
            var dv = v * h;
            var first = builder.Count;
            builder.Add(centre - du - dv, n, new Vector2(0f, 0f));
            builder.Add(centre + du - dv, n, new Vector2(1f, 0f));
            builder.Add(centre + du + dv, n, new Vector2(1f, 1f));
            builder.Add(centre - du + dv, n, new Vector2(0f, 1f));
            builder.Quad(first, first + 1, first + 2, first + 3);
        }

        return builder.Build("Box");
    }

    /// <summary>A UV sphere with <paramref name="segments"/> around and half as many from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 16)
    {
        segments = Math.Max(3, segments);
        var latitude = Math.Max(2, segments / 2);
        var rings = new List<(float Theta, float YOffset)>();
        for (var i = 0; i <= latitude; i++)
        {
            rings.Add((MathF.PI * i / latitude, 0f));
        }

        return Revolve("Sphere", radius, rings, segments, radius * 2f);
    }

    /// <summary>A capsule along y: total <paramref name="height"/> (at least two radii) including its
    /// hemispherical caps; <paramref name="segments"/> around.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16)
    {
        segments = Math.Max(3, segments);
        var capRings = Math.Max(2, segments / 4);
        var halfCylinder = Math.Max(0f, height / 2f - radius);
        var rings = new List<(float Theta, float YOffset)>();
        for (var i = 0; i <= capRings; i++)
        {
            rings.Add((MathF.PI / 2f * i / capRings, halfCylinder));
        }

        for (var i = 0; i <= capRings; i++)
        {
            rings.Add((MathF.PI / 2f + MathF.PI / 2f * i / capRings, -halfCylinder));
        }

        return Revolve("Capsule", radius, rings, segments, 2f * (halfCylinder + radius));
    }

    /// <summary>A closed cylinder along y with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 16)
    {
        segments = Math.Max(3, segments);
        var builder = new ShapeBuilder();
        var half = height / 2f;
        for (var j = 0; j <= segments; j++)
        {
            var n = Around(j, segments);
            var u = (float)j / segments;
            builder.Add(n * radius + new Vector3(0f, -half, 0f), n, new Vector2(u, 0f));
            builder.Add(n * radius + new Vector3(0f, half, 0f), n, new Vector2(u, 1f));
        }

        for (var j = 0; j < segments; j++)
        {
            var b = j * 2;
            builder.Quad(b, b + 1, b + 3, b + 2);
        }

        foreach (var sign in (ReadOnlySpan<float>)[1f, -1f])
        {
            var n = new Vector3(0f, sign, 0f);
            var centre = builder.Count;
            builder.Add(n * half, n, new Vector2(0.5f, 0.5f));
            for (var j = 0; j <= segments; j++)
            {
                var rim = Around(j, segments);
                builder.Add(rim * radius + n * half, n, new Vector2(0.5f + rim.X / 2f, 0.5f + sign * rim.Z / 2f));
            }

            for (var j = 0; j < segments; j++)
            {
                builder.Triangle(centre, centre + 1 + j, centre + 2 + j);
            }
        }

        return builder.Build("Cylinder");
    }

    /// <summary>A flat grid in the x-z plane facing +y, <paramref name="width"/> along x and
    /// <paramref name="depth"/> along z, split into cells; texture coordinates run 0..1 across it (u along +x,
    /// v along +z). Vertex (i, k) has index k * (xSegments + 1) + i.</summary>
    public static Mesh PlaneGrid(float width, float depth, int xSegments, int zSegments)
    {
        xSegments = Math.Max(1, xSegments);
        zSegments = Math.Max(1, zSegments);
        var builder = new ShapeBuilder();
        for (var k = 0; k <= zSegments; k++)
        {
            for (var i = 0; i <= xSegments; i++)
            {
                var u = (float)i / xSegments;
                var v = (float)k / zSegments;
                builder.Add(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }

        var row = xSegments + 1;
        for (var k = 0; k < zSegments; k++)
        {
            for (var i = 0; i < xSegments; i++)
            {
                var a = k * row + i;
                builder.Quad(a, a + 1, a + 1 + row, a + row);
            }
        }

        return builder.Build("Plane");
    }

    /// <summary>
    /// A surface of revolution about y from a profile of (radius, height) points, top to bottom or bottom to top;
    /// normals point away from the axis and are smoothed across the profile; v runs from 1 at the first point to
    /// 0 at the last. Points with radius 0 close the surface at the axis.
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments = 16, string name = "Lathe")
    {
        ArgumentNullException.ThrowIfNull(profile);
        segments = Math.Max(3, segments);
        var builder = new ShapeBuilder();
        var row = segments + 1;
        var length = 0f;
        for (var i = 1; i < profile.Count; i++)
        {
            length += Vector2.Distance(profile[i - 1], profile[i]);
        }

        // Walking up the profile, the outward side is to the right of the tangent; walking down, to its left.
        var side = profile.Count > 1 && profile[^1].Y < profile[0].Y ? -1f : 1f;
        var along = 0f;
        for (var i = 0; i < profile.Count; i++)
        {
            if (i > 0)
            {
                along += Vector2.Distance(profile[i - 1], profile[i]);
            }

            // The profile's outward normal in the (radius, height) plane, averaged over the neighbouring edges.
            var previous = profile[Math.Max(0, i - 1)];
            var next = profile[Math.Min(profile.Count - 1, i + 1)];
            var tangent = next - previous;
            var outward = Vector2.Normalize(new Vector2(tangent.Y, -tangent.X) * side);
            if (float.IsNaN(outward.X))
            {
                outward = Vector2.UnitX;
            }

            for (var j = 0; j <= segments; j++)
            {
                var around = Around(j, segments);
                var p = around * profile[i].X + new Vector3(0f, profile[i].Y, 0f);
                var n = Vector3.Normalize(around * outward.X + new Vector3(0f, outward.Y, 0f));
                builder.Add(p, n, new Vector2((float)j / segments, length > 0f ? 1f - along / length : 0f));
            }
        }

        for (var i = 0; i + 1 < profile.Count; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                var a = i * row + j;
                builder.Quad(a, a + 1, a + 1 + row, a + row);
            }
        }

        return builder.Build(name);
    }

    /// <summary>One mesh from several, each placed by its matrix (row-vector convention); each part becomes a
    /// sub-mesh when <paramref name="asSubMeshes"/> is set, else all share one.</summary>
    public static Mesh Combine(IReadOnlyList<(Mesh Mesh, Matrix4x4 Transform)> parts, bool asSubMeshes = false)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var lists = new List<List<int>>();
        foreach (var (mesh, transform) in parts)
        {
            var data = mesh.Data;
            var offset = positions.Count;
            Matrix4x4.Invert(transform, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (var i = 0; i < data.Vertices.Length; i++)
            {
                positions.Add(Vector3.Transform(data.Vertices[i], transform));
                var n = i < data.Normals.Length ? Vector3.TransformNormal(data.Normals[i], normalMatrix) : Vector3.UnitY;
                normals.Add(n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY);
                uvs.Add(i < data.Uv.Length ? data.Uv[i] : Vector2.Zero);
            }

            if (lists.Count == 0 || asSubMeshes)
            {
                lists.Add([]);
            }

            var target = lists[^1];
            var mirrored = transform.GetDeterminant() < 0f;
            for (var s = 0; s < data.SubMeshCount; s++)
            {
                var indices = data.Indices(s);
                for (var t = 0; t + 2 < indices.Length; t += 3)
                {
                    // A mirroring placement turns the triangles inside out; swap two corners to keep them facing out.
                    target.Add(indices[t] + offset);
                    target.Add(indices[t + (mirrored ? 2 : 1)] + offset);
                    target.Add(indices[t + (mirrored ? 1 : 2)] + offset);
                }
            }
        }

        var combined = new Mesh { name = "Combined", vertices = [.. positions], normals = [.. normals], uv = [.. uvs] };
        combined.subMeshCount = Math.Max(1, lists.Count);
        for (var i = 0; i < lists.Count; i++)
        {
            combined.SetTriangles([.. lists[i]], i);
        }

        return combined;
    }

    private static Vector3 Around(int step, int segments)
    {
        // Angle measured from +x toward +z: seen from outside in a left-handed space that is to the right, so u
        // grows to the right.
        var phi = 2f * MathF.PI * step / segments;
        return new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
    }

    /// <summary>A surface of revolution about y: rings of polar angle theta (0 at the top), each shifted by its
    /// y offset.</summary>
    private static Mesh Revolve(string name, float radius, List<(float Theta, float YOffset)> rings, int segments, float totalHeight)
    {
        var builder = new ShapeBuilder();
        foreach (var (theta, yOffset) in rings)
        {
            for (var j = 0; j <= segments; j++)
            {
                var around = Around(j, segments);
                var n = around * MathF.Sin(theta) + new Vector3(0f, MathF.Cos(theta), 0f);
                var p = n * radius + new Vector3(0f, yOffset, 0f);
                builder.Add(p, n, new Vector2((float)j / segments, 0.5f + p.Y / totalHeight));
            }
        }

        var row = segments + 1;
        for (var i = 0; i + 1 < rings.Count; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                var a = i * row + j;
                builder.Quad(a, a + 1, a + 1 + row, a + row);
            }
        }

        return builder.Build(name);
    }

    /// <summary>Collects vertices and triangles; every triangle is turned to face along its vertices' normals,
    /// and triangles without area (at the poles) are dropped.</summary>
    private sealed class ShapeBuilder
    {
        private readonly List<Vector3> positions = [];
        private readonly List<Vector3> vertexNormals = [];
        private readonly List<Vector2> coordinates = [];
        private readonly List<int> indices = [];

        public int Count => positions.Count;

        public void Add(Vector3 position, Vector3 normal, Vector2 coordinate)
        {
            positions.Add(position);
            vertexNormals.Add(normal);
            coordinates.Add(coordinate);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (face.LengthSquared() < 1e-14f)
            {
                return;
            }

            var facing = Vector3.Dot(face, vertexNormals[a] + vertexNormals[b] + vertexNormals[c]);
            var flip = facing < 0f;
            indices.Add(a);
            indices.Add(flip ? c : b);
            indices.Add(flip ? b : c);
        }

        public Mesh Build(string name) => new()
        {
            name = name,
            vertices = [.. positions],
            normals = [.. vertexNormals],
            uv = [.. coordinates],
            triangles = [.. indices],
        };
    }
}
