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

    // ----- utilities for presets that place the camera on the ground -----

    /// <summary>
    /// Where a ray straight down from <paramref name="position"/> meets the ground, when the scene has a terrain
    /// and the ray hits something; otherwise a record whose point is <paramref name="position"/> itself.
    /// </summary>
    public RaycastHit PositionOnTerrain(Vector3 position)
    {
        if (Terrain.Active(Engine) is not { } terrain) return RaycastHit.At(position);
        if (Engine.Physics.Raycast(position, -Vector3.UnitY, out var hit, float.PositiveInfinity, Layers.DefaultRaycastLayers))
            return hit;
        // A ray exactly on a shared edge of the terrain mesh can slip through; the height field still knows the ground.
        var ground = terrain.WorldHeight(position);
        if (terrain.Covers(position) && ground <= position.Y)
            return RaycastHit.At(new Vector3(position.X, ground, position.Z), Vector3.UnitY, position.Y - ground);
        return RaycastHit.At(position);
    }

    /// <summary>
    /// <paramref name="position"/>, lifted to 1 unit above the ground when the ground under it (looked for from
    /// 100 units higher) is above it: a camera placed there is never under the hill.
    /// </summary>
    public Vector3 TerrainFloor(Vector3 position)
    {
        var floor = PositionOnTerrain(position + new Vector3(0f, 100f, 0f)).point;
        return floor.Y > position.Y ? new Vector3(position.X, floor.Y + 1f, position.Z) : position;
    }

    /// <summary>A random point within <paramref name="size"/> of <paramref name="position"/> across x and z.</summary>
    public Vector3 GetRandomArea(Vector3 position, float size) =>
        position + new Vector3(Random.Range(-size, size), 0f, Random.Range(-size, size));

    private void RecordDetection(Oru_BulletHiter target)
    {
        if (ActionCam is null) return;
        ActionCam.Detected = true;
        ActionCam.ObjectLookAtRoot = target.RootObject;
    }
}
