using System.Numerics;

namespace Farshot.Platform;

/// <summary>
/// What the cameras would draw, as of the last look: every renderer's mesh, material and pose, the cameras', the
/// lights', the lines' and the sky's settings. A held picture is shown again only while the next look finds all
/// of it as it was; any particle still alive counts as a change. Poses are compared within
/// <see cref="PoseTolerance"/> of the state kept at the last change, so a pose settling by fractions of a
/// millimetre (a standing character's last approach to the ground) does not keep the picture from being held, and
/// what is shown is never further than that from the world as it is.
/// </summary>
internal sealed class StillWorld
{
    private readonly record struct RendererState(MeshRenderer Renderer, Mesh? Mesh, int MeshVersion, Material? Material, MaterialState Look, Matrix4x4 World);

    private readonly record struct MaterialState(Color Color, Texture? Texture, int TextureVersion, Vector2 Scale, Vector2 Offset, bool Transparent, bool Unlit, float Specular, float Shininess, bool DoubleSided, bool Fog);

    private readonly record struct CameraState(Camera Camera, Vector3 Position, Quaternion Rotation, float FieldOfView, float Near, float Far, int Mask, float Depth, CameraClearFlags Clear, Color Background, ViewportRect? Area);

    private readonly record struct LightState(Light Light, LightType Type, Color Color, float Intensity, float Range, float SpotAngle, Vector3 Position, Quaternion Rotation);

    private readonly record struct LineState(LineDrawer Line, Vector3 From, Vector3 To, Color Color, float Width, int Layer);

    private readonly record struct SkyState(Color Top, Color Horizon, Color Ground, Color AmbientSky, Color AmbientGround, bool Fog, Color FogColor, float FogDensity, float LodBias, float DetailDistance, float FogStart, bool LocalLights);

    /// <summary>How far (metres, and matrix or quaternion components) a pose may be from the kept one and count as still: well under a pixel at any distance a camera shows.</summary>
    public const float PoseTolerance = 5e-5f;

    private readonly List<RendererState> renderers = [];
    private readonly List<CameraState> cameras = [];
    private readonly List<LightState> lights = [];
    private readonly List<LineState> lines = [];
    private SkyState sky;
    private bool taken;

    /// <summary>Takes the world's state now; true if it is the same as at the last look.</summary>
    public bool Look(RenderWorld world)
    {
        var same = taken;
        same &= Sync(renderers, world.Renderers, Of, static (a, b) => a with { World = b.World } == b && Near(a.World, b.World));
        same &= Sync(cameras, world.Cameras, Of,
            static (a, b) => a with { Position = b.Position, Rotation = b.Rotation } == b && Near(a.Position, b.Position) && Near(a.Rotation, b.Rotation));
        same &= Sync(lights, world.Lights, Of,
            static (a, b) => a with { Position = b.Position, Rotation = b.Rotation } == b && Near(a.Position, b.Position) && Near(a.Rotation, b.Rotation));
        same &= Sync(lines, world.Lines, Of, static (a, b) => a with { From = b.From, To = b.To } == b && Near(a.From, b.From) && Near(a.To, b.To));
        var s = world.Settings;
        var now = new SkyState(s.SkyTopColor, s.SkyHorizonColor, s.SkyGroundColor, s.AmbientSkyColor, s.AmbientGroundColor, s.Fog, s.FogColor, s.FogDensity, world.LodBias, world.DetailDistance, world.FogStart, world.LocalLights);
        same &= now == sky;
        sky = now;
        foreach (var b in world.Bursts)
            if (b.AliveCount > 0) same = false;
        taken = true;
        return same;
    }

    /// <summary>Forgets the last look, so the next one reports a change.</summary>
    public void Forget() => taken = false;

    private static bool Sync<TItem, TState>(List<TState> kept, IReadOnlyList<TItem> items, Func<TItem, TState> state, Func<TState, TState, bool> alike)
        where TState : struct
    {
        var same = kept.Count == items.Count;
        if (!same)
        {
            kept.Clear();
            foreach (var item in items) kept.Add(state(item));
            return false;
        }
        for (var i = 0; i < items.Count; i++)
        {
            var now = state(items[i]);
            if (!alike(now, kept[i]))
            {
                same = false;
                kept[i] = now;
            }
        }
        return same;
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) <= PoseTolerance;

    private static bool Near(Vector3 a, Vector3 b) => Near(a.X, b.X) && Near(a.Y, b.Y) && Near(a.Z, b.Z);

    private static bool Near(Quaternion a, Quaternion b) => Near(a.X, b.X) && Near(a.Y, b.Y) && Near(a.Z, b.Z) && Near(a.W, b.W);

    private static bool Near(Matrix4x4 a, Matrix4x4 b) =>
        Near(a.M11, b.M11) && Near(a.M12, b.M12) && Near(a.M13, b.M13) && Near(a.M14, b.M14)
        && Near(a.M21, b.M21) && Near(a.M22, b.M22) && Near(a.M23, b.M23) && Near(a.M24, b.M24)
        && Near(a.M31, b.M31) && Near(a.M32, b.M32) && Near(a.M33, b.M33) && Near(a.M34, b.M34)
        && Near(a.M41, b.M41) && Near(a.M42, b.M42) && Near(a.M43, b.M43) && Near(a.M44, b.M44);

    private static RendererState Of(MeshRenderer r)
    {
        var m = r.Material;
        var look = m is null ? default : new MaterialState(m.Color, m.Texture, m.Texture?.Version ?? 0, m.TextureScale, m.TextureOffset,
            m.Transparent, m.Unlit, m.Specular, m.Shininess, m.DoubleSided, m.Fog);
        return new RendererState(r, r.Mesh, r.Mesh?.Version ?? 0, m, look, r.WorldMatrix);
    }

    private static CameraState Of(Camera c) => new(c, c.Transform.Position, c.Transform.Rotation, c.fieldOfView, c.nearClipPlane, c.farClipPlane,
        c.cullingMask, c.depth, c.clearFlags, c.backgroundColor, c.VisibleArea);

    private static LightState Of(Light l) => new(l, l.type, l.color, l.intensity, l.range, l.spotAngle, l.Transform.Position, l.Transform.Rotation);

    private static LineState Of(LineDrawer l)
    {
        var (from, to) = l.WorldPoints;
        return new LineState(l, from, to, l.Color, l.Width, l.SceneObject.Layer);
    }
}
