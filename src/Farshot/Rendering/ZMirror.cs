using System.Numerics;
using Raylib_cs;

namespace Farshot.Rendering;

/// <summary>
/// Our world is left-handed (+z forward); OpenGL is right-handed. Handing OpenGL the world mirrored in z
/// (x, y, -z), with a camera that is mirrored the same way, gives the picture a left-handed camera sees:
/// +x on the right of a camera that looks along +z. The renderer mirrors with a scale after
/// <c>BeginMode3D</c>; these helpers mirror the camera and the points for Raylib's own projection functions.
/// </summary>
internal static class ZMirror
{
    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>Mirroring is its own inverse.</summary>
    public static Vector3 FromGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>The Raylib camera for a view from <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Camera3D Camera(Vector3 position, Quaternion rotation, float fieldOfView)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return new Camera3D(ToGl(position), ToGl(position + forward), ToGl(up), fieldOfView, CameraProjection.Perspective);
    }

    /// <summary>World point to window pixels (top-left origin, y down), through Raylib's projection.</summary>
    public static Vector2 WorldToScreen(Vector3 world, Camera3D mirrored, int width, int height) =>
        Raylib.GetWorldToScreenEx(ToGl(world), mirrored, width, height);

    /// <summary>The world ray through window pixels (top-left origin, y down), through Raylib's projection.</summary>
    public static Farshot.Platform.Ray ScreenToWorldRay(Vector2 pixels, Camera3D mirrored, int width, int height)
    {
        var r = Raylib.GetScreenToWorldRayEx(pixels, mirrored, width, height);
        return new Farshot.Platform.Ray(FromGl(r.Position), FromGl(r.Direction));
    }
}
