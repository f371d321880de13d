using System.Numerics;
using Farshot.Platform;
using Raylib_cs;
using Camera = Farshot.Platform.Camera;
using Color = Farshot.Platform.Color;
using Material = Farshot.Platform.Material;

namespace Farshot.Rendering;

public sealed partial class RaylibRenderer
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>
    /// One shared instance, so that items without a material get equal batch keys and are still
    /// drawn together.
    /// </summary>
    private static readonly Material DefaultMaterial = new("Default") { Color = new Color(0.7f, 0.7f, 0.7f) };

    private readonly VisibleSet visible = new();
    private readonly List<Light> localLights = [];
    /// <summary>
    /// Three parallel arrays: index i is the same light as localLights[i]. Only the first
    /// localLights.Count entries belong to the current camera; later ones may be left from another.
    /// </summary>
    private readonly Vector4[] lightPosRange = new Vector4[LitShader.MaxLocalLights];
    private readonly Vector4[] lightColour = new Vector4[LitShader.MaxLocalLights];
    private readonly Vector4[] lightDirCone = new Vector4[LitShader.MaxLocalLights];
    private int drawnMeshes;
    private int drawCalls;
    private int drawnCameras;
    private long drawnTriangles;
    private readonly List<CameraCounts> cameraCounts = [];
    private readonly List<MeshCounts> meshCounts = [];
    private const int HeaviestMeshes = 6;
    /// <summary>
    /// Triangles handed over between two flushes within the opaque pass. An unset or unreadable
    /// variable gives 10,000; the text "0" leaves glFlush null, which also drops the flush at the
    /// end of each camera.
    /// </summary>
    private static readonly int FlushTriangles = int.TryParse(Environment.GetEnvironmentVariable("FARSHOT_FLUSH_TRIANGLES"), out var n) ? n : 10_000;
    private readonly Action? glFlush = Environment.GetEnvironmentVariable("FARSHOT_FLUSH_TRIANGLES") == "0" ? null : GlCalls.Load("glFlush", null);

    /// <summary>
    /// Draws the cameras, or, while a panel holds the picture (<paramref name="held"/>) and nothing moved since the
    /// last frame, makes sure the kept picture is of this window, render scale and level-of-detail bias, drawing
    /// it only if not. True when the world is in the kept picture, which reaches the window through
    /// <see cref="ShowHeld"/> with the interface over it; false when it was drawn to the window as usual.
    /// </summary>
    private bool DrawCameras(Engine engine, bool held)
    {
        drawnMeshes = 0;
        drawCalls = 0;
        drawnCameras = 0;
        drawnTriangles = 0;
        cameraCounts.Clear();
        var world = engine.RenderWorld;
        var (windowWidth, windowHeight) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var (width, height) = (windowWidth, windowHeight);
        var scaled = engine.Screen.RenderScale < 1f && world.MainCamera is not null;
        if (scaled)
        {
            // The cameras draw into a smaller picture, scaled up to the window after: fewer pixels to shade.
            var scale = engine.Screen.RenderScale;
            (width, height) = (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));
        }
        (drawnWidth, drawnHeight) = (width, height);
        var picture = (windowWidth, windowHeight, width, height, world.LodBias);
        // Nothing under the panel moved: last frame's picture is shown again, without the world's work.
        var still = held ? world.StillSinceLastLook() : Forget(world);
        if (still && heldPicture == picture && scaledTarget.Id != 0) return true;
        heldPicture = null;
        composedFor = null;
        // While the world still moves under the panel it is drawn as any frame. Keeping the picture costs more than
        // a frame drawn straight to the window (the kept picture must be finished before it is shown), so it is
        // kept only once the world has been still for a few frames: a pose settling by fits and starts is drawn as
        // it goes instead of being kept and dropped again.
        var holding = held;
        stillFrames = still ? stillFrames + 1 : 0;
        held &= stillFrames >= StillFramesBeforeKeeping;
        if (scaled || held)
        {
            Raylib.BeginTextureMode(ScaledTarget(width, height));
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        }
        foreach (var camera in world.CamerasInDrawOrder())
        {
            var (meshes, calls, triangles) = (drawnMeshes, drawCalls, drawnTriangles);
            meshCounts.Clear();
            DrawCamera(engine, world, camera, width, height);
            drawnCameras++;
            var heaviest = meshCounts.OrderByDescending(m => m.Triangles).Take(HeaviestMeshes).ToList();
            cameraCounts.Add(new CameraCounts(camera.SceneObject.Name, drawnMeshes - meshes, drawCalls - calls, drawnTriangles - triangles, heaviest));
        }
        if (held)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndTextureMode();
            heldPicture = picture;
            pictureFresh = true;
            return true;
        }
        if (scaled) ShowPicture(scaledTarget, width, height, endTextureMode: true);
        if (holding) return false;
        if (!scaled) ReleaseTarget(ref scaledTarget);
        ReleaseTarget(ref composedTarget);
        return false;
    }

    private static bool Forget(RenderWorld world)
    {
        world.ForgetLook();
        return false;
    }

    private int drawnWidth;
    private int drawnHeight;

    /// <summary>Frames in a row the held world has been found as it was; at <see cref="StillFramesBeforeKeeping"/> its picture is kept.</summary>
    private int stillFrames;
    private const int StillFramesBeforeKeeping = 4;

    /// <summary>The window, the picture's size and the level-of-detail bias the held picture was drawn for; null when none is kept.</summary>
    private (int WindowWidth, int WindowHeight, int Width, int Height, float LodBias)? heldPicture;

    /// <summary>The held picture with the interface drawn over it, at the window's size, and what that interface was.</summary>
    private RenderTexture2D composedTarget;
    private (int Width, int Height)? composedFor;
    private bool pictureFresh;
    private readonly FlatLook composedLook = new();

    /// <summary>
    /// The held world with the interface over it: the two are put together again only when the interface's draw
    /// items changed (a countdown's second, a hover), otherwise last frame's picture is shown as it was.
    /// </summary>
    private void ShowHeld(Engine engine)
    {
        var (width, height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (pictureFresh)
        {
            // The world was drawn into its picture this frame: shown with the interface drawn straight over it, as
            // putting the two together too would wait for the world's pixels twice in one frame. The next frame does it.
            pictureFresh = false;
            ShowPicture(scaledTarget, drawnWidth, drawnHeight, endTextureMode: false);
            if (!Probe.NoFlat) DrawInterface(engine);
            return;
        }
        var ui = engine.GetSystem<InterfaceSystem>();
        if (!composedLook.Look(ui?.DrawList, width, height) || composedFor != (width, height) || composedTarget.Id == 0)
        {
            if (composedTarget.Id == 0 || composedTarget.Texture.Width != width || composedTarget.Texture.Height != height)
            {
                ReleaseTarget(ref composedTarget);
                composedTarget = Raylib.LoadRenderTexture(width, height);
                // Always shown at the window's size: the nearest texel is the picture itself.
                Raylib.SetTextureFilter(composedTarget.Texture, TextureFilter.Point);
            }
            Raylib.BeginTextureMode(composedTarget);
            ShowPicture(scaledTarget, drawnWidth, drawnHeight, endTextureMode: false);
            if (!Probe.NoFlat) DrawInterface(engine);
            Rlgl.DrawRenderBatchActive();
            Raylib.EndTextureMode();
            composedFor = (width, height);
        }
        ShowPicture(composedTarget, width, height, endTextureMode: false);
    }

    /// <summary>Frees a picture once nothing draws into it.</summary>
    private static void ReleaseTarget(ref RenderTexture2D target)
    {
        if (target.Id == 0) return;
        Raylib.UnloadRenderTexture(target);
        target = default;
    }

    private RenderTexture2D scaledTarget;

    private RenderTexture2D ScaledTarget(int width, int height)
    {
        if (scaledTarget.Id != 0 && scaledTarget.Texture.Width == width && scaledTarget.Texture.Height == height) return scaledTarget;
        if (scaledTarget.Id != 0) Raylib.UnloadRenderTexture(scaledTarget);
        scaledTarget = Raylib.LoadRenderTexture(width, height);
        scaledFilter = null;
        return scaledTarget;
    }

    /// <summary>The filter last set on the cameras' picture (smaller, or held), so a frame sets it only when the window's size changes it.</summary>
    private TextureFilter? scaledFilter;

    /// <summary>A picture of the cameras (smaller, or held) over the whole target, unblended (its alpha is not the picture's).</summary>
    private void ShowPicture(RenderTexture2D target, int width, int height, bool endTextureMode)
    {
        if (endTextureMode) Raylib.EndTextureMode();
        var (targetWidth, targetHeight) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (target.Id == scaledTarget.Id && PictureShader.FilterFor(width, height, targetWidth, targetHeight) is var filter && scaledFilter != filter)
        {
            Raylib.SetTextureFilter(target.Texture, filter);
            scaledFilter = filter;
        }
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(pictureShader.Shader);
        // A render texture's rows run bottom-up: the source's negative height turns it the right way round.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0f, 0f, width, -height),
            new Rectangle(0f, 0f, targetWidth, targetHeight), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    private void DrawCamera(Engine engine, RenderWorld world, Camera camera, int width, int height)
    {
        var settings = world.Settings;
        var sun = world.Sun;
        var sunDirection = sun is null ? -Vector3.UnitY : sun.Transform.Forward;
        var sunRadiance = sun is null ? Vector3.Zero : Rgb(sun.Radiance);
        var t = camera.Transform;
        var position = t.Position;
        var rotation = t.Rotation;

        // A camera that only shows part of the window (the scope's circle) clears and draws nothing outside it.
        var scissor = camera.VisibleArea is not null;
        DumpRect? scissorRect = null;
        if (camera.VisibleArea is { } a)
        {
            var x0 = (int)MathF.Floor(Math.Clamp(a.X, 0f, 1f) * width);
            var x1 = (int)MathF.Ceiling(Math.Clamp(a.X + a.Width, 0f, 1f) * width);
            var y0 = (int)MathF.Floor(Math.Clamp(a.Y, 0f, 1f) * height);
            var y1 = (int)MathF.Ceiling(Math.Clamp(a.Y + a.Height, 0f, 1f) * height);
            // Raylib's scissor rectangle counts from the top-left.
            Raylib.BeginScissorMode(x0, height - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
            scissorRect = new DumpRect(x0, height - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }

        switch (camera.clearFlags)
        {
            case CameraClearFlags.Sky:
                // The sky itself is painted after the opaque world, into what the world leaves uncovered.
                Raylib.ClearBackground(FontCache.ToRl(settings.SkyHorizonColor.WithAlpha(1f)));
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(FontCache.ToRl(camera.backgroundColor.WithAlpha(1f)));
                break;
            case CameraClearFlags.DepthOnly:
                // Clear depth only: everything drawn so far must reach the screen first, and the clear must not touch colour.
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                Rlgl.ColorMask(true, true, true, true);
                break;
            case CameraClearFlags.Nothing:
                break;
        }

        var collectStart = RenderTimings.Now;
        world.Collect(camera, visible);
        timings.Collect += RenderTimings.Now - collectStart;

        // Clip planes are read by BeginMode3D when it builds the projection.
        Rlgl.SetClipPlanes(Math.Max(0.001f, camera.nearClipPlane), Math.Max(camera.nearClipPlane + 0.01f, camera.farClipPlane));
        var view = ZMirror.Camera(position, rotation, Math.Clamp(camera.fieldOfView, 0.01f, 179f));
        Raylib.BeginMode3D(view);
        Rlgl.Scalef(1f, 1f, -1f);
        // The mirror reverses the winding on screen: our front faces now turn their backs to GL.
        Rlgl.SetCullFace(CullFront);

        // The preset's haze is seen as far again as the camera magnifies, as the scenery it hides the end of is.
        var hazeStart = Probe.NoFog ? float.PositiveInfinity : world.FogStartSeenBy(camera);
        SetCameraUniforms(world, settings, position, sunDirection, sunRadiance, hazeStart);
        recording?.BeginCamera(new DumpCamera
        {
            Position = view.Position, Target = view.Target, Up = view.Up, FieldOfView = view.FovY,
            Near = Math.Max(0.001f, camera.nearClipPlane), Far = Math.Max(camera.nearClipPlane + 0.01f, camera.farClipPlane),
            Clear = camera.clearFlags,
            ClearColor = camera.clearFlags == CameraClearFlags.SolidColor ? Rgba(camera.backgroundColor) : Rgba(settings.SkyHorizonColor),
            Scissor = scissorRect,
            SunDirection = Vector3.Normalize(sunDirection), SunRadiance = sunRadiance,
            AmbientSky = Rgb(settings.AmbientSkyColor), AmbientGround = Rgb(settings.AmbientGroundColor),
            FogColor = Rgb(settings.FogColor), FogDensity = settings.Fog && !Probe.NoFog ? settings.FogDensity : 0f,
            FogStart = hazeStart,
        });

        // Opaque surfaces and the sky write alpha 1, so blending would change nothing but what each pixel costs: a
        // software rasteriser reads the colour buffer back for every blended fragment. Raylib leaves it on.
        Rlgl.DisableColorBlend();
        DrawOpaque();

        if (camera.clearFlags == CameraClearFlags.Sky && !Probe.NoSky)
        {
            var tanY = MathF.Tan(Math.Clamp(camera.fieldOfView, 0.01f, 179f) * 0.5f * MathX.Deg2Rad);
            if (recording?.Camera is { } dumped)
            {
                dumped.Sky = true;
                (dumped.SkyRight, dumped.SkyUp, dumped.SkyForward) = (t.Right, t.Up, t.Forward);
                dumped.SkyTan = new Vector2(tanY * width / Math.Max(1, height), tanY);
                (dumped.SkyTop, dumped.SkyHorizon, dumped.SkyGround) = (Rgb(settings.SkyTopColor), Rgb(settings.SkyHorizonColor), Rgb(settings.SkyGroundColor));
            }
            sky.Draw(t.Right, t.Up, t.Forward, new Vector2(tanY * width / Math.Max(1, height), tanY),
                Rgb(settings.SkyTopColor), Rgb(settings.SkyHorizonColor), Rgb(settings.SkyGroundColor), sunDirection, sunRadiance);
        }
        Rlgl.EnableColorBlend();

        if (visible.Transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (var item in visible.Transparent)
            {
                single[0] = Matrix4x4.Transpose(item.World);
                DrawInstances(item.Mesh, item.Material ?? DefaultMaterial, single, 1, ReachedByLocalLight(item.Renderer), transparent: true);
            }
            Rlgl.EnableDepthMask();
        }

        if (visible.Lines.Count > 0 || visible.Bursts.Count > 0) DrawEffects(t);

        Rlgl.DrawRenderBatchActive();
        // The rasteriser's threads shade this camera's last stretch while the next camera and the flat layers are handed over.
        glFlush?.Invoke();
        if (glFlush is not null) recording?.Flushed();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
        if (scissor) Raylib.EndScissorMode();
    }

    private void SetCameraUniforms(RenderWorld world, RenderSettings settings, Vector3 eye, Vector3 sunDirection, Vector3 sunRadiance, float hazeStart)
    {
        var hazeRamp = RenderSettings.HazeRamp(hazeStart);
        foreach (var variant in lit.All)
        {
            variant.SetView(eye);
            variant.SetSun(Vector3.Normalize(sunDirection), sunRadiance);
            variant.SetAmbient(Rgb(settings.AmbientSkyColor), Rgb(settings.AmbientGroundColor));
            variant.SetFog(Rgb(settings.FogColor), settings.Fog && !Probe.NoFog ? settings.FogDensity : 0f, hazeRamp);
        }

        if (world.LocalLights) world.NearestLocalLights(eye, LitShader.MaxLocalLights, localLights);
        else localLights.Clear();
        for (var i = 0; i < localLights.Count; i++)
        {
            var l = localLights[i];
            var lt = l.Transform;
            lightPosRange[i] = new Vector4(lt.Position, l.range);
            var radiance = l.Radiance;
            lightColour[i] = new Vector4(radiance.R, radiance.G, radiance.B, l.type == LightType.Spot ? 1f : 0f);
            lightDirCone[i] = new Vector4(lt.Forward, MathF.Cos(Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * MathX.Deg2Rad));
        }
        lit.Full.SetLocalLights(localLights.Count, lightPosRange, lightColour, lightDirCone);
        lit.FullMatte.SetLocalLights(localLights.Count, lightPosRange, lightColour, lightDirCone);
    }

    /// <summary>True when one of this camera's local lights can reach the world box: such a surface needs the per-fragment shader.</summary>
    private bool ReachedByLocalLight(MeshRenderer renderer)
    {
        if (localLights.Count == 0 || renderer.Mesh is null) return false;
        // Against the world box, not a sphere round it: a flat terrain chunk's sphere reaches lights far above
        // or beside it, and every fragment of a surface taken for lit pays for the lights' loop.
        for (var i = 0; i < localLights.Count; i++)
        {
            var light = lightPosRange[i];
            // W is the light's range. A box exactly at that distance counts as out of reach.
            if (renderer.DistanceToBounds(new Vector3(light.X, light.Y, light.Z)) < light.W) return true;
        }
        return false;
    }

    /// <summary>Objects sharing a mesh and a material, drawn together; groups go nearest first.</summary>
    private sealed class Batch
    {
        public Farshot.Platform.Mesh Mesh = null!;
        public Material Material = null!;
        /// <summary>
        /// Grows by doubling and is kept between passes. Only the first Count entries are current.
        /// </summary>
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
        public int FirstSeen;
        public bool LocallyLit;
    }

    /// <summary>
    /// Lives across cameras and frames so the transform arrays are reused. LocallyLit is part of
    /// the key because one instanced draw uses one shader, so the same mesh and material can form
    /// two groups.
    /// </summary>
    private readonly Dictionary<(int Mesh, Material Material, bool LocallyLit), Batch> batches = [];
    private readonly List<Batch> batchOrder = [];
    private readonly Matrix4x4[] single = new Matrix4x4[1];

    private void DrawOpaque()
    {
        foreach (var b in batchOrder) b.Count = 0;
        batchOrder.Clear();
        // Near to far order of the list decides the order of the groups (their nearest member first).
        foreach (var item in visible.Opaque)
        {
            var material = item.Material ?? DefaultMaterial;
            var locallyLit = ReachedByLocalLight(item.Renderer);
            var key = (item.Mesh.Id, material, locallyLit);
            if (!batches.TryGetValue(key, out var batch))
            {
                batch = new Batch();
                batches[key] = batch;
            }
            if (batch.Count == 0)
            {
                batch.Mesh = item.Mesh;
                batch.Material = material;
                batch.LocallyLit = locallyLit;
                batch.FirstSeen = batchOrder.Count;
                batchOrder.Add(batch);
            }
            if (batch.Count == batch.Transforms.Length) Array.Resize(ref batch.Transforms, batch.Count * 2);
            // Raylib's matrices are the transpose of ours (column vectors).
            batch.Transforms[batch.Count++] = Matrix4x4.Transpose(item.World);
        }
        var sinceFlush = 0L;
        foreach (var batch in batchOrder)
        {
            DrawInstances(batch.Mesh, batch.Material, batch.Transforms, batch.Count, batch.LocallyLit);
            sinceFlush += (long)batch.Mesh.TriangleCount * batch.Count;
            if (sinceFlush >= FlushTriangles && glFlush is { } flush)
            {
                flush();
                recording?.Flushed();
                sinceFlush = 0;
            }
        }
        if (batches.Count > 4 * Math.Max(16, batchOrder.Count))
        {
            // Keep the table from growing with every mesh the game ever drew.
            foreach (var key in batches.Where(p => p.Value.Count == 0).Select(p => p.Key).ToList()) batches.Remove(key);
        }
    }

    private unsafe void DrawInstances(Farshot.Platform.Mesh mesh, Material m, Matrix4x4[] transforms, int count, bool locallyLit, bool transparent = false)
    {
        var c = m.Color;
        var scale = m.TextureScale;
        var offset = m.TextureOffset;
        var shader = lit.For(m, locallyLit);
        material.Shader = shader.Shader;
        var colour = new Vector4(c.R, c.G, c.B, m.Transparent ? c.A : 1f);
        var uv = new Vector4(scale.X, scale.Y, offset.X, offset.Y);
        shader.SetSurface(colour, m.Unlit || Probe.Unlit, m.Specular, m.Shininess, m.Fog, uv);
        recording?.Draw(mesh, m, colour, uv, transforms.AsSpan(0, count), shader.Variant.ToString(), transparent);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = gpu.Get(m.Texture);

        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        foreach (var part in gpu.Get(mesh))
        {
            Raylib.DrawMeshInstanced(part, material, transforms, count);
            drawCalls++;
        }
        drawnMeshes += count;
        drawnTriangles += (long)mesh.TriangleCount * count;
        if (CountMeshes) meshCounts.Add(new MeshCounts(mesh.Name, count, (long)mesh.TriangleCount * count));
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Lines and particles go through Raylib's batch with its plain unlit shader, after the meshes.</summary>
    private void DrawEffects(Farshot.Platform.Transform view)
    {
        var right = view.Right;
        var up = view.Up;
        var eye = view.Position;
        // Sends out what is already waiting before culling and depth writes change, since the
        // batch would otherwise be drawn with the new state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();

        foreach (var line in visible.Lines) DrawLine(line, eye);
        Rlgl.DrawRenderBatchActive();

        foreach (var burst in visible.Bursts)
        {
            if (burst.Additive) Raylib.BeginBlendMode(BlendMode.Additive);
            if (burst.Shape == ParticleShape.Cube) DrawCubes(burst);
            else DrawQuads(burst, right, up);
            // Submits each burst while its own blend mode is in force, so additive and ordinary
            // bursts do not mix.
            Rlgl.DrawRenderBatchActive();
            if (burst.Additive) Raylib.EndBlendMode();
        }

        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawLine(LineDrawer line, Vector3 eye)
    {
        var (a, b) = line.WorldPoints;
        var along = b - a;
        if (along.LengthSquared() < 1e-12f) return;
        // A strip turned toward the eye: its width lies across both the line and the view direction.
        var side = Vector3.Cross(along, eye - (a + b) * 0.5f);
        // The cross product vanishes when the eye lies on the line's own axis; the strip then has
        // no direction to widen in and is skipped.
        if (side.LengthSquared() < 1e-12f) return;
        // Half the width goes to each side, with a floor of 0.0005 on the whole width so that a
        // zero-width line still has some area.
        side = Vector3.Normalize(side) * (MathF.Max(line.Width, 0.0005f) * 0.5f);
        var (r, g, bl, al) = line.Color.ToBytes();
        Rlgl.SetTexture(0);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, bl, al);
        Vertex(a - side);
        Vertex(a + side);
        Vertex(b + side);
        Vertex(b - side);
        Rlgl.End();
    }

    private void DrawQuads(ParticleBurst burst, Vector3 right, Vector3 up)
    {
        var texture = gpu.Get(burst.Texture);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var p in burst.Particles)
        {
            if (!p.Alive) continue;
            var half = burst.SizeAt(p) * 0.5f;
            var (sin, cos) = MathF.SinCos(p.Spin * MathX.Deg2Rad);
            // Turns the camera's right and up axes by the spin, so the quad keeps facing the view.
            // At 90 degrees u points along up and v along minus right.
            var u = (right * cos + up * sin) * half;
            var v = (up * cos - right * sin) * half;
            var (r, g, b, a) = burst.ColorAt(p).ToBytes();
            Rlgl.Color4ub(r, g, b, a);
            // Texture row 0 is the picture's top, so the corner at minus u plus v, the upper left
            // without spin, takes (0, 0).
            Rlgl.TexCoord2f(0f, 0f); Vertex(p.Position - u + v);
            Rlgl.TexCoord2f(0f, 1f); Vertex(p.Position - u - v);
            Rlgl.TexCoord2f(1f, 1f); Vertex(p.Position + u - v);
            Rlgl.TexCoord2f(1f, 0f); Vertex(p.Position + u + v);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void DrawCubes(ParticleBurst burst)
    {
        foreach (ref readonly var p in burst.Particles)
        {
            if (!p.Alive) continue;
            var s = burst.SizeAt(p);
            // Cubes stay aligned with the world's axes; unlike the quads they take no turn from
            // Spin.
            Raylib.DrawCube(p.Position, s, s, s, FontCache.ToRl(burst.ColorAt(p)));
        }
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private static Vector4 Rgba(Color c) => new(c.R, c.G, c.B, 1f);
}
