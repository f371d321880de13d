/*
 * Fixes the conventions of the rotation helpers in MathX and of Transform: which way angles turn,
 * the order of the Euler axes, and how poses combine through parents. The tests apply a rotation
 * or pose to simple vectors and compare the result, through Near or an angle tolerance, with
 * values worked out by hand.
 */
using System.Numerics;
using Farshot.Platform;

namespace Farshot.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Yaw_and_pitch_follow_the_left_handed_convention()
    {
        // Yaw of 90 turns forward (+z) to +x, and pitch of 90 on the next line turns it down to
        // -y.
        Near(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitZ, MathX.Euler(0, 90, 0)));
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, MathX.Euler(90, 0, 0)));
        // A rotation about -x raises the view.
        Assert.True(Vector3.Transform(Vector3.UnitZ, MathX.AngleAxis(10, -Vector3.UnitX)).Y > 0);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 0, 0)]
    [InlineData(45, 270, 10)]
    [InlineData(0, 0, 359)]
    [InlineData(-30, -90, 0)]
    [InlineData(300, 120, 200)]
    public void Euler_round_trips_into_0_360(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var e = MathX.ToEuler(q);
        foreach (var a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 360f - 1e-6f);
        var back = MathX.Euler(e);
        // Compares rotations rather than angles, since the angles may come back in another form:
        // -30 can return as 330.
        Assert.True(MathX.Angle(q, back) < 0.05f, $"{e} does not give back the rotation");
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        var q = MathX.Euler(30, 40, 50);
        // A System.Numerics quaternion product applies its right-hand factor first, so this reads
        // z, then x, then y.
        var expected = MathX.AngleAxis(40, Vector3.UnitY) * MathX.AngleAxis(30, Vector3.UnitX) * MathX.AngleAxis(50, Vector3.UnitZ);
        Assert.True(MathX.Angle(q, expected) < 0.01f);
    }

    [Fact]
    public void Look_rotation_points_forward_and_keeps_up()
    {
        // The input has length √2, so the helper must cope with a direction that is not
        // normalised.
        var q = MathX.LookRotation(new Vector3(1, 0, 1));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        Near(Vector3.Normalize(new Vector3(1, 0, -1)), Vector3.Transform(Vector3.UnitX, q));
    }

    [Fact]
    public void Child_pose_follows_parent_and_reparenting_keeps_world_pose()
    {
        var e = new Engine();
        var parent = e.CreateObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathX.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = e.CreateObject("c", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The local offset (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw to (2, 0, 0), then
        // moved by the parent's (10, 0, 0) to give (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
        Near(new Vector3(12, 0, 0), parent.Transform.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));

        var other = e.CreateObject("o");
        other.Transform.Position = new Vector3(0, 5, 0);
        child.Transform.SetParent(other.Transform);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
        // The new parent has no rotation or scale, so the local position is the plain difference
        // (12, 0, 0) - (0, 5, 0).
        Near(new Vector3(12, -5, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Rotate_in_self_and_world_space_differ_under_a_tilt()
    {
        var e = new Engine();
        var a = e.CreateObject("a");
        var b = e.CreateObject("b");
        a.Transform.Rotation = b.Transform.Rotation = MathX.Euler(0, 0, 90);
        a.Transform.Rotate(new Vector3(0, 90, 0), Space.Self);
        b.Transform.Rotate(new Vector3(0, 90, 0), Space.World);
        Near(new Vector3(1, 0, 0), b.Transform.Forward);
        // The roll of 90 points the object's own y axis along world -x. Turning 90 about that axis
        // lifts forward to +y, while turning about the world's y axis sends it to +x.
        Near(new Vector3(0, 1, 0), a.Transform.Forward);
    }
}
