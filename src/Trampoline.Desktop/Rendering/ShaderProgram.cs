/*
 * Turns GLSL text into a linked program and lets callers set its uniforms by name. Compile
 * brackets the rlgl load with a log capture, so that a failure can be reported with the driver's
 * text, and Default wraps raylib's built-in program for callers left without one. The setters end
 * in Location, which asks GL once per name and then answers from a cache. None of them enables the
 * program, and GL writes uniforms to the program in use, so the caller must enable this one first.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Trampoline.Platform.Core;

namespace Trampoline.Desktop.Rendering;

/// <summary>A compiled GLSL program with its uniform locations looked up once.</summary>
internal sealed unsafe class ShaderProgram
{
    /// <summary>
    /// Also keeps the -1 of names the program lacks, so a missing uniform costs one lookup and not
    /// one per draw.
    /// </summary>
    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

    private ShaderProgram(string name, uint id)
    {
        Name = name;
        Id = id;
    }

    public string Name { get; }

    public uint Id { get; }

    /// <summary>The program as a raylib <see cref="Shader"/> (for raylib's own draw calls); locations filled by raylib.</summary>
    public Shader AsRaylibShader { get; private set; }

    /// <summary>
    /// Compiles and links; on failure logs the compiler's message and returns null (the caller falls back).
    /// </summary>
    public static ShaderProgram? Compile(string name, string vertex, string fragment)
    {
        // Capture has to start before the load, because the compiler's messages are logged during
        // that call.
        RaylibLog.BeginCapture();
        uint id;
        using (var vs = new Utf8Buffer(vertex))
        using (var fs = new Utf8Buffer(fragment))
        {
            id = Rlgl.LoadShaderCode(vs.AsPointer(), fs.AsPointer());
        }

        var messages = RaylibLog.EndCapture();
        // rlgl can answer a failed build with its default program instead of 0; without the second
        // test that would pass as a success.
        if (id == 0 || id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"Shader '{name}' failed to compile: {(messages.Length > 0 ? messages : "no message from the driver")}");
            return null;
        }

        var program = new ShaderProgram(name, id);
        program.AsRaylibShader = RaylibShaderFor(id);
        return program;
    }

    /// <summary>raylib's own default shader (the last fallback).</summary>
    public static ShaderProgram Default()
    {
        var id = Rlgl.GetShaderIdDefault();
        return new ShaderProgram("raylib default", id) { AsRaylibShader = RaylibShaderFor(id) };
    }

    /// <summary>
    /// Returns -1 when the program has no active uniform of that name, which includes one the GLSL
    /// compiler dropped as unused.
    /// </summary>
    public int Location(string uniform)
    {
        if (!locations.TryGetValue(uniform, out var location))
        {
            using var text = new Utf8Buffer(uniform);
            location = Rlgl.GetLocationUniform(Id, text.AsPointer());
            locations[uniform] = location;
        }

        return location;
    }

    /// <summary>
    /// Takes a System.Numerics style matrix (row vector times matrix); GlSpace.ToUniform puts it
    /// into the form the shaders multiply with.
    /// </summary>
    public void SetMatrix(string uniform, Matrix4x4 rowVectorMatrix)
    {
        var location = Location(uniform);
        if (location >= 0)
        {
            Rlgl.SetUniformMatrix(location, GlSpace.ToUniform(rowVectorMatrix));
        }
    }

    /// <summary>
    /// The address of a by-value parameter is on the stack, so it needs no pinning, and GL reads it
    /// before the call returns.
    /// </summary>
    public void Set(string uniform, float value) => SetRaw(uniform, &value, ShaderUniformDataType.Float, 1);

    public void Set(string uniform, int value) => SetRaw(uniform, &value, ShaderUniformDataType.Int, 1);

    public void Set(string uniform, Vector2 value) => SetRaw(uniform, &value, ShaderUniformDataType.Vec2, 1);

    public void Set(string uniform, Vector3 value) => SetRaw(uniform, &value, ShaderUniformDataType.Vec3, 1);

    public void Set(string uniform, Vector4 value) => SetRaw(uniform, &value, ShaderUniformDataType.Vec4, 1);

    /// <summary>
    /// Fills a uniform array from its first element. An empty span pins to null, which is harmless
    /// because SetRaw skips a count of zero.
    /// </summary>
    public void Set(string uniform, ReadOnlySpan<Vector4> values)
    {
        fixed (Vector4* p = values)
        {
            SetRaw(uniform, p, ShaderUniformDataType.Vec4, values.Length);
        }
    }

    public void Set(string uniform, ReadOnlySpan<Vector3> values)
    {
        fixed (Vector3* p = values)
        {
            SetRaw(uniform, p, ShaderUniformDataType.Vec3, values.Length);
        }
    }

    /// <summary>Binds <paramref name="textureId"/> to texture unit <paramref name="unit"/> and points the sampler at it.</summary>
    public void SetTexture(string uniform, int unit, uint textureId)
    {
        // The sampler receives the unit, not the texture's id: texture 37 on unit 1 stores 1 in
        // the uniform. The unit stays active, so a later bind without its own slot call lands
        // there.
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(textureId);
        Set(uniform, unit);
    }

    /// <summary>
    /// The count is in elements of the given type, not in floats: three Vec4 values pass 3.
    /// </summary>
    private void SetRaw(string uniform, void* value, ShaderUniformDataType type, int count)
    {
        var location = Location(uniform);
        if (location >= 0 && count > 0)
        {
            Rlgl.SetUniform(location, value, (int)type, count);
        }
    }

    private static Shader RaylibShaderFor(uint id)
    {
        // raylib's LoadShaderFromMemory would compile again; build the location table it expects by hand.
        var locs = (int*)NativeMemory.AllocZeroed(32, sizeof(int));
        // Zero is a valid location, so the zeroed table must be overwritten with -1 for absent
        // entries.
        for (var i = 0; i < 32; i++)
        {
            locs[i] = -1;
        }

        var shader = new Shader { Id = id, Locs = locs };
        SetLoc(shader, ShaderLocationIndex.VertexPosition, "vertexPosition", attribute: true);
        SetLoc(shader, ShaderLocationIndex.VertexTexcoord01, "vertexTexCoord", attribute: true);
        SetLoc(shader, ShaderLocationIndex.VertexNormal, "vertexNormal", attribute: true);
        SetLoc(shader, ShaderLocationIndex.VertexColor, "vertexColor", attribute: true);
        SetLoc(shader, ShaderLocationIndex.MatrixMvp, "mvp");
        SetLoc(shader, ShaderLocationIndex.MatrixModel, "matModel");
        SetLoc(shader, ShaderLocationIndex.MatrixNormal, "matNormal");
        SetLoc(shader, ShaderLocationIndex.ColorDiffuse, "colDiffuse");
        SetLoc(shader, ShaderLocationIndex.MapAlbedo, "texture0");
        // raylib's DrawMesh binds material map i to unit i and writes i to the location at
        // MapAlbedo + i, so this slot feeds texture1 from map 1.
        shader.Locs[(int)ShaderLocationIndex.MapAlbedo + 1] = GetUniform(id, "texture1");
        return shader;
    }

    private static int GetUniform(uint id, string name)
    {
        using var text = new Utf8Buffer(name);
        return Rlgl.GetLocationUniform(id, text.AsPointer());
    }

    /// <summary>
    /// The struct is passed by value, but Locs points to the shared table, so the write reaches the
    /// caller's shader.
    /// </summary>
    private static void SetLoc(Shader shader, ShaderLocationIndex index, string name, bool attribute = false)
    {
        using var text = new Utf8Buffer(name);
        shader.Locs[(int)index] = attribute ? Rlgl.GetLocationAttrib(shader.Id, text.AsPointer()) : Rlgl.GetLocationUniform(shader.Id, text.AsPointer());
    }
}
