using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Farshot.Rendering;
using Raylib_cs;

namespace Farshot.Bench;

/// <summary>
/// The floor of a frame: <c>--floor PATH [--frames N] [--width W] [--height H]</c> draws the cameras' load of a
/// frame the game wrote with <c>farshot --dump-frame PATH</c> (the same mesh chunks, textures, instance matrices,
/// view, sun, ambient, fog and the preset's haze, and the same hand-overs to GL) with Raylib alone and the plainest shaders that
/// light it the same way (ambient and sun at the vertices, fog, a texture), then a gradient sky and the
/// transparent draws, for N frames, and prints the frame times' median and 99th percentile as the game's
/// <c>--frame-stats</c> does, leaving out the first 60. Nothing of the game's renderer is used: the game's frame
/// divided by this one is what the renderer's own work costs. No interface, lines or particles.
/// </summary>
public static class FloorCommand
{
    private const int SkippedFrames = 60;

    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 baseColor;
        uniform vec4 uvTransform;
        uniform vec3 viewPos;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec2 fogRamp;
        uniform float lit;
        out vec4 fragShade;
        #if TEXTURED
        out vec2 fragTexCoord;
        out float fragHaze;
        #endif
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            vec3 n = normalize(mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1])) * vertexNormal);
            vec3 light = lit > 0.5 ? mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + sunColor * max(dot(n, -sunDirection), 0.0) : vec3(1.0);
            float d = length(viewPos - world.xyz);
            float k = fogDensity * d;
            float t = clamp(d * fogRamp.x + fogRamp.y, 0.0, 1.0);
            float visible = exp(-k * k) * (1.0 - t * t * (3.0 - 2.0 * t));
            vec4 albedo = vertexColor * baseColor;
        #if TEXTURED
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragShade = vec4(albedo.rgb * light * visible, albedo.a);
            fragHaze = 1.0 - visible;
        #else
            fragShade = vec4(mix(fogColor, albedo.rgb * light, visible), albedo.a);
        #endif
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = """
        in vec4 fragShade;
        #if TEXTURED
        in vec2 fragTexCoord;
        in float fragHaze;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        #endif
        out vec4 finalColor;
        void main()
        {
        #if TEXTURED
            vec4 texel = texture(texture0, fragTexCoord);
            finalColor = vec4(texel.rgb * fragShade.rgb + fogColor * fragHaze, texel.a * fragShade.a);
        #else
            finalColor = fragShade;
        #endif
        }
        """;

    private const string SkyVertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;
        out vec3 viewRay;
        void main()
        {
            viewRay = camForward + camRight * vertexPosition.x * tanHalf.x + camUp * vertexPosition.y * tanHalf.y;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    private const string SkyFragmentSource = """
        #version 330
        in vec3 viewRay;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        out vec4 finalColor;
        void main()
        {
            float h = normalize(viewRay).y;
            finalColor = vec4(h >= 0.0 ? mix(skyHorizon, skyTop, sqrt(h)) : mix(skyHorizon, skyGround, clamp(-h * 6.0, 0.0, 1.0)), 1.0);
        }
        """;

    public static int Run(string[] args, TextWriter output)
    {
        if (args.Length < 1 || args[0].StartsWith("--", StringComparison.Ordinal))
        {
            output.WriteLine("usage: --floor PATH [--frames N] [--width W] [--height H]   (PATH from farshot --dump-frame PATH; a window larger than the dump brings its picture up, as a render scale below 1 does)");
            return 2;
        }
        var frames = 600;
        var width = 0;
        var height = 0;
        for (var i = 1; i + 1 < args.Length; i += 2)
        {
            if (!int.TryParse(args[i + 1], out var value) || value < 1)
            {
                output.WriteLine($"floor: {args[i]} needs a positive whole number, got {args[i + 1]}");
                return 2;
            }
            switch (args[i])
            {
                case "--frames": frames = value; break;
                case "--width": width = value; break;
                case "--height": height = value; break;
                default: output.WriteLine($"floor: unknown option {args[i]}"); return 2;
            }
        }
        FrameDump dump;
        try
        {
            using var file = File.OpenRead(args[0]);
            dump = FrameDump.Read(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            output.WriteLine($"floor: {args[0]}: {e.Message}");
            return 1;
        }
        if (width == 0) width = dump.Width;
        if (height == 0) height = dump.Height;
        var variants = dump.Cameras.SelectMany(c => c.Draws).GroupBy(d => d.Variant)
            .Select(g => $"{g.Key} {g.Count()} ({g.Sum(d => (long)d.Parts.Sum(p => dump.Meshes[p].TriangleCount) * d.Transforms.Length)} triangles)");
        output.WriteLine($"floor: {dump.Cameras.Count} cameras, {dump.DrawCalls} draw calls, {dump.Triangles} triangles, "
            + $"{dump.Meshes.Count} mesh chunks, {dump.Textures.Count} textures; the game's shaders: {string.Join(", ", variants)}; drawn here vertex-lit");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Farshot floor");
        try
        {
            return Draw(dump, frames, width, height, output);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static unsafe int Draw(FrameDump dump, int frames, int width, int height, TextWriter output)
    {
        // Untextured surfaces skip the texture fetch, as the game's cheapest variant does: a floor must not pay for more.
        var texturedShader = Raylib.LoadShaderFromMemory("#version 330\n#define TEXTURED 1\n" + VertexSource, "#version 330\n#define TEXTURED 1\n" + FragmentSource);
        var plainShader = Raylib.LoadShaderFromMemory("#version 330\n#define TEXTURED 0\n" + VertexSource, "#version 330\n#define TEXTURED 0\n" + FragmentSource);
        var shader = texturedShader;
        var skyShader = Raylib.LoadShaderFromMemory(SkyVertexSource, SkyFragmentSource);
        if (!Raylib.IsShaderValid(texturedShader) || !Raylib.IsShaderValid(plainShader) || !Raylib.IsShaderValid(skyShader))
        {
            output.WriteLine("floor: the shaders did not compile (GLSL 330 needed)");
            return 1;
        }
        texturedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(texturedShader, "instanceTransform");
        plainShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(plainShader, "instanceTransform");
        int Loc(Shader s, string name) => Raylib.GetShaderLocation(s, name);
        Shader[] surfaceShaders = [texturedShader, plainShader];
        int[] L(string name) => [Loc(texturedShader, name), Loc(plainShader, name)];
        var (baseColor, uvTransform, viewPos, sunDirection, sunColor) = (L("baseColor"), L("uvTransform"), L("viewPos"), L("sunDirection"), L("sunColor"));
        var (ambientSky, ambientGround, fogColor, fogDensity, lit) = (L("ambientSky"), L("ambientGround"), L("fogColor"), L("fogDensity"), L("lit"));
        var fogRamp = L("fogRamp");
        var (camRight, camUp, camForward, tanHalf) = (Loc(skyShader, "camRight"), Loc(skyShader, "camUp"), Loc(skyShader, "camForward"), Loc(skyShader, "tanHalf"));
        var (skyTop, skyHorizon, skyGround) = (Loc(skyShader, "skyTop"), Loc(skyShader, "skyHorizon"), Loc(skyShader, "skyGround"));

        var meshes = dump.Meshes.Select(Upload).ToArray();
        var textures = dump.Textures.Select(Upload).ToArray();
        var white = Raylib.LoadTextureFromImage(Raylib.GenImageColor(1, 1, Color.White));
        var skyQuad = Upload(new Farshot.Platform.Assets.MeshData(
            [new(-1f, -1f, 0f), new(1f, -1f, 0f), new(1f, 1f, 0f), new(-1f, 1f, 0f)],
            [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero],
            [Farshot.Platform.Color.White, Farshot.Platform.Color.White, Farshot.Platform.Color.White, Farshot.Platform.Color.White], [0, 1, 2, 0, 2, 3]));
        var material = Raylib.LoadMaterialDefault();
        var skyMaterial = Raylib.LoadMaterialDefault();
        skyMaterial.Shader = skyShader;
        var flush = GlFlush();

        // A frame dumped at a render scale below 1 was drawn smaller than the window and brought up to it: drawn
        // into a picture of the dump's size here too, and brought up by a shader that only samples, with the nearest
        // texel at a whole multiple, as the game does.
        var scaled = width != dump.Width || height != dump.Height;
        var picture = scaled ? Raylib.LoadRenderTexture(dump.Width, dump.Height) : default;
        var pictureShader = Raylib.LoadShaderFromMemory(null, UpscaleCommand.PlainFragment);
        if (scaled)
        {
            var whole = width % dump.Width == 0 && height % dump.Height == 0 && width / dump.Width == height / dump.Height;
            Raylib.SetTextureFilter(picture.Texture, whole ? TextureFilter.Point : TextureFilter.Bilinear);
        }
        var times = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        for (var frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            var start = clock.Elapsed.TotalMilliseconds;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            if (scaled)
            {
                Raylib.BeginTextureMode(picture);
                Raylib.ClearBackground(Color.Black);
            }
            foreach (var c in dump.Cameras)
            {
                if (c.Scissor is { } s) Raylib.BeginScissorMode(s.X, s.Y, s.Width, s.Height);
                var clear = new Color((byte)(c.ClearColor.X * 255f), (byte)(c.ClearColor.Y * 255f), (byte)(c.ClearColor.Z * 255f), (byte)255);
                switch (c.Clear)
                {
                    case Farshot.Platform.CameraClearFlags.Sky or Farshot.Platform.CameraClearFlags.SolidColor:
                        Raylib.ClearBackground(clear);
                        break;
                    case Farshot.Platform.CameraClearFlags.DepthOnly:
                        Rlgl.DrawRenderBatchActive();
                        Rlgl.ColorMask(false, false, false, false);
                        Raylib.ClearBackground(Color.Black);
                        Rlgl.ColorMask(true, true, true, true);
                        break;
                }
                Rlgl.SetClipPlanes(c.Near, c.Far);
                Raylib.BeginMode3D(new Camera3D(c.Position, c.Target, c.Up, c.FieldOfView, CameraProjection.Perspective));
                // The game's world is left-handed: its view mirrors z, which turns front faces into GL's back faces.
                Rlgl.Scalef(1f, 1f, -1f);
                Rlgl.SetCullFace(0);
                for (var v = 0; v < surfaceShaders.Length; v++)
                {
                    var sh = surfaceShaders[v];
                    Raylib.SetShaderValue(sh, viewPos[v], ToWorld(c.Position), ShaderUniformDataType.Vec3);
                    Raylib.SetShaderValue(sh, sunDirection[v], c.SunDirection, ShaderUniformDataType.Vec3);
                    Raylib.SetShaderValue(sh, sunColor[v], c.SunRadiance, ShaderUniformDataType.Vec3);
                    Raylib.SetShaderValue(sh, ambientSky[v], c.AmbientSky, ShaderUniformDataType.Vec3);
                    Raylib.SetShaderValue(sh, ambientGround[v], c.AmbientGround, ShaderUniformDataType.Vec3);
                    Raylib.SetShaderValue(sh, fogColor[v], c.FogColor, ShaderUniformDataType.Vec3);
                }
                Rlgl.DisableColorBlend();
                foreach (var d in c.Draws)
                {
                    if (d.Transparent) continue;
                    DrawOne(d);
                }
                if (c.Sky)
                {
                    Raylib.SetShaderValue(skyShader, camRight, c.SkyRight, ShaderUniformDataType.Vec3);
                    Raylib.SetShaderValue(skyShader, camUp, c.SkyUp, ShaderUniformDataType.Vec3);
                    Raylib.SetShaderValue(skyShader, camForward, c.SkyForward, ShaderUniformDataType.Vec3);
                    Raylib.SetShaderValue(skyShader, tanHalf, c.SkyTan, ShaderUniformDataType.Vec2);
                    Raylib.SetShaderValue(skyShader, skyTop, c.SkyTop, ShaderUniformDataType.Vec3);
                    Raylib.SetShaderValue(skyShader, skyHorizon, c.SkyHorizon, ShaderUniformDataType.Vec3);
                    Raylib.SetShaderValue(skyShader, skyGround, c.SkyGround, ShaderUniformDataType.Vec3);
                    Rlgl.DisableBackfaceCulling();
                    Rlgl.DisableDepthMask();
                    Raylib.DrawMesh(skyQuad, skyMaterial, Matrix4x4.Identity);
                    Rlgl.EnableDepthMask();
                    Rlgl.EnableBackfaceCulling();
                }
                Rlgl.EnableColorBlend();
                Rlgl.DisableDepthMask();
                foreach (var d in c.Draws)
                    if (d.Transparent) DrawOne(d);
                Rlgl.EnableDepthMask();
                Rlgl.DrawRenderBatchActive();
                flush?.Invoke();
                Rlgl.SetCullFace(1);
                Raylib.EndMode3D();
                if (c.Scissor is not null) Raylib.EndScissorMode();

                void DrawOne(DumpDraw d)
                {
                    var v = d.Texture < 0 ? 1 : 0;
                    var sh = surfaceShaders[v];
                    material.Shader = sh;
                    material.Maps[(int)MaterialMapIndex.Albedo].Texture = d.Texture < 0 ? white : textures[d.Texture];
                    Raylib.SetShaderValue(sh, baseColor[v], d.Color, ShaderUniformDataType.Vec4);
                    Raylib.SetShaderValue(sh, uvTransform[v], d.UvTransform, ShaderUniformDataType.Vec4);
                    Raylib.SetShaderValue(sh, fogDensity[v], d.Fog ? c.FogDensity : 0f, ShaderUniformDataType.Float);
                    Raylib.SetShaderValue(sh, fogRamp[v], d.Fog ? Farshot.Platform.RenderSettings.HazeRamp(c.FogStart) : Vector2.Zero, ShaderUniformDataType.Vec2);
                    Raylib.SetShaderValue(sh, lit[v], d.Unlit ? 0f : 1f, ShaderUniformDataType.Float);
                    if (d.DoubleSided) Rlgl.DisableBackfaceCulling();
                    foreach (var p in d.Parts) Raylib.DrawMeshInstanced(meshes[p], material, d.Transforms, d.Transforms.Length);
                    if (d.DoubleSided) Rlgl.EnableBackfaceCulling();
                    if (d.FlushAfter) flush?.Invoke();
                }
            }
            if (scaled)
            {
                Raylib.EndTextureMode();
                Rlgl.DisableColorBlend();
                Raylib.BeginShaderMode(pictureShader);
                Raylib.DrawTexturePro(picture.Texture, new Rectangle(0, 0, dump.Width, -dump.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
                Rlgl.DrawRenderBatchActive();
                Raylib.EndShaderMode();
                Rlgl.EnableColorBlend();
            }
            Raylib.EndDrawing();
            times.Add(clock.Elapsed.TotalMilliseconds - start);
        }

        Raylib.UnloadShader(pictureShader);
        if (scaled) Raylib.UnloadRenderTexture(picture);
        var measured = times.Skip(SkippedFrames).Order().ToArray();
        if (measured.Length == 0)
        {
            output.WriteLine($"floor: {times.Count} frames, none after the first {SkippedFrames} to measure");
            return 1;
        }
        output.WriteLine($"floor frame times over {measured.Length} frames ({width}x{height}): median {Percentile(measured, 0.5):F2} ms, "
            + $"p95 {Percentile(measured, 0.95):F2} ms, p99 {Percentile(measured, 0.99):F2} ms");
        return 0;
    }

    /// <summary>The value below which <paramref name="q"/> of the sorted times lie (nearest rank).</summary>
    private static double Percentile(double[] sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>The view's position handed to Raylib is z-mirrored; the shader lights in the game's own space.</summary>
    private static Vector3 ToWorld(Vector3 gl) => new(gl.X, gl.Y, -gl.Z);

    private static Mesh Upload(Farshot.Platform.Assets.MeshData d) => Farshot.Rendering.GpuCache.UploadOne(d);

    private static unsafe Texture2D Upload(DumpTexture t)
    {
        Texture2D tex;
        var mip = t.Image.Width >= 8 && t.Image.Height >= 8;
        fixed (byte* pixels = t.Image.Rgba)
        {
            var image = new Image { Data = pixels, Width = t.Image.Width, Height = t.Image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var copy = Raylib.ImageCopy(image);
            if (mip) Raylib.ImageMipmaps(ref copy);
            tex = Raylib.LoadTextureFromImage(copy);
            Raylib.UnloadImage(copy);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        // The nearest mip level, bilinear within it: what the game's textures sample.
        if (mip) Rlgl.TextureParameters(tex.Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST);
        Raylib.SetTextureWrap(tex, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    /// <summary>glFlush from the system's GL library (Raylib does not expose it).</summary>
    private static unsafe Action? GlFlush()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll" })
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var address))
            {
                var call = (delegate* unmanaged<void>)address;
                return () => call();
            }
        }
        return null;
    }
}
