using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// What the bullet camera does at each stage of one shot. The bullet calls the five operations; a derived preset
/// does its own camera work first and then calls the base, which records the stage on the camera.
/// </summary>
public class Oru_ActionPreset : Component
{
    /// <summary>The scene's bullet camera; set when that camera starts. Every handler does nothing without it.</summary>
    public Oru_ActionCamera? ActionCam;

    /// <summary>Called by the bullet camera when it starts.</summary>
    public virtual void Initialize(Oru_ActionCamera camera) => ActionCam = camera;

    /// <summary>A bullet has just been made (it is not aimed yet).</summary>
    public virtual void Shoot(SceneObject bullet)
    {
    }

    /// <summary>A target lies ahead of a bullet that has just started.</summary>
    public virtual void FirstDetected(Oru_Bullet bullet, Oru_BulletHiter target, Vector3 point) => RecordDetection(target);

    /// <summary>A target has come within the bullet's in-flight look-ahead.</summary>
    public virtual void TargetDetected(Oru_Bullet bullet, Oru_BulletHiter target, Vector3 point) => RecordDetection(target);

    /// <summary>The bullet has hit a receiver in flight.</summary>
    public virtual void TargetHited(Oru_Bullet bullet, Oru_BulletHiter target, Vector3 point)
    {
        if (ActionCam is null) return;
        ActionCam.HitTarget = true;
        ActionCam.PositionHit = point;
    }

    /// <summary>
    /// The bullet has decided to stop. After a reported hit the camera plays on until its action time runs out;
    /// otherwise (a miss, or plain ground) the action ends now and the clock heads back to normal.
    /// </summary>
    public virtual void OnBulletDestroy()
    {
        if (ActionCam is null || ActionCam.HitTarget) return;
        ActionCam.ClearTarget();
        ActionCam.timeScaleTarget = 1f;
        ActionCam.timeSetByASK = true;
    }

    private void RecordDetection(Oru_BulletHiter target)
    {
        if (ActionCam is null) return;
        ActionCam.Detected = true;
        ActionCam.ObjectLookAtRoot = target.RootObject;
    }
}
