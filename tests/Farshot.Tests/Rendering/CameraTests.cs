/*
 * Checks the camera's screen, viewport and ray conversions, its sphere culling and its layer rules
 * against numbers worked by hand, and against Raylib's projection of the z-mirrored world. Each
 * test gets a fresh engine and camera from MakeCamera, so a changed mask or distance stays within
 * its test. Pixels count from the bottom-left here, and the z of a screen point is depth along the
 * camera's forward axis. Points are compared through Near or within a margin, because the
 * conversions round.
 */
using System.Numerics;
using Farshot.Platform;
using Farshot.Rendering;

namespace Farshot.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The screen size goes in before the camera is made, since the width-to-height ratio shapes
    /// every sideways result. Angles are degrees: x is pitch, y is yaw, z is roll.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f, int width = 1280, int height = 720)
    {
        var engine = new Engine(new EngineOptions { RethrowComponentExceptions = true });
        engine.Screen.Width = width;
        engine.Screen.Height = height;
        var o = engine.CreateObject("Camera");
        o.Transform.SetPositionAndRotation(position, MathX.Euler(euler));
        return o.AddComponent<Camera>(c => c.fieldOfView = fov);
    }

    /// <summary>
    /// The tolerance bounds the length of the whole difference, so errors in x, y and z add up
    /// against one limit.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_screen_centre_at_depth_0_is_the_camera_itself_and_at_depth_d_lies_d_ahead()
    {
        var cam = MakeCamera(new Vector3(1, 2, 3), new Vector3(10, 30, 0));
        Near(new Vector3(1, 2, 3), cam.ScreenToWorldPoint(new Vector3(640, 360, 0)));
        // The tolerance is ten times wider because rounding grows with the depth of the point.
        Near(new Vector3(1, 2, 3) + cam.Transform.Forward * 50f, cam.ScreenToWorldPoint(new Vector3(640, 360, 50)), 1e-2f);
    }

    [Fact]
    public void The_top_right_corner_is_up_and_right_by_the_field_of_view()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, fov: 90f, width: 1600, height: 800);
        // tan(45°) = 1: at depth 10 the top edge is 10 up; the window is twice as wide as high.
        Near(new Vector3(20, 10, 10), cam.ScreenToWorldPoint(new Vector3(1600, 800, 10)));
        // Viewport (0, 0) is the bottom-left corner, so the result is the opposite of the
        // top-right one at the same depth.
        Near(new Vector3(-20, -10, 10), cam.ViewportToWorldPoint(new Vector3(0, 0, 10)));
    }

    /// <summary>
    /// Yaw 90 turns forward to +x and right to -z, so (10, 0, -3) is 10 ahead and 3 to the right.
    /// Pitch 20 looks down: the view's centre line is at y = -3.64 when z = 10, so y = -2 shows
    /// above it. Roll 90 turns the camera's right to +y, so a point above lands in the right half.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 3f, 0f, 10f, true, false)]
    [InlineData(0f, 0f, 0f, -3f, 0f, 10f, false, false)]
    [InlineData(0f, 0f, 0f, 0f, 3f, 10f, false, true)]
    [InlineData(0f, 90f, 0f, 10f, 0f, -3f, true, false)]
    [InlineData(20f, 0f, 0f, 0f, -2f, 10f, false, true)]
    [InlineData(0f, 0f, 90f, 0f, 3f, 10f, true, false)]
    public void World_points_land_where_a_left_handed_camera_sees_them(
        float pitch, float yaw, float roll, float x, float y, float z, bool rightHalf, bool upperHalf)
    {
        var cam = MakeCamera(Vector3.Zero, new Vector3(pitch, yaw, roll));
        var s = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.True(s.Z > 0, "the point is in front");
        // Several rows lie exactly on a centre line (640 or 360) and expect false, so the half
        // pixel keeps rounding from tipping them over.
        Assert.Equal(rightHalf, s.X > 640.5f);
        Assert.Equal(upperHalf, s.Y > 360.5f);
    }

    [Theory]
    [InlineData(100f, 600f, 5f)]
    [InlineData(1279f, 1f, 250f)]
    [InlineData(640f, 360f, 1900f)]
    public void Screen_to_world_and_back_returns_the_same_pixel_and_depth(float px, float py, float depth)
    {
        var cam = MakeCamera(new Vector3(-4, 7, 30), new Vector3(-12, 215, 8), fov: 37f);
        var world = cam.ScreenToWorldPoint(new Vector3(px, py, depth));
        var back = cam.WorldToScreenPoint(world);
        // One limit covers both the pixel error and the depth error, even at depth 1900.
        Near(new Vector3(px, py, depth), back, 0.05f);
    }

    [Fact]
    public void A_screen_ray_starts_on_the_near_plane_and_passes_through_the_pixel()
    {
        var cam = MakeCamera(new Vector3(0, 1, 0), new Vector3(5, 20, 0));
        var ray = cam.ScreenPointToRay(new Vector2(900, 200));
        // The offset is projected on forward because an off-centre ray starts more than 0.3 from
        // the camera itself; only its depth equals the near distance.
        Assert.Equal(0.3f, Vector3.Dot(ray.Origin - cam.Transform.Position, cam.Transform.Forward), 3);
        var far = cam.ScreenToWorldPoint(new Vector3(900, 200, 100));
        // For two unit vectors the cross product's length is the sine of the angle between them,
        // so near 0 means they lie on one line.
        Assert.True(Vector3.Cross(ray.Direction, Vector3.Normalize(far - ray.Origin)).Length() < 1e-3f, "the ray misses the pixel's far point");
        Assert.Equal(1f, ray.Direction.Length(), 4);
    }

    /// <summary>
    /// The renderer hands Raylib a z-mirrored camera; Raylib's own projection of the mirrored point must agree
    /// with ours, so what the game aims at is what the window shows.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 60f)]
    [InlineData(15f, -70f, 0f, 45f)]
    [InlineData(-30f, 160f, 0f, 20f)]
    public void Raylib_projects_the_mirrored_world_where_our_camera_math_does(float pitch, float yaw, float roll, float fov)
    {
        var cam = MakeCamera(new Vector3(3, 2, -5), new Vector3(pitch, yaw, roll), fov);
        var raylibCamera = ZMirror.Camera(cam.Transform.Position, cam.Transform.Rotation, fov);
        foreach (var (px, py) in new[] { (640f, 360f), (100f, 80f), (1200f, 650f) })
        {
            var world = cam.ScreenToWorldPoint(new Vector3(px, py, 40f));
            var raylib = ZMirror.WorldToScreen(world, raylibCamera, 1280, 720);
            // Raylib's pixels are from the top-left, ours from the bottom-left.
            Assert.InRange(raylib.X, px - 0.5f, px + 0.5f);
            Assert.InRange(720f - raylib.Y, py - 0.5f, py + 0.5f);

            // The pixel is flipped to count from the top before it goes in. The ray that comes
            // back is compared with ours as it is, so ZMirror must already have turned it back
            // into the game's space.
            var ray = ZMirror.ScreenToWorldRay(new Vector2(px, 720f - py), raylibCamera, 1280, 720);
            var ours = cam.ScreenPointToRay(new Vector3(px, py, 0f));
            // A dot product of 0.99999 between unit vectors allows about a quarter of a degree.
            Assert.True(Vector3.Dot(ray.Direction, ours.Direction) > 0.99999f, $"ray {ray.Direction} against {ours.Direction}");
        }
    }

    /// <summary>
    /// With a 60° view the top edge at z = 10 is 5.77 up and the right edge 10.26 across. The
    /// sphere at x = 11 is about 0.51 from the side plane, so radius 1 touches it; the one at y = 7
    /// is 1.06 from the top plane, so radius 0.5 does not. In depth, 0.1 + 0.1 falls short of the
    /// near plane at 0.3, and 3040 - 50 comes within the far plane at 3000.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -10f, 0.5f, false)]
    [InlineData(0f, 0f, 0.1f, 0.1f, false)]
    [InlineData(0f, 0f, 0.1f, 0.5f, true)]
    [InlineData(40f, 0f, 10f, 0.5f, false)]
    [InlineData(11f, 0f, 10f, 1f, true)]
    [InlineData(0f, 7f, 10f, 0.5f, false)]
    [InlineData(0f, 0f, 3100f, 50f, false)]
    [InlineData(0f, 0f, 3040f, 50f, true)]
    public void Spheres_outside_the_view_are_culled_and_those_touching_it_are_kept(float x, float y, float z, float radius, bool seen)
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Equal(seen, cam.MaySee(new Vector3(x, y, z), radius, cam.farClipPlane));
    }

    [Fact]
    public void Layers_are_seen_through_the_mask_and_drawn_up_to_their_own_distance()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // This mask has every bit set but bit 8, so layer 8 alone is hidden.
        cam.cullingMask = ~(1 << 8);
        cam.layerCullDistances[10] = 15f;
        Assert.True(cam.SeesLayer(0));
        Assert.False(cam.SeesLayer(8));
        Assert.Equal(15f, cam.CullDistance(10));
        // A layer whose entry was left alone falls back to the far plane.
        Assert.Equal(3000f, cam.CullDistance(0));
        // Layer 10 lies past the end of a four-entry array; that must also give the far plane and
        // not an index error.
        cam.layerCullDistances = new float[4];
        Assert.Equal(3000f, cam.CullDistance(10));
    }
}
