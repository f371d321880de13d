using System.Numerics;
using Raylib_cs;

namespace Farshot.Rendering;

/// <summary>
/// The world's surface shader (GLSL 330), drawn instanced: every mesh goes through Raylib's instanced draw,
/// each instance carrying its world matrix as a vertex attribute, so all objects that share a mesh and a
/// material take one draw call. Lighting happens in our own left-handed world space: the instance matrices
/// are plain world matrices, and only the view matrix carries the z mirror, so light directions, positions
/// and the eye position are handed over unmirrored.
/// The shader comes in variants (<see cref="LitVariant"/>), chosen per draw on the CPU: a software rasteriser
/// runs both sides of every branch of a fragment shader, so features a surface does not use must be left out
/// when it is compiled, not skipped at run time.
/// </summary>
internal sealed class LitShader : IDisposable
{
    public const int MaxLocalLights = 4;

    /// <summary>
    /// The vertex stage of every variant. The full variant hands the fragment stage what it lights per pixel; the
    /// vertex-lit one lights here (ambient and sun) and works out the fog's visibility, which then only has to be
    /// interpolated: per-fragment work is what a software rasteriser pays for most.
    /// </summary>
    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        // Each instance's model matrix (world placement); mvp is then view x projection only.
        in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform vec4 uvTransform;

        #if TEXTURED || FULL
        out vec2 fragTexCoord;
        #endif
        #if FULL
        out vec4 fragColor;
        out vec3 fragPosition;
        out vec3 fragNormal;
        #if !LOCAL_LIGHTS
        uniform vec4 surface;
        uniform vec3 viewPos;
        uniform float fogDensity;
        uniform vec2 fogRamp;
        out float fragVisible;
        #endif
        #elif VERTEX_LIT
        uniform vec4 baseColor;
        uniform vec4 surface;
        uniform vec3 viewPos;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec2 fogRamp;
        // Every interpolated value costs the rasteriser's set-up of each triangle and every fragment, so the
        // vertex hands over as few as it can: the lit colour already dimmed by the fog, and the fog's share.
        out vec4 fragShade;
        #if TEXTURED
        out float fragHaze;
        #endif
        #else
        uniform vec4 baseColor;
        out vec4 fragShade;
        #endif

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
        #if TEXTURED || FULL
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
        #endif
        #if FULL
            fragColor = vertexColor;
        #elif !VERTEX_LIT
            fragShade = vertexColor * baseColor;
        #endif
        #if FULL || VERTEX_LIT
            // The cofactor matrix is the inverse transpose times the determinant: it keeps normals square to
            // surfaces under non-uniform scales, costs three cross products, and the scale goes with normalize.
            mat3 m = mat3(instanceTransform);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            vec3 n = normalize(cofactor * vertexNormal);
        #endif
        #if FULL
            fragPosition = world.xyz;
            fragNormal = n;
        #if !LOCAL_LIGHTS
            // The fog changes slowly across a surface: from the vertices it looks the same and costs a fragment nothing.
            float df = length(viewPos - world.xyz);
            float kf = fogDensity * df;
            float tf = clamp(df * fogRamp.x + fogRamp.y, 0.0, 1.0);
            fragVisible = surface.w > 0.5 ? exp(-kf * kf) * (1.0 - tf * tf * (3.0 - 2.0 * tf)) : 1.0;
        #endif
        #endif
        #if VERTEX_LIT
            vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + sunColor * max(dot(n, -sunDirection), 0.0);
            float d = length(viewPos - world.xyz);
            float k = fogDensity * d;
            // The preset's haze over the scene's fog: smoothstep from the start to twice it, as a ramp the CPU
            // worked out, so a vertex pays a handful of multiply-adds; (0, 0) leaves the visibility exactly as it was.
            float t = clamp(d * fogRamp.x + fogRamp.y, 0.0, 1.0);
            float visible = surface.w > 0.5 ? exp(-k * k) * (1.0 - t * t * (3.0 - 2.0 * t)) : 1.0;
            vec4 albedo = vertexColor * baseColor;
            // Texture x shade + fog colour x haze is mix(fog, texture x albedo x light, visible) rearranged.
            #if TEXTURED
            fragShade = vec4(albedo.rgb * light * visible, albedo.a);
            fragHaze = 1.0 - visible;
            #else
            fragShade = vec4(mix(fogColor, albedo.rgb * light, visible), albedo.a);
            #endif
        #endif
            gl_Position = mvp * world;
        }
        """;

    /// <summary>Fragments of the cheap variants: the interpolated shade, times the texture, plus the interpolated fog.</summary>
    private const string SimpleFragmentBody = """
        in vec4 fragShade;
        #if TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        #if VERTEX_LIT && TEXTURED
        in float fragHaze;
        uniform vec3 fogColor;
        #endif
        out vec4 finalColor;

        void main()
        {
        #if VERTEX_LIT && TEXTURED
            vec4 texel = texture(texture0, fragTexCoord);
            finalColor = vec4(texel.rgb * fragShade.rgb + fogColor * fragHaze, texel.a * fragShade.a);
        #elif TEXTURED
            finalColor = texture(texture0, fragTexCoord) * fragShade;
        #else
            finalColor = fragShade;
        #endif
        }
        """;

    private const string FullFragmentBody = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        #if !LOCAL_LIGHTS
        in float fragVisible;
        #endif

        uniform sampler2D texture0;
        uniform vec4 baseColor;
        // x: unlit, y: specular strength, z: shininess, w: fog applies
        uniform vec4 surface;
        uniform vec3 viewPos;

        uniform vec3 sunDirection;   // the way the sunlight travels
        uniform vec3 sunColor;       // colour x intensity; zero without a sun
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;

        uniform int localLightCount;
        uniform vec4 localPosRange[4];   // xyz position, w range
        uniform vec4 localColor[4];      // rgb colour x intensity, w: 0 point, 1 spot
        uniform vec4 localDirCone[4];    // xyz spot direction, w cos(half angle)

        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec2 fogRamp;

        out vec4 finalColor;

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * fragColor * baseColor;
            if (surface.x > 0.5)
            {
                finalColor = albedo;
                return;
            }

            vec3 n = normalize(fragNormal);
            // The z mirror turns our front faces into GL's back faces, so a face GL calls front is our back.
            if (gl_FrontFacing) n = -n;
            vec3 toEye = normalize(viewPos - fragPosition);

            vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 highlight = vec3(0.0);

            vec3 toSun = -sunDirection;
            float sunFacing = max(dot(n, toSun), 0.0);
            light += sunColor * sunFacing;
        #if HIGHLIGHTS
            if (surface.y > 0.0 && sunFacing > 0.0)
            {
                vec3 h = normalize(toSun + toEye);
                highlight += sunColor * surface.y * pow(max(dot(n, h), 0.0), surface.z);
            }
        #endif

        #if LOCAL_LIGHTS
            for (int i = 0; i < 4; i++)
            {
                if (i >= localLightCount) break;
                vec3 d = localPosRange[i].xyz - fragPosition;
                float dist = length(d);
                float fade = clamp(1.0 - dist / localPosRange[i].w, 0.0, 1.0);
                fade *= fade;
                vec3 l = d / max(dist, 0.0001);
                if (localColor[i].w > 0.5)
                {
                    float c = dot(-l, localDirCone[i].xyz);
                    float edge = localDirCone[i].w;
                    fade *= smoothstep(edge, mix(edge, 1.0, 0.2), c);
                }
                float facing = max(dot(n, l), 0.0);
                light += localColor[i].rgb * facing * fade;
        #if HIGHLIGHTS
                if (surface.y > 0.0 && facing > 0.0)
                {
                    vec3 h = normalize(l + toEye);
                    highlight += localColor[i].rgb * fade * surface.y * pow(max(dot(n, h), 0.0), surface.z);
                }
        #endif
            }
        #endif

            vec3 colour = albedo.rgb * light + highlight;
            // Highlights on glass show even where the glass itself is nearly clear.
            float alpha = clamp(albedo.a + dot(highlight, vec3(0.333)), 0.0, 1.0);

        #if LOCAL_LIGHTS
            if (surface.w > 0.5 && (fogDensity > 0.0 || fogRamp.x > 0.0))
            {
                float d = length(viewPos - fragPosition);
                float k = fogDensity * d;
                float t = clamp(d * fogRamp.x + fogRamp.y, 0.0, 1.0);
                float visible = exp(-k * k) * (1.0 - t * t * (3.0 - 2.0 * t));
                colour = mix(fogColor, colour, visible);
            }
        #else
            colour = mix(fogColor, colour, fragVisible);
        #endif
            finalColor = vec4(colour, alpha);
        }
        """;

    /// <summary>The source of one variant: the version line, its switches, then the body.</summary>
    private static string Source(LitVariant variant, string body) =>
        "#version 330\n"
        + $"#define FULL {(variant is LitVariant.Full or LitVariant.FullMatte or LitVariant.Specular ? 1 : 0)}\n"
        + $"#define LOCAL_LIGHTS {(variant is LitVariant.Full or LitVariant.FullMatte ? 1 : 0)}\n"
        + $"#define HIGHLIGHTS {(variant == LitVariant.FullMatte ? 0 : 1)}\n"
        + $"#define VERTEX_LIT {(variant is LitVariant.VertexLit or LitVariant.VertexLitTextured ? 1 : 0)}\n"
        + $"#define TEXTURED {(variant is LitVariant.VertexLitTextured or LitVariant.UnlitTextured ? 1 : 0)}\n"
        + body;

    private readonly int baseColor;
    private readonly int surface;
    private readonly int uvTransform;
    private readonly int viewPos;
    private readonly int sunDirection;
    private readonly int sunColor;
    private readonly int ambientSky;
    private readonly int ambientGround;
    private readonly int localLightCount;
    private readonly int localPosRange;
    private readonly int localColor;
    private readonly int localDirCone;
    private readonly int fogColor;
    private readonly int fogDensity;
    private readonly int fogRamp;

    public LitShader(LitVariant variant)
    {
        Variant = variant;
        Shader = Raylib.LoadShaderFromMemory(Source(variant, VertexBody), Source(variant, variant is LitVariant.Full or LitVariant.FullMatte or LitVariant.Specular ? FullFragmentBody : SimpleFragmentBody));
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException($"The lit shader ({variant}) did not compile (GLSL 330 needed).");
        baseColor = Location("baseColor");
        surface = Location("surface");
        uvTransform = Location("uvTransform");
        viewPos = Location("viewPos");
        sunDirection = Location("sunDirection");
        sunColor = Location("sunColor");
        ambientSky = Location("ambientSky");
        ambientGround = Location("ambientGround");
        localLightCount = Location("localLightCount");
        localPosRange = Location("localPosRange");
        localColor = Location("localColor");
        localDirCone = Location("localDirCone");
        fogColor = Location("fogColor");
        fogDensity = Location("fogDensity");
        fogRamp = Location("fogRamp");
        unsafe
        {
            Shader.Locs[(int)ShaderLocationIndex.VectorView] = viewPos;
            // The instanced draw feeds the instance matrices to the attribute at the model-matrix slot.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }
    }

    public Shader Shader { get; }

    public LitVariant Variant { get; }

    private int Location(string name) => Raylib.GetShaderLocation(Shader, name);

    public void SetSurface(Vector4 colour, bool unlit, float specular, float shininess, bool fog, Vector4 uv)
    {
        Raylib.SetShaderValue(Shader, baseColor, colour, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, surface, new Vector4(unlit ? 1f : 0f, specular, MathF.Max(1f, shininess), fog ? 1f : 0f), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, uvTransform, uv, ShaderUniformDataType.Vec4);
    }

    public void SetView(Vector3 eye) => Raylib.SetShaderValue(Shader, viewPos, eye, ShaderUniformDataType.Vec3);

    public void SetSun(Vector3 direction, Vector3 radiance)
    {
        Raylib.SetShaderValue(Shader, sunDirection, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, sunColor, radiance, ShaderUniformDataType.Vec3);
    }

    public void SetAmbient(Vector3 sky, Vector3 ground)
    {
        Raylib.SetShaderValue(Shader, ambientSky, sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientGround, ground, ShaderUniformDataType.Vec3);
    }

    /// <summary>The scene's fog, and the preset's haze as <see cref="Farshot.Platform.RenderSettings.HazeRamp"/> gives it.</summary>
    public void SetFog(Vector3 colour, float density, Vector2 hazeRamp)
    {
        Raylib.SetShaderValue(Shader, fogColor, colour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogDensity, density, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, fogRamp, hazeRamp, ShaderUniformDataType.Vec2);
    }

    public void SetLocalLights(int count, Vector4[] posRange, Vector4[] colour, Vector4[] dirCone)
    {
        Raylib.SetShaderValue(Shader, localLightCount, count, ShaderUniformDataType.Int);
        if (count == 0) return;
        Raylib.SetShaderValueV(Shader, localPosRange, posRange, ShaderUniformDataType.Vec4, count);
        Raylib.SetShaderValueV(Shader, localColor, colour, ShaderUniformDataType.Vec4, count);
        Raylib.SetShaderValueV(Shader, localDirCone, dirCone, ShaderUniformDataType.Vec4, count);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}

/// <summary>What a variant of the lit shader does.</summary>
internal enum LitVariant
{
    /// <summary>Per-fragment ambient, sun, highlights, point and spot lights, fog, both sides: glass, two-sided surfaces, and anything a local light reaches.</summary>
    Full,

    /// <summary>
    /// <see cref="Full"/> without highlights, for matte surfaces a local light reaches: a software rasteriser runs
    /// the highlight's power for every light on every fragment whether the material shines or not.
    /// </summary>
    FullMatte,

    /// <summary><see cref="Full"/> for surfaces no local light reaches: the sun and highlights per fragment, the fog from the vertices.</summary>
    Specular,

    /// <summary>Ambient and sun lit at the vertices, fog visibility from the vertices; untextured.</summary>
    VertexLit,

    /// <summary><see cref="VertexLit"/> with the material's texture.</summary>
    VertexLitTextured,

    /// <summary>Albedo only (unlit materials), untextured.</summary>
    Unlit,

    /// <summary>Albedo only, textured.</summary>
    UnlitTextured,
}
