/*
 * Holds the GLSL text that SceneRenderer compiles in vertex and fragment pairs: lit, unlit, sky
 * and shadow depth. The uniform names are the contract with the C# side: ShaderProgram skips a
 * name it cannot find, so a rename in one place only shows up as a wrong picture, not as an error.
 * The lit fragment shader exists in two variants, chosen by LitFragmentFor to suit the shadow
 * map's texture. Lit and unlit share the same texture transform and fog formula, so a change to
 * either belongs in both.
 */
namespace Trampoline.Desktop.Rendering;

/// <summary>
/// Our GLSL 330 shaders. Attribute names are raylib's (it binds them to locations 0 position, 1 texture
/// coordinate, 2 normal, 3 colour), and so are mvp, matModel, matNormal, colDiffuse, texture0 and texture1, so the
/// same programs also work through raylib's own <c>DrawMesh</c>. All lighting is in the engine's world space.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// Must equal the literal 8 in the arrays pointPositionRange and pointColor of LitFragment; the
    /// renderer sizes its own arrays from this constant, but the GLSL does not.
    /// </summary>
    public const int MaxPointLights = 8;
    /// <summary>
    /// Tied in the same way to the literal 3 of extraSunDirection and extraSunColor.
    /// </summary>
    public const int MaxExtraSuns = 3;

    /// <summary>
    /// uvTransform holds scale in xy and offset in zw: scale 2 and offset 0.5 take coordinate 0.25
    /// to 1.0. The shadow position is moved along the normal before projection, so that a surface
    /// is less likely to shadow itself. fragDepth is clip-space w, which under a perspective
    /// projection is the distance along the view axis in world units; the fog range is measured in
    /// it.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform vec4 uvTransform;
        uniform float shadowNormalOffset;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragShadowPos;
        out float fragDepth;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 normal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragPosition = world.xyz;
            fragNormal = normal;
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragShadowPos = lightVP * vec4(world.xyz + normal * shadowNormalOffset, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragDepth = gl_Position.w;
        }
        """;

    /// <summary>
    /// LitFragmentFor matches the version line with its "\n", so that line must stay first and end
    /// that way. Points outside the shadow map count as lit. The bias grows from once shadowBias
    /// facing the sun to nearly three times at grazing angles. In the manual filter, position 10.75
    /// gives texel 10.25, so the centres 10.5 and 11.5 weigh 0.75 and 0.25. A point light at half
    /// its range fades to 0.5 squared, 0.25. Fog with range (10, 0.05) is half of fogColor.a at
    /// depth 20. Back faces flip the normal, so both sides are lit.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragShadowPos;
        in float fragDepth;
        uniform sampler2D texture0;
        #ifdef SHADOW_COMPARE_IN_SAMPLER
        uniform sampler2DShadow texture1;
        #else
        uniform sampler2D texture1;
        #endif
        uniform vec4 colDiffuse;
        uniform vec3 ambientColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform int shadowsOn;
        uniform float shadowStrength;
        uniform float shadowBias;
        uniform vec2 shadowTexel;
        uniform float shadowUsedTexels;
        uniform vec3 viewPosition;
        uniform float glossiness;
        uniform int pointCount;
        uniform vec4 pointPositionRange[8];
        uniform vec3 pointColor[8];
        uniform int extraSunCount;
        uniform vec3 extraSunDirection[3];
        uniform vec3 extraSunColor[3];
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;

        #ifndef SHADOW_COMPARE_IN_SAMPLER
        float shadowSample(vec2 texel, float depth)
        {
            return depth > texture(texture1, texel * shadowTexel).r ? 0.0 : 1.0;
        }
        #endif

        // Four comparisons weighted by the position between texel centres: a smooth 2 x 2 filtered edge.
        float sunVisibility(float ndl)
        {
            if (shadowsOn == 0) return 1.0;
            vec3 p = fragShadowPos.xyz / fragShadowPos.w * 0.5 + 0.5;
            if (p.z >= 1.0 || p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0) return 1.0;
            float depth = p.z - shadowBias * (1.0 + 2.0 * (1.0 - ndl));
        #ifdef SHADOW_COMPARE_IN_SAMPLER
            // The sampler's linear filter compares the same four texels and weights them the same way.
            float lit = texture(texture1, vec3(p.xy * shadowUsedTexels * shadowTexel, depth));
        #else
            vec2 texel = p.xy * shadowUsedTexels - 0.5;
            vec2 base = floor(texel) + 0.5;
            vec2 f = texel - floor(texel);
            float a = shadowSample(base, depth);
            float b = shadowSample(base + vec2(1.0, 0.0), depth);
            float c = shadowSample(base + vec2(0.0, 1.0), depth);
            float d = shadowSample(base + vec2(1.0, 1.0), depth);
            float lit = mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
        #endif
            return mix(1.0, lit, shadowStrength);
        }

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toEye = normalize(viewPosition - fragPosition);
            vec3 toSun = -sunDirection;
            float ndl = max(dot(n, toSun), 0.0);
            float visible = ndl > 0.0 ? sunVisibility(ndl) : 1.0;
            vec3 halfway = normalize(toSun + toEye);
            float specular = glossiness * pow(max(dot(n, halfway), 0.0), 8.0 + 56.0 * glossiness) * step(0.0, ndl);
            // Ambient from the sky above is brighter than from the ground below.
            vec3 light = ambientColor * (0.8 + 0.2 * n.y);
            vec3 shine = sunColor * specular * visible;
            light += sunColor * ndl * visible;
            for (int i = 0; i < extraSunCount; i++)
            {
                light += extraSunColor[i] * max(dot(n, -extraSunDirection[i]), 0.0);
            }
            for (int i = 0; i < pointCount; i++)
            {
                vec3 offset = pointPositionRange[i].xyz - fragPosition;
                float distance = length(offset);
                float fade = clamp(1.0 - distance / pointPositionRange[i].w, 0.0, 1.0);
                light += pointColor[i] * max(dot(n, offset / max(distance, 1e-4)), 0.0) * fade * fade;
            }
            float fog = clamp((fragDepth - fogRange.x) * fogRange.y, 0.0, 1.0) * fogColor.a;
            finalColor = vec4(mix(albedo.rgb * light + shine, fogColor.rgb, fog), albedo.a);
        }
        """;

    /// <summary>The lit fragment shader for a shadow map that compares in its sampler (one fetch) or one read as plain depths (four).</summary>
    public static string LitFragmentFor(bool shadowCompareInSampler) =>
        shadowCompareInSampler ? LitFragment.Replace("#version 330\n", "#version 330\n#define SHADOW_COMPARE_IN_SAMPLER\n", StringComparison.Ordinal) : LitFragment;

    /// <summary>
    /// Needs no normal or model matrix, since nothing here is computed in world space; fragDepth is
    /// passed on for fog alone.
    /// </summary>
    public const string UnlitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 uvTransform;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragDepth;
        void main()
        {
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragDepth = gl_Position.w;
        }
        """;

    /// <summary>
    /// Fog changes the colour but leaves alpha alone, so a blended surface keeps its transparency
    /// however deep in fog it lies.
    /// </summary>
    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragDepth;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 color = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float fog = clamp((fragDepth - fogRange.x) * fogRange.y, 0.0, 1.0) * fogColor.a;
            finalColor = vec4(mix(color.rgb, fogColor.rgb, fog), color.a);
        }
        """;

    /// <summary>The sky: a triangle covering the screen whose corners carry the world direction of their ray.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        uniform vec3 cameraForward;
        out vec3 rayDirection;
        void main()
        {
            rayDirection = cameraForward + vertexPosition.x * cameraRight + vertexPosition.y * cameraUp;
            // Just in front of the far plane: drawn after the opaque objects, it only fills what they left empty.
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
        }
        """;

    /// <summary>
    /// The direction is normalised per pixel because interpolation between the corners does not
    /// keep its length. The ground colour is reached in full at d.y = -0.25, where -d.y * 4 becomes
    /// 1. The sun is a tight disc (power 600) plus a wide glow (power 12): straight at it they add
    /// 1.62 times sunColor, while at a cosine of 0.9 the disc is gone and the glow adds about 0.03.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 rayDirection;
        uniform vec4 skyColor;
        uniform vec4 horizonColor;
        uniform vec4 groundColor;
        uniform vec4 tint;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec4 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(rayDirection);
            vec3 color = d.y >= 0.0
                ? mix(horizonColor.rgb, skyColor.rgb, pow(d.y, 0.55))
                : mix(horizonColor.rgb, groundColor.rgb, pow(min(-d.y * 4.0, 1.0), 0.7));
            float toward = max(dot(d, -sunDirection), 0.0);
            color += sunColor * (pow(toward, 600.0) * 1.5 + pow(toward, 12.0) * 0.12);
            // Below the horizon lies ground too far away to draw: with fog it is all haze.
            finalColor = vec4(mix(color * tint.rgb, fogColor.rgb, d.y < 0.0 ? fogColor.a : 0.0), 1.0);
        }
        """;

    /// <summary>
    /// Reads positions only: rasterisation takes the depth from gl_Position, so normals, colours
    /// and texture coordinates have no part in it.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The colour is a constant because the lit shader compares against depth; with no texture read
    /// or discard, a cut-out texture still casts the shadow of its whole triangles.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;
}
