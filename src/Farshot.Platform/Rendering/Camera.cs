using System.Numerics;

namespace Farshot.Platform;

/// <summary>What a camera does to the picture before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Clear to the sky gradient of <see cref="RenderSettings"/>.</summary>
    Sky,

    /// <summary>Clear to <see cref="Camera.backgroundColor"/>.</summary>
    SolidColor,

    /// <summary>Keep the picture, clear only depth: draws over what earlier cameras drew (the weapon view).</summary>
    DepthOnly,

    /// <summary>Clear nothing.</summary>
    Nothing,
}

/// <summary>
/// A perspective view from its object's position along its forward (+z) direction. Cameras draw in ascending
/// <see cref="depth"/>; each sees the layers in its <see cref="cullingMask"/>, up to <see cref="farClipPlane"/>
/// or a shorter per-layer distance. The point conversions are plain math on the engine's screen size, so they
/// work on the headless host too. Screen points are pixels from the bottom-left, y up, with z the distance in
/// front of the camera; viewport points are the same in 0..1.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";
    public const int LayerCount = 32;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.3f;
    public float farClipPlane = 3000f;

    /// <summary>Draw order: lower depths draw first, higher ones over them.</summary>
    public float depth;

    /// <summary>Bit n set: objects on layer n are drawn.</summary>
    public int cullingMask = -1;

    /// <summary>Per-layer draw distance; 0 keeps the far clip plane for that layer.</summary>
    public float[] layerCullDistances = new float[LayerCount];

    public CameraClearFlags clearFlags = CameraClearFlags.Sky;
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f);

    /// <summary>
    /// The part of the view that can be seen, in viewport units (0..1 from the bottom-left), when something
    /// drawn later covers the rest (a scope's black surround); null for the whole view. The projection stays that
    /// of the whole window: the camera only leaves out what would be covered, culling against the narrower
    /// frustum and drawing no pixel outside the area.
    /// </summary>
    public ViewportRect? VisibleArea { get; set; }

    protected internal override void OnEnabled() => Engine.RenderWorld.Add(this);
    protected internal override void OnDisabled() => Engine.RenderWorld.Remove(this);

    public int pixelWidth => Math.Max(1, Engine.Screen.Width);
    public int pixelHeight => Math.Max(1, Engine.Screen.Height);
    public float aspect => (float)pixelWidth / pixelHeight;

    /// <summary>True when this camera draws objects of <paramref name="layer"/>.</summary>
    public bool SeesLayer(int layer) => (uint)layer < LayerCount && (cullingMask & (1 << layer)) != 0;

    /// <summary>How far this camera draws objects of <paramref name="layer"/>.</summary>
    public float CullDistance(int layer)
    {
        var d = layerCullDistances is { } a && (uint)layer < (uint)a.Length ? a[layer] : 0f;
        return d > 0f ? MathF.Min(d, farClipPlane) : farClipPlane;
    }

    private float TanHalfFov => MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * 0.5f * MathX.Deg2Rad);

    /// <summary>Screen pixels (bottom-left origin, y up) and a distance in front of the camera to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z));

    /// <summary>Viewport point (0..1 from the bottom-left) and a distance in front of the camera to a world point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var t = TanHalfFov;
        var local = new Vector3((viewport.X * 2f - 1f) * t * aspect * viewport.Z, (viewport.Y * 2f - 1f) * t * viewport.Z, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>World point to screen pixels (bottom-left origin, y up); z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>World point to viewport coordinates (0..1 from the bottom-left); z is its distance in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var z = local.Z;
        if (MathF.Abs(z) < 1e-7f) return new Vector3(0.5f, 0.5f, z);
        var t = TanHalfFov;
        return new Vector3((local.X / (z * t * aspect) + 1f) * 0.5f, (local.Y / (z * t) + 1f) * 0.5f, z);
    }

    /// <summary>The ray from the near plane through a screen pixel (bottom-left origin, y up); z is ignored.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, 0f));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var origin = ViewportToWorldPoint(viewport with { Z = nearClipPlane });
        return new Ray(origin, origin - Transform.Position);
    }

    /// <summary>World to camera space (x right, y up, z forward), ignoring the object's scale.</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>
    /// True when a sphere may show in this camera's view (inside the frustum up to <paramref name="limit"/>,
    /// which is the far plane or a shorter layer distance).
    /// </summary>
    public bool MaySee(Vector3 centre, float radius, float limit)
    {
        var local = Vector3.Transform(centre - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        if (local.Z + radius < nearClipPlane || local.Z - radius > limit) return false;
        var ty = TanHalfFov;
        var tx = ty * aspect;
        // Side planes through the eye at x = k z and y = k z, k from the visible area's edges (±tx, ±ty for the
        // whole view), outward normals normalised.
        float left = -tx, right = tx, bottom = -ty, top = ty;
        if (VisibleArea is { } a)
        {
            left = (a.X * 2f - 1f) * tx;
            right = ((a.X + a.Width) * 2f - 1f) * tx;
            bottom = (a.Y * 2f - 1f) * ty;
            top = ((a.Y + a.Height) * 2f - 1f) * ty;
        }
        if ((local.X - right * local.Z) / MathF.Sqrt(1f + right * right) > radius) return false;
        if ((left * local.Z - local.X) / MathF.Sqrt(1f + left * left) > radius) return false;
        if ((local.Y - top * local.Z) / MathF.Sqrt(1f + top * top) > radius) return false;
        if ((bottom * local.Z - local.Y) / MathF.Sqrt(1f + bottom * bottom) > radius) return false;
        return true;
    }
}

/// <summary>A rectangle in viewport units: 0..1 from the bottom-left corner of the window, y up.</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    /// <summary>A square of <paramref name="heightShare"/> of the window's height, centred, on a window of <paramref name="aspect"/> (width over height).</summary>
    public static ViewportRect CentredSquare(float heightShare, float aspect)
    {
        var w = heightShare / Math.Max(aspect, 1e-6f);
        return new ViewportRect(0.5f - w * 0.5f, 0.5f - heightShare * 0.5f, w, heightShare);
    }
}
