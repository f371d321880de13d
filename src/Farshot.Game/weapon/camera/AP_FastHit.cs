using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// A quick cut to the target: a touch of slow motion as the shot leaves, then, when the target comes near, the
/// view jumps to a point behind it along the camera's line and watches it in a brief slow motion.
/// </summary>
public sealed class AP_FastHit : Oru_ActionPreset
{
    public float ZoomMulti = 1f;

    public override void Shoot(SceneObject bullet)
    {
        if (ActionCam is not { } cam) return;
        StartAtBullet(cam, bullet);
        base.Shoot(bullet);
    }

    public override void FirstDetected(Oru_Bullet bullet, Oru_BulletHiter target, Vector3 point)
    {
        if (ActionCam is not { } cam) return;
        SlowStart(cam);
        base.FirstDetected(bullet, target, point);
    }

    public override void TargetDetected(Oru_Bullet bullet, Oru_BulletHiter target, Vector3 point)
    {
        if (ActionCam is not { } cam) return;
        cam.ObjectLookAt = target.SceneObject;
        cam.Follow = false;
        cam.Slowmotion(0.2f, 0.2f);
        cam.SetPositionDistance(target.Transform.Position, false);
        cam.ActionBullet(2f);
        Log.Info(">>>" + cam.ObjectLookAt);
        base.TargetDetected(bullet, target, point);
    }

    public override void TargetHited(Oru_Bullet bullet, Oru_BulletHiter target, Vector3 point)
    {
        if (ActionCam is not { } cam) return;
        if (!cam.Detected) cam.SetPositionDistance(target.Transform.Position, false);
        cam.ResetFOV();
        cam.Follow = false;
        cam.ObjectLookAt = null;
        base.TargetHited(bullet, target, point);
    }

    /// <summary>The opening of the cut presets: zoomed in, waiting where the bullet starts.</summary>
    internal static void StartAtBullet(Oru_ActionCamera cam, SceneObject bullet)
    {
        cam.FOVTarget = 20f;
        cam.SetPosition(bullet.Transform.Position, false);
    }

    /// <summary>Half speed for a moment as the shot leaves, unless the camera already has the view.</summary>
    internal static void SlowStart(Oru_ActionCamera cam)
    {
        if (!cam.InAction) cam.Slowmotion(0.5f, 0.3f);
    }
}
