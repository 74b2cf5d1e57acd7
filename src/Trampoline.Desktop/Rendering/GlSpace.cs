using System.Numerics;

namespace Trampoline.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed world (+x right, +y up, +z forward, System.Numerics row-vector
/// matrices: p' = p * M) meets OpenGL (right-handed, the camera looks down -z, column vectors).
/// <list type="bullet">
/// <item>Meshes keep their own coordinates on the GPU; the view matrix mirrors z after the left-handed view,
/// so camera-forward (+z) becomes OpenGL's -z and the picture is the same, not mirrored.</item>
/// <item>Mirroring turns clockwise triangles (front faces in the engine) into counter-clockwise ones (front
/// faces in OpenGL's default), so index triples are uploaded with two corners swapped.</item>
/// <item>Matrices are uploaded transposed, so GLSL multiplies column vectors as usual.</item>
/// <item>Texture rows are uploaded bottom row first, so texture coordinate (0, 0) is the bottom-left texel, as in
/// the engine; 2D drawing of any texture the backend uploaded needs a negative source height.</item>
/// </list>
/// Lighting is computed in the engine's world space inside the shaders; only clip positions pass the mirror.
/// </summary>
internal static class GlSpace
{
    /// <summary>Mirror of the z axis, applied after the left-handed view.</summary>
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>A System.Numerics matrix ready for <c>glUniformMatrix4fv</c> (through raylib, which reads it
    /// column by column).</summary>
    public static Matrix4x4 ToUniform(Matrix4x4 rowVectorMatrix) => Matrix4x4.Transpose(rowVectorMatrix);

    /// <summary>World to OpenGL eye space for a camera placed at <paramref name="position"/> turned by
    /// <paramref name="rotation"/> (scale ignored).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(cameraToWorld, out var worldToCamera);
        return worldToCamera * MirrorZ;
    }

    /// <summary>OpenGL perspective projection (depth -1..1) as a row-vector matrix.</summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        var columnForm = new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), 2f * far * near / (near - far),
            0f, 0f, -1f, 0f);
        return Matrix4x4.Transpose(columnForm);
    }

    /// <summary>OpenGL orthographic projection (depth -1..1) as a row-vector matrix; near and far are distances
    /// in front of the eye.</summary>
    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far)
    {
        var columnForm = new Matrix4x4(
            2f / (right - left), 0f, 0f, -(right + left) / (right - left),
            0f, 2f / (top - bottom), 0f, -(top + bottom) / (top - bottom),
            0f, 0f, -2f / (far - near), -(far + near) / (far - near),
            0f, 0f, 0f, 1f);
        return Matrix4x4.Transpose(columnForm);
    }

    /// <summary>
    /// The view and projection <paramref name="camera"/> renders with into a viewport of
    /// <paramref name="viewportAspect"/> (width / height; the camera's own aspect wins when set). Everything that
    /// draws into the camera's depth buffer uses these, so its depths agree with the scene's.
    /// </summary>
    public static (Matrix4x4 View, Matrix4x4 Projection) CameraMatrices(Platform.Rendering.Camera camera, float viewportAspect)
    {
        var t = camera.transform;
        var near = Math.Max(1e-3f, camera.nearClipPlane);
        var far = Math.Max(near + 1e-3f, camera.farClipPlane);
        var cameraAspect = camera.aspect;
        var projection = camera.orthographic
            ? Orthographic(-camera.orthographicSize * cameraAspect, camera.orthographicSize * cameraAspect, -camera.orthographicSize, camera.orthographicSize, near, far)
            : Perspective(camera.fieldOfView, cameraAspect > 0f ? cameraAspect : viewportAspect, near, far);
        return (View(t.position, t.rotation), projection);
    }

    /// <summary>The matrix that carries normals of a model matrix (inverse transpose, no translation).</summary>
    public static Matrix4x4 NormalMatrix(Matrix4x4 model)
    {
        var linear = model with { M41 = 0f, M42 = 0f, M43 = 0f };
        return Matrix4x4.Invert(linear, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
    }

    /// <summary>Index triples with two corners swapped (engine clockwise fronts to OpenGL counter-clockwise).</summary>
    public static void WindForGl(ReadOnlySpan<int> source, Span<ushort> target)
    {
        for (var i = 0; i + 2 < source.Length; i += 3)
        {
            target[i] = (ushort)source[i];
            target[i + 1] = (ushort)source[i + 2];
            target[i + 2] = (ushort)source[i + 1];
        }
    }

    /// <summary>The six planes (a, b, c, d with a x + b y + c z + d >= 0 inside) of a row-vector view-projection.</summary>
    public static void FrustumPlanes(Matrix4x4 m, Span<Vector4> planes)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c4 + c3;
        planes[5] = c4 - c3;
    }

    /// <summary>Whether a sphere lies at least partly inside the planes.</summary>
    public static bool SphereInside(ReadOnlySpan<Vector4> planes, Vector3 centre, float radius)
    {
        foreach (var p in planes)
        {
            var length = MathF.Sqrt(p.X * p.X + p.Y * p.Y + p.Z * p.Z);
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius * length)
            {
                return false;
            }
        }

        return true;
    }
}
