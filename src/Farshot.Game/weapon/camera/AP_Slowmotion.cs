using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// Slow motion without a cut: the player's own view stays, the clock slows to a tenth for a real second as the
/// shot leaves toward a target, and a hit ends any action a camera still runs.
/// </summary>
public sealed class AP_Slowmotion : Oru_ActionPreset
{
    public float ZoomMulti = 1f;

    public override void Shoot(SceneObject bullet)
    {
        if (ActionCam is not { } cam) return;
        cam.ObjectLookAt = null;
        cam.InAction = false;
        cam.Follow = false;
        cam.FOVTarget = 20f;
        base.Shoot(bullet);
    }

    public override void FirstDetected(Oru_Bullet bullet, Oru_BulletHiter target, Vector3 point)
    {
        if (ActionCam is not { } cam) return;
        if (!cam.InAction)
        {
            cam.Follow = true;
            var t = bullet.Transform;
            cam.SetPosition(t.Position + t.Right * ZoomMulti - t.Forward * 2f * ZoomMulti, false);
            cam.Slowmotion(0.1f, 1f);
        }
        base.FirstDetected(bullet, target, point);
    }

    public override void TargetHited(Oru_Bullet bullet, Oru_BulletHiter target, Vector3 point)
    {
        if (ActionCam is not { } cam) return;
        cam.ClearTarget();
        cam.ResetFOV();
        base.TargetHited(bullet, target, point);
    }
}
