using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// Waits at the target: when the target comes near, the view cuts to a point behind the hit point along the
/// camera's line, the clock drops almost to a stop and the camera zooms in a little to watch the bullet arrive.
/// </summary>
public class AP_HitSlowPreset : Oru_ActionPreset
{
    public float ZoomMulti = 1f;

    /// <summary>The time scale of the hit itself.</summary>
    protected virtual float HitTimeScale => 0.03f;

    /// <summary>Real seconds the hit's slow motion lasts.</summary>
    protected virtual float HitSlowSeconds => 2f;

    public override void Shoot(SceneObject bullet)
    {
        if (ActionCam is not { } cam) return;
        AP_FastHit.StartAtBullet(cam, bullet);
        base.Shoot(bullet);
    }

    public override void FirstDetected(Oru_Bullet bullet, Oru_BulletHiter target, Vector3 point)
    {
        if (ActionCam is not { } cam) return;
        AP_FastHit.SlowStart(cam);
        base.FirstDetected(bullet, target, point);
    }

    public override void TargetDetected(Oru_Bullet bullet, Oru_BulletHiter target, Vector3 point)
    {
        if (ActionCam is not { } cam) return;
        cam.lookAtPosition = point;
        cam.Follow = false;
        cam.SlowmotionNow(0.02f, 3f);
        cam.SetPositionDistance(point, false);
        cam.ActionBullet(3f);
        cam.SetFOV(35f, true);
        base.TargetDetected(bullet, target, point);
    }

    public override void TargetHited(Oru_Bullet bullet, Oru_BulletHiter target, Vector3 point)
    {
        if (ActionCam is not { } cam) return;
        if (!cam.Detected) cam.SetPositionDistance(point, false);
        cam.ActionBullet(3f);
        cam.SlowmotionNow(HitTimeScale, HitSlowSeconds);
        cam.Follow = false;
        cam.ObjectLookAt = null;
        base.TargetHited(bullet, target, point);
    }
}
