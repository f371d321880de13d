using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// Rides behind the bullet: takes the view as soon as a target is found ahead, follows close behind it in slow
/// motion, swings to the other side and slows almost to a stop as the target comes near, and at the hit stops
/// where it is and watches the break.
/// </summary>
public sealed class AP_BulletFollowPreset : Oru_ActionPreset
{
    public float ZoomMulti = 1f;

    /// <summary>Its <see cref="FirstDetected"/> has placed the camera for the current bullet.</summary>
    public bool detected;

    public override void Shoot(SceneObject bullet)
    {
        if (ActionCam is not { } cam) return;
        detected = false;
        cam.FOVTarget = 20f;
        cam.InAction = false;
        cam.ObjectLookAt = bullet;
        cam.SetPosition(bullet.Transform.Position, false);
        base.Shoot(bullet);
    }

    public override void FirstDetected(Oru_Bullet bullet, Oru_BulletHiter target, Vector3 point)
    {
        if (ActionCam is not { } cam) return;
        if (!cam.InAction)
        {
            cam.ObjectLookAt = bullet.SceneObject;
            cam.Follow = true;
            cam.ActionBullet(10f);
            cam.SlowmotionNow(0.5f, 3f);
            cam.LengthMult = 0.2f;
            cam.SetPosition(BesideBehind(bullet), cam.Detected);
            cam.CameraOffset = new Vector3(-1f, 0f, 0f);
            detected = true;
        }
        base.FirstDetected(bullet, target, point);
    }

    public override void TargetDetected(Oru_Bullet bullet, Oru_BulletHiter target, Vector3 point)
    {
        if (ActionCam is not { } cam) return;
        if (!cam.HitTarget)
        {
            cam.Follow = true;
            cam.ActionBullet(10f);
            cam.Slowmotion(0.015f, 10f);
            cam.LengthMult = 0.2f;
            cam.SetPosition(BesideBehind(bullet), cam.Detected);
            cam.CameraOffset = new Vector3(1f, 0f, 0f);
        }
        base.TargetDetected(bullet, target, point);
    }

    public override void TargetHited(Oru_Bullet bullet, Oru_BulletHiter target, Vector3 point)
    {
        if (ActionCam is not { } cam) return;
        if (detected)
        {
            cam.ActionBullet(2f);
            cam.ObjectLookAt = null;
            cam.SlowmotionNow(0.1f, 1.6f);
            cam.Follow = false;
            cam.SetPosition(cam.Transform.Position, cam.Detected);
            cam.ResetFOV();
        }
        else
        {
            cam.FOVTarget = 20f;
            cam.ActionBullet(2f);
            cam.ObjectLookAt = null;
            cam.SlowmotionNow(0.1f, 1.6f);
            cam.Follow = false;
            cam.SetPosition(point - bullet.Transform.Forward * 5f * ZoomMulti, false);
            cam.lookAtPosition = point;
        }
        base.TargetHited(bullet, target, point);
    }

    private Vector3 BesideBehind(Oru_Bullet bullet)
    {
        var t = bullet.Transform;
        return t.Position + t.Right * ZoomMulti - t.Forward * ZoomMulti;
    }
}
