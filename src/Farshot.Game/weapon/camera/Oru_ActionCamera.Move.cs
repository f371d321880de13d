using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

public sealed partial class Oru_ActionCamera
{
    // Reused by the wall test so a camera in action allocates nothing per step.
    private readonly List<RaycastHit> wallHits = [];

    /// <summary>
    /// One physics step: move (or stay in front of the wall the last test found), zoom, turn to the look point,
    /// follow, then test for walls and the floor. Physics steps shrink with the slow-motion clock, so the camera
    /// moves as smoothly in slow motion as at full speed.
    /// </summary>
    protected override void OnPhysicsStep() => MoveStep();

    internal void MoveStep()
    {
        if (onWallCollision)
        {
            var position = lookAtPosition - Transform.Forward * lengthCast;
            Transform.Position = position;
            cameraPosition = position;
        }
        else
        {
            Transform.Position = Vector3.Lerp(Transform.Position, cameraPosition, MathX.Clamp01(Damping));
        }

        if (MainCamera is not null)
            MainCamera.fieldOfView += (FOVTarget - MainCamera.fieldOfView) * MathF.Min(1f, Time.TimeScale * 0.5f);

        var look = lookAtPosition + LookAtOffset;
        if ((look - Transform.Position).LengthSquared() > 1e-10f) Transform.LookAt(look);
        if (ObjectLookAt is { IsDestroyed: false } looked) lookAtPosition = looked.Transform.Position;

        if (Follow) cameraPosition = lookAtPosition - FollowDirection() * lengthCast + CameraOffset;
        lengthCast = Length * LengthMult;

        WallTest();
    }

    /// <summary>
    /// The line the camera keeps behind the look point on. Behind a followed object that is the object's own
    /// heading (a bullet's flight); otherwise the camera's view. Measured on the camera's view with a side offset,
    /// the offset would turn the view a little every step, and within a few tenths of a second the camera would
    /// look at the bullet from the side instead of riding behind it.
    /// </summary>
    private Vector3 FollowDirection() =>
        ObjectLookAt is { IsDestroyed: false } followed ? followed.Transform.Forward : Transform.Forward;

    /// <summary>
    /// While in action: a wall between the look point and the camera shortens the follow distance to the wall's
    /// (from the look point) for the next move, a target never does; and the camera keeps 1 unit above the floor.
    /// </summary>
    private void WallTest()
    {
        onWallCollision = false;
        var t = lookAtPosition + LookAtOffset;
        var d = Vector3.Distance(t, Transform.Position);
        if (!(d > 0f)) d = 0.01f;
        d = MathF.Min(d, Length);
        if (!InAction) return;

        var physics = Engine.Physics;
        var back = -Transform.Forward;
        physics.RaycastAll(t, back, wallHits, d + ColliderOffset, Layers.DefaultRaycastLayers);
        var nearest = float.PositiveInfinity;
        for (var i = 0; i < wallHits.Count; i++)
        {
            var hit = wallHits[i];
            // A wall behind a bottle still counts: only what stands nearest and is no target pulls the camera in.
            if (hit.distance < nearest && IsWall(hit.collider)) nearest = hit.distance;
        }
        if (nearest < float.PositiveInfinity)
        {
            lengthCast = nearest;
            onWallCollision = true;
        }

        if (physics.Raycast(Transform.Position, -Vector3.UnitY, out var floor, 1f, Layers.DefaultRaycastLayers)
            && floor.collider is { } ground && ground.SceneObject != SceneObject && ground.SceneObject.Layer != IgnoreCameraLayer)
            cameraPosition.Y = floor.point.Y + 1f;

        if (!CollisionEnabled) onWallCollision = false;
    }

    private bool IsWall(Collider? collider) =>
        collider is not null
        && collider.SceneObject != SceneObject
        && collider.SceneObject.Layer != IgnoreCameraLayer
        && collider.SceneObject.GetComponent<Oru_BulletHiter>() is null;
}
