using System.Numerics;

namespace Farshot.Platform;

/// <summary>One mesh to draw this frame for one camera.</summary>
public readonly record struct DrawItem(MeshRenderer Renderer, Mesh Mesh, Material? Material, Matrix4x4 World, float Distance);

/// <summary>What one camera sees this frame, in the order it is drawn.</summary>
public sealed class VisibleSet
{
    /// <summary>Opaque meshes, near to far (so nearer surfaces hide the work behind them).</summary>
    public List<DrawItem> Opaque { get; } = [];

    /// <summary>Transparent meshes by sorting order, then far to near, drawn after everything opaque.</summary>
    public List<DrawItem> Transparent { get; } = [];

    public List<LineDrawer> Lines { get; } = [];
    public List<ParticleBurst> Bursts { get; } = [];

    public void Clear()
    {
        Opaque.Clear();
        Transparent.Clear();
        Lines.Clear();
        Bursts.Clear();
    }
}

/// <summary>
/// The engine's drawable state: the enabled renderers, cameras, lights, lines and bursts (each registers
/// itself while enabled), the sky and fog settings, and the system layer's drawers. It decides what each
/// camera draws and in which order; the renderer only carries that out, so the decisions can be tested headless.
/// It takes no part in the frame's steps, so it is a plain part of the engine rather than a system (and can
/// come into being at any moment, even while the frame walks its systems).
/// </summary>
public sealed class RenderWorld
{
    private readonly Engine engine;

    private readonly List<MeshRenderer> renderers = [];
    private readonly List<Camera> cameras = [];
    private readonly List<Light> lights = [];
    private readonly List<LineDrawer> lines = [];
    private readonly List<ParticleBurst> bursts = [];
    private readonly List<Camera> drawOrder = [];
    private readonly List<ISystemLayerDrawer> systemLayer = [];

    internal RenderWorld(Engine engine) => this.engine = engine;

    public RenderSettings Settings { get; } = new();

    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<LineDrawer> Lines => lines;
    public IReadOnlyList<ParticleBurst> Bursts => bursts;

    /// <summary>Drawers of the layer above the overlay (test ads), drawn in ascending <see cref="ISystemLayerDrawer.Order"/>.</summary>
    public IReadOnlyList<ISystemLayerDrawer> SystemLayer => systemLayer;

    internal void Add(MeshRenderer r)
    {
        if (r.RegistryIndex >= 0) return;
        r.RegistryIndex = renderers.Count;
        renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        var i = r.RegistryIndex;
        if (i < 0) return;
        var last = renderers.Count - 1;
        if (i != last)
        {
            renderers[i] = renderers[last];
            renderers[i].RegistryIndex = i;
        }
        renderers.RemoveAt(last);
        r.RegistryIndex = -1;
    }

    internal void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Light l) { if (!lights.Contains(l)) lights.Add(l); }
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(LineDrawer l) { if (!lines.Contains(l)) lines.Add(l); }
    internal void Remove(LineDrawer l) => lines.Remove(l);
    internal void Add(ParticleBurst b) { if (!bursts.Contains(b)) bursts.Add(b); }
    internal void Remove(ParticleBurst b) => bursts.Remove(b);

    public void AddSystemLayerDrawer(ISystemLayerDrawer drawer)
    {
        if (systemLayer.Contains(drawer)) return;
        systemLayer.Add(drawer);
        systemLayer.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public bool RemoveSystemLayerDrawer(ISystemLayerDrawer drawer) => systemLayer.Remove(drawer);

    /// <summary>What the system layer draws this frame, bottom to top.</summary>
    public void CollectSystemLayer(List<OverlayCommand> into)
    {
        foreach (var d in systemLayer.ToArray()) d.Draw(engine, into);
    }

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera, else none.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
                if (c.SceneObject.Tag == Camera.MainCameraTag) return c;
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>The sun: the first enabled directional light, if any.</summary>
    public Light? Sun
    {
        get
        {
            foreach (var l in lights)
                if (l.type == LightType.Directional) return l;
            return null;
        }
    }

    /// <summary>Enabled cameras in ascending depth; cameras of equal depth keep the order they were enabled in.</summary>
    public IReadOnlyList<Camera> CamerasInDrawOrder()
    {
        drawOrder.Clear();
        drawOrder.AddRange(cameras);
        // Insertion sort: stable, and there are only a few cameras.
        for (var i = 1; i < drawOrder.Count; i++)
        {
            var c = drawOrder[i];
            var j = i - 1;
            while (j >= 0 && drawOrder[j].depth > c.depth)
            {
                drawOrder[j + 1] = drawOrder[j];
                j--;
            }
            drawOrder[j + 1] = c;
        }
        return drawOrder;
    }

    /// <summary>
    /// The point and spot lights that matter most for a camera: enabled, lit, and nearest to it first,
    /// at most <paramref name="max"/>.
    /// </summary>
    public void NearestLocalLights(Vector3 from, int max, List<Light> into)
    {
        into.Clear();
        foreach (var l in lights)
            if (l.type != LightType.Directional && l.intensity > 0f && l.range > 0f) into.Add(l);
        into.Sort((a, b) => Vector3.DistanceSquared(a.Transform.Position, from).CompareTo(Vector3.DistanceSquared(b.Transform.Position, from)));
        if (into.Count > max) into.RemoveRange(max, into.Count - max);
    }

    /// <summary>
    /// The factor that turns a distance seen through a camera of <paramref name="fieldOfView"/> degrees into the
    /// distance that looks the same size through the reference field of view: below 1 for a narrower camera
    /// (a 10-degree scope shows things about 6.6 times nearer, so its factor is about 0.15).
    /// </summary>
    public static float LodScale(float fieldOfView)
    {
        var fov = Math.Clamp(fieldOfView, 0.01f, 179f);
        return MathF.Tan(fov * 0.5f * MathX.Deg2Rad) / MathF.Tan(MeshLod.ReferenceFieldOfView * 0.5f * MathX.Deg2Rad);
    }

    /// <summary>
    /// How much sooner than designed the coarser versions of meshes take over: every level-of-detail distance is
    /// judged this many times as far (1..4; 1 draws as designed). A lower graphics preset raises it.
    /// </summary>
    public float LodBias
    {
        get => lodBias;
        set => lodBias = float.IsFinite(value) ? Math.Clamp(value, 1f, 4f) : 1f;
    }

    private float lodBias = 1f;

    /// <summary>
    /// How far (metres at the reference field of view) scenery marked <see cref="MeshRenderer.IsDetail"/> is drawn;
    /// infinite, the default, draws it at every distance. A lower graphics preset shortens it.
    /// </summary>
    public float DetailDistance
    {
        get => detailDistance;
        set => detailDistance = float.IsNaN(value) ? float.PositiveInfinity : Math.Max(0f, value);
    }

    private float detailDistance = float.PositiveInfinity;

    /// <summary>
    /// Where (metres at the reference field of view) a haze of the fog's colour begins to thicken over the scene's
    /// own fog, whole by twice as far (<see cref="RenderSettings.HazeRamp"/>), so the bare hills beyond a
    /// shortened <see cref="DetailDistance"/> fade out; infinite, the default, adds none. Like the detail distance,
    /// the scope sees it as far again as it magnifies (<see cref="FogStartSeenBy"/>).
    /// </summary>
    public float FogStart
    {
        get => fogStart;
        set => fogStart = float.IsNaN(value) ? float.PositiveInfinity : Math.Max(1f, value);
    }

    private float fogStart = float.PositiveInfinity;

    /// <summary>
    /// Whether point and spot lights light the world's surfaces (true, the default). A surface a lamp reaches is lit
    /// per fragment, the costliest of the world's shaders on a software rasteriser; the lowest graphics preset turns
    /// them off and leaves the sun and the sky's light.
    /// </summary>
    public bool LocalLights { get; set; } = true;

    /// <summary>The haze's start for <paramref name="camera"/>: <see cref="FogStart"/> over its <see cref="LodScale"/>; infinite without the scene's fog.</summary>
    public float FogStartSeenBy(Camera camera) => Settings.Fog ? fogStart / LodScale(camera.fieldOfView) : float.PositiveInfinity;

    /// <summary>
    /// A panel that covers the view while the game waits (the first level's help card) holds the cameras' picture:
    /// while its holder is alive and enabled, and nothing the cameras draw changed since the last frame
    /// (<see cref="StillSinceLastLook"/>), the renderer shows the cameras' last picture again instead of drawing the
    /// world anew, and the interface over it is put together again only when its draw items change. A new window
    /// size, render scale or level-of-detail bias takes a fresh picture. Setting it to null (or destroying or disabling the holder) lets the world be drawn
    /// every frame again.
    /// </summary>
    public Component? PictureHolder { get; set; }

    /// <summary>The cameras' picture is held this frame (see <see cref="PictureHolder"/>).</summary>
    public bool PictureHeld => PictureHolder is { IsActiveAndEnabled: true };

    private readonly StillWorld still = new();

    /// <summary>
    /// Whether what the cameras draw (meshes, materials, poses, cameras, lights, lines, sky and fog) is as it was
    /// at the last call, and remembers it as it is now; any live particle is a change. The renderer asks once a frame
    /// while the picture is held, and shows the held picture again only while nothing changed.
    /// </summary>
    public bool StillSinceLastLook() => still.Look(this);

    /// <summary>Forgets the last look: the next <see cref="StillSinceLastLook"/> reports a change.</summary>
    public void ForgetLook() => still.Forget();

    /// <summary>Lets go of the cameras' picture if <paramref name="holder"/> is the one holding it.</summary>
    public void ReleasePicture(Component holder)
    {
        if (ReferenceEquals(PictureHolder, holder)) PictureHolder = null;
    }

    /// <summary>Fills <paramref name="into"/> with what <paramref name="camera"/> draws this frame, in draw order.</summary>
    public void Collect(Camera camera, VisibleSet into)
    {
        into.Clear();
        var eye = camera.Transform.Position;
        var viewScale = LodScale(camera.fieldOfView);
        var lodScale = viewScale * lodBias;
        foreach (var r in renderers)
        {
            var mesh = r.Mesh;
            if (mesh is null || mesh.VertexCount == 0) continue;
            var layer = r.SceneObject.Layer;
            if (!camera.SeesLayer(layer)) continue;
            r.TryGetWorldSphere(out var centre, out var radius);
            var distance = Vector3.Distance(centre, eye);
            var layerLimit = camera.CullDistance(layer);
            if (layerLimit < camera.farClipPlane && distance > layerLimit) continue;
            if (!camera.MaySee(centre, radius, camera.farClipPlane)) continue;
            if (r.IsDetail && r.DistanceToBounds(eye) * viewScale > detailDistance) continue;
            var drawn = r.Lods.Count == 0 ? mesh : r.MeshAt(r.DistanceToBounds(eye) * lodScale)!;
            if (drawn.VertexCount == 0) continue;
            var item = new DrawItem(r, drawn, r.Material, r.WorldMatrix, distance);
            if (r.Material is { Transparent: true }) into.Transparent.Add(item);
            else into.Opaque.Add(item);
        }
        into.Opaque.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        into.Transparent.Sort(static (a, b) =>
        {
            var order = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
            return order != 0 ? order : b.Distance.CompareTo(a.Distance);
        });

        foreach (var l in lines)
        {
            var layer = l.SceneObject.Layer;
            if (!camera.SeesLayer(layer)) continue;
            into.Lines.Add(l);
        }
        foreach (var b in bursts)
        {
            if (b.AliveCount == 0 || !camera.SeesLayer(b.SceneObject.Layer)) continue;
            var distance = Vector3.Distance(b.Transform.Position, eye);
            if (distance > camera.CullDistance(b.SceneObject.Layer)) continue;
            into.Bursts.Add(b);
        }
    }
}
