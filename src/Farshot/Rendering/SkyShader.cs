using System.Numerics;
using Raylib_cs;

namespace Farshot.Rendering;

/// <summary>
/// Paints the sky behind the world: a full-window quad at the far plane, drawn after the opaque world with the
/// depth test on, so only the pixels the world leaves uncovered pay for it. Its fragments rebuild their view
/// direction from the camera's basis, so the horizon tilts and rolls with the view. Works in our own world
/// space (no mirror).
/// </summary>
internal sealed class SkyShader : IDisposable
{
    // The quad comes in normalised device coordinates and goes out at the far plane (depth 1), so with the
    // depth test on it only fills what the world left uncovered.
    // The quad comes in normalised device coordinates and goes out at the far plane (depth 1), so with the
    // depth test on it only fills what the world left uncovered. The view direction is linear across the
    // screen, so the corners work it out and the rasteriser interpolates it: the fragments only normalise.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;          // horizontal, vertical
        out vec3 viewRay;
        void main()
        {
            viewRay = camForward + camRight * vertexPosition.x * tanHalf.x + camUp * vertexPosition.y * tanHalf.y;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 viewRay;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 sunDirection;     // the way the sunlight travels
        uniform vec3 sunColor;
        out vec4 finalColor;

        void main()
        {
            vec3 dir = normalize(viewRay);
            float h = dir.y;
            // h to the power 0.55 within a hundredth above the horizon's first degrees, from a square root.
            float up = clamp(h, 0.0, 1.0);
            vec3 colour = h >= 0.0
                ? mix(skyHorizon, skyTop, sqrt(up) * (0.9 + 0.1 * up))
                : mix(skyHorizon, skyGround, clamp(-h * 6.0, 0.0, 1.0));
            // The glow (12th power) and the disc (600th) by repeated squaring: a software rasteriser pays far
            // more for pow's logarithm and exponential than for a dozen multiplications.
            float s1 = max(dot(dir, -sunDirection), 0.0);
            float s2 = s1 * s1;
            float s4 = s2 * s2;
            float s8 = s4 * s4;
            float s16 = s8 * s8;
            float s32 = s16 * s16;
            float s64 = s32 * s32;
            float s128 = s64 * s64;
            float s256 = s128 * s128;
            float s512 = s256 * s256;
            float glow = s8 * s4;
            float disc = s512 * s64 * s16 * s8;
            colour += sunColor * (disc * 2.0 + glow * 0.12);
            finalColor = vec4(colour, 1.0);
        }
        """;

    private readonly int camRight;
    private readonly int camUp;
    private readonly int camForward;
    private readonly int tanHalf;
    private readonly int skyTop;
    private readonly int skyHorizon;
    private readonly int skyGround;
    private readonly int sunDirection;
    private readonly int sunColor;

    public SkyShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The sky shader did not compile (GLSL 330 needed).");
        camRight = Raylib.GetShaderLocation(Shader, "camRight");
        camUp = Raylib.GetShaderLocation(Shader, "camUp");
        camForward = Raylib.GetShaderLocation(Shader, "camForward");
        tanHalf = Raylib.GetShaderLocation(Shader, "tanHalf");
        skyTop = Raylib.GetShaderLocation(Shader, "skyTop");
        skyHorizon = Raylib.GetShaderLocation(Shader, "skyHorizon");
        skyGround = Raylib.GetShaderLocation(Shader, "skyGround");
        sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
    }

    public Shader Shader { get; }

    /// <summary>Draws the sky behind what is drawn so far, for a camera with this basis and field of view.</summary>
    public void Draw(Vector3 right, Vector3 up, Vector3 forward, Vector2 tanHalfFov,
        Vector3 top, Vector3 horizon, Vector3 ground, Vector3 sunDir, Vector3 sunRadiance)
    {
        Raylib.SetShaderValue(Shader, camRight, right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, camUp, up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, camForward, forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, tanHalf, tanHalfFov, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, skyTop, top, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, skyHorizon, horizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, skyGround, ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, sunDirection, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, sunColor, sunRadiance, ShaderUniformDataType.Vec3);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Nothing is drawn behind the sky, so its depth need not be written.
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(Shader);
        Raylib.DrawRectangleV(new Vector2(-1f, -1f), new Vector2(2f, 2f), Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
