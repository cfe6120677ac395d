namespace Wobble.Backend.Scene;

/// <summary>
/// The scene's one shader (GLSL 330). Mode 0 lights a mesh: wrapped diffuse from the directional
/// light, a sky-tinted ambient, a highlight and sky reflection that grow with "_Metallic", a rim from
/// the sky, distance fog; "_Glow" makes a surface its own light (lava); the second material colours
/// the top and a strip round the upper edge.
/// Mode 1 draws a shadow: the receiver's top lit without most of the direct light, clipped to the
/// receiver's top face and blended by minimum, so overlapping shadows do not darken twice.
/// Mode 2 draws a soft round sprite without light. Colours are multiplied by the vertex stage's tint.
/// The fog pair draws meshes the fog has wholly taken as flat fog colour.
/// </summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec3 fragLocal;
        out vec3 fragLocalNormal;
        out vec2 fragUv;
        out vec4 fragTint;
        void main()
        {
            fragTint = vec4(1.0);
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragLocal = vertexPosition;
            fragLocalNormal = vertexNormal;
            fragUv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The vertex stage for many small copies of one mesh in one draw (particles): each copy's matrix
    /// carries its colour in the row an affine matrix leaves at (0, 0, 0, 1).
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec3 fragLocal;
        out vec3 fragLocalNormal;
        out vec2 fragUv;
        out vec4 fragTint;
        void main()
        {
            mat4 model = instanceTransform;
            fragTint = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragNormal = mat3(model) * vertexNormal;
            fragLocal = vertexPosition;
            fragLocalNormal = vertexNormal;
            fragUv = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The lit vertex stage for many copies of one mesh in one draw: each copy carries the matrices
    /// the library would have set for it alone (the same bits) and its surface, handed on unchanged to
    /// <see cref="CopiesFragment"/> under the names of the uniforms it replaces. The model matrix's
    /// bottom row, which an affine matrix leaves at (0, 0, 0, 1), carries the metal and glow pairs; the
    /// normal matrix's the accent strip.
    /// </summary>
    public const string CopiesVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 3) in mat4 copyMvp;
        layout(location = 7) in mat4 copyModel;
        layout(location = 11) in vec4 copyNormal0;
        layout(location = 12) in vec4 copyNormal1;
        layout(location = 13) in vec4 copyNormal2;
        layout(location = 14) in vec4 copyBody;
        layout(location = 15) in vec4 copyAccent;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec3 fragLocal;
        out vec3 fragLocalNormal;
        out vec2 fragUv;
        out vec4 fragTint;
        flat out vec4 uBody;
        flat out vec4 uAccent;
        flat out vec2 uMetal;
        flat out vec2 uGlow;
        flat out vec3 uAccentInfo;
        void main()
        {
            fragTint = vec4(1.0);
            fragWorld = (copyModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = mat3(copyNormal0.xyz, copyNormal1.xyz, copyNormal2.xyz) * vertexNormal;
            fragLocal = vertexPosition;
            fragLocalNormal = vertexNormal;
            fragUv = vertexTexCoord;
            gl_Position = copyMvp * vec4(vertexPosition, 1.0);
            uBody = copyBody;
            uAccent = copyAccent;
            uMetal = vec2(copyModel[0].w, copyModel[1].w);
            uGlow = vec2(copyModel[2].w, copyModel[3].w);
            uAccentInfo = vec3(copyNormal0.w, copyNormal1.w, copyNormal2.w);
        }
        """;

    /// <summary>The lighting fragment stage reading each copy's surface from the vertex stage instead of uniforms.</summary>
    public static readonly string CopiesFragment = Fragment(Lit)
        .Replace("uniform vec4 uBody;", "flat in vec4 uBody;", StringComparison.Ordinal)
        .Replace("uniform vec4 uAccent;", "flat in vec4 uAccent;", StringComparison.Ordinal)
        .Replace("uniform vec2 uMetal;", "flat in vec2 uMetal;", StringComparison.Ordinal)
        .Replace("uniform vec2 uGlow;", "flat in vec2 uGlow;", StringComparison.Ordinal)
        .Replace("uniform vec3 uAccentInfo;", "flat in vec3 uAccentInfo;", StringComparison.Ordinal);

    /// <summary>Meshes already placed in the world (the fogged copies, written each frame), with nothing to pass on but where they are.</summary>
    public const string FogVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The fog colour alone: what the lighting shader gives a surface the fog has wholly taken.</summary>
    public const string FogFragment = """
        #version 330
        uniform vec3 uFogColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(uFogColor, 1.0);
        }
        """;

    /// <summary>The modes of <see cref="Fragment"/>.</summary>
    public const int Lit = 0, Shadow = 1, Sprite = 2;

    /// <summary>
    /// The lighting fragment stage for one mode. A software rasteriser runs every branch of a shader
    /// for every pixel, so each mode is a program of its own rather than a branch on a uniform.
    /// </summary>
    public static string Fragment(int mode) =>
        FragmentBody.Replace("#version 330", $"#version 330\n#define MODE {mode}", StringComparison.Ordinal);

    private const string FragmentBody = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec3 fragLocal;
        in vec3 fragLocalNormal;
        in vec2 fragUv;
        in vec4 fragTint;
        uniform vec4 uBody;
        uniform vec4 uAccent;
        uniform vec2 uMetal;
        uniform vec2 uGlow;
        uniform vec3 uAccentInfo;
        uniform mat4 uReceiverInv;
        uniform vec3 uLightDir;
        uniform vec3 uLightColor;
        uniform vec3 uAmbient;
        uniform vec3 uSkyTop;
        uniform vec3 uSkyBottom;
        uniform vec3 uFogColor;
        uniform float uFogDensity;
        uniform float uShadowStrength;
        uniform vec3 uViewPos;
        out vec4 finalColor;

        vec3 applyFog(vec3 color)
        {
            float d = length(fragWorld - uViewPos) * uFogDensity;
            return mix(color, uFogColor, clamp(1.0 - exp(-d * d), 0.0, 1.0));
        }

        void main()
        {
        #if MODE == 2
            float r = length(fragUv - vec2(0.5)) * 2.0;
            vec4 sprite = uBody * fragTint;
            float a = sprite.a * (1.0 - smoothstep(0.55, 1.0, r));
            if (a < 0.01) discard;
            finalColor = vec4(applyFog(sprite.rgb), a);
        #else
            vec3 n;
            vec4 albedo;
            float metal;
            float glow = 0.0;
            float direct = 1.0;
        #if MODE == 1
            vec3 local = (uReceiverInv * vec4(fragWorld, 1.0)).xyz;
            if (abs(local.x) > 0.5 || abs(local.z) > 0.5) discard;
            n = vec3(0.0, 1.0, 0.0);
            albedo = uAccent;
            metal = uMetal.y;
            glow = uGlow.y;
            direct = 1.0 - uShadowStrength * (1.0 - glow);
        #else
            n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            bool accent = uAccentInfo.x > 0.5 &&
                (fragLocalNormal.y > 0.5 || fragLocal.y > uAccentInfo.y - uAccentInfo.z);
            albedo = (accent ? uAccent : uBody) * fragTint;
            metal = accent ? uMetal.y : uMetal.x;
            glow = accent ? uGlow.y : uGlow.x;
        #endif

            vec3 l = -uLightDir;
            vec3 v = normalize(uViewPos - fragWorld);
            float ndl = dot(n, l);
            float diffuse = clamp((ndl + 0.3) / 1.3, 0.0, 1.0);
            vec3 ambient = uAmbient * mix(0.62, 1.0, n.y * 0.5 + 0.5);
            vec3 color = albedo.rgb * (ambient + uLightColor * diffuse * 0.72 * direct);
        #if MODE == 0
            // Lower parts a little darker, as if the shape shaded itself.
            float up = clamp((fragLocal.y + uAccentInfo.y) / (2.0 * uAccentInfo.y), 0.0, 1.0);
            color *= mix(0.8, 1.0, up);
        #endif

            // Shine: a highlight from the light, the sky's brightness seen in the surface (the hue
            // kept), and a broad band of reflected sky; all grow with "_Metallic".
            vec3 h = normalize(l + v);
            float gloss = mix(16.0, 90.0, metal);
            float spec = pow(max(dot(n, h), 0.0), gloss) * mix(0.08, 1.0, metal) * smoothstep(-0.05, 0.2, ndl) * direct;
            vec3 r = reflect(-v, n);
            vec3 sky = mix(uSkyBottom, uSkyTop, clamp(r.y, 0.0, 1.0));
            float skyLight = dot(sky, vec3(0.3, 0.59, 0.11));
            float band = exp(-pow((r.y - 0.45) / 0.2, 2.0));
            float fresnel = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 4.0);
            vec3 shiny = color * 0.55 + albedo.rgb * (0.3 + 0.45 * skyLight) * (0.4 + 0.6 * direct) +
                mix(albedo.rgb, vec3(1.0), 0.6) * (0.1 + band * 0.45) * direct;
            color = mix(color, shiny, metal);
            color += uLightColor * spec + sky * fresnel * (0.08 + 0.25 * metal);

            // A soft shoulder instead of a hard clip keeps bright colours from turning white.
            vec3 over = max(color - 0.82, 0.0);
            color = min(color, 0.82) + 0.18 * (1.0 - exp(-over / 0.18));

            // A glowing surface is its own light: bright in shade, hotter at the centre of view, and
            // seen through the fog further than lit ones.
            vec3 hot = albedo.rgb * (1.05 + 0.25 * pow(clamp(dot(n, v), 0.0, 1.0), 2.0)) + vec3(0.06, 0.03, 0.0);
            color = mix(color, hot, glow);
            finalColor = vec4(mix(applyFog(color), color, glow * 0.6), albedo.a);
        #endif
        }
        """;
}
