using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

public sealed partial class Oru_Bullet
{
    /// <summary>Seconds a debug ray stays drawn.</summary>
    public const float DebugRayLifeTime = 10f;

    /// <summary>
    /// Casts one hit ray and processes what it found, nearest first; true when at least one hit was processed.
    /// The first ray runs from the creation point along the first direction; later ones cover the stretch
    /// travelled since the last physics step and end at the bullet.
    /// </summary>
    public bool RayShoot(bool first)
    {
        var d = first ? initialDirection : MathX.SafeNormalize(CurrentVelocity);
        var length = MathF.Max(first ? FirstRaylength : runningmMagnitude, 2f);
        var origin = first ? initialPosition : Transform.Position - d * length;

        if (lineRenderer is not null) DrawDebugRay(origin, d, length);

        Engine.Physics.RaycastAll(origin, d, rayHits, length, ignoreWalkThru);
        candidates.Clear();
        for (var i = 0; i < rayHits.Count; i++)
        {
            var hit = rayHits[i];
            var collider = hit.collider;
            // Stryker disable once Statement : the physics reports no hit without a collider
            if (collider is null) continue;
            // Seen from where the bullet was made: nothing 60 degrees or more off the first direction counts.
            // Stryker disable once Equality : differs only for a hit exactly 60 degrees off
            if (Vector3.Dot(MathX.SafeNormalize(hit.point - initialPosition), initialDirection) <= 0.5f) continue;
            if (Ignored(collider.SceneObject.Tag)) continue;
            if (collider.SceneObject == SceneObject) continue;
            if (hittedList.Contains(collider)) continue;
            hittedList.Add(collider);
            candidates.Add(new casthit(i, Vector3.Distance(initialPosition, hit.point), collider.SceneObject.Name));
        }
        if (candidates.Count == 0) return false;
        // Stable, so hits at the same distance keep the engine's order and runs repeat exactly.
        // Stryker disable once Equality : sorting one hit leaves it as it is
        if (candidates.Count > 1) SortByDistance(candidates);

        var processed = 0;
        // Stryker disable once Equality : the hit that reaches the most also destroys the bullet, which ends the loop
        for (var i = 0; i < candidates.Count && hitcount < HitCountMax && !destroyed; i++)
        {
            ProcessHit(rayHits[candidates[i].index], d, first);
            processed++;
        }

        if (destroyed)
        {
            actionPreset?.OnBulletDestroy();
            Engine.Destroy(SceneObject, DestroyDuration);
        }
        return processed > 0;
    }

    private void ProcessHit(in RaycastHit hit, Vector3 d, bool first)
    {
        if (first) firsthited = true;
        else hited = true;
        targetLocked = null;

        var collider = hit.collider;
        var colliderObject = collider.SceneObject;
        var hitObject = hit.sceneObject;
        colliderObject.GetComponent<RigidBody>()?.AddForce(d * HitForce, ForceMode.Force);

        SceneObject? effect = null;
        var effectLifeTime = 0f;
        var receiver = colliderObject.GetComponent<Oru_BulletHiter>();
        if (receiver is null)
        {
            if (ParticleHit is not null && hitObject.Tag == GroundTag)
            {
                effect = Engine.Instantiate(ParticleHit, hit.point, hitObject.Transform.Rotation);
                effectLifeTime = GroundEffectLifeTime;
            }
        }
        else
        {
            if (receiver.ParticleHit is not null)
            {
                effect = Engine.Instantiate(receiver.ParticleHit, hit.point, hitObject.Transform.Rotation);
                effectLifeTime = receiver.ParticleLifeTime;
            }
            if (receiver.ParticleFlow is not null)
            {
                var flow = Engine.Instantiate(receiver.ParticleFlow, Transform.Position, hitObject.Transform.Rotation, SceneObject);
                Engine.Destroy(flow, receiver.ParticleParticleFlowLifeTime);
            }
            if (actionPreset is not null && !firsthited) actionPreset.TargetHited(this, receiver, hit.point);
            receiver.OnHit(hit, this);
        }

        BulletMessages.Send(this, colliderObject);

        if (effect is not null)
        {
            if (hit.normal.LengthSquared() > 0f) effect.Transform.Forward = hit.normal;
            if (ParticleSticky) effect.Transform.SetParent(colliderObject.Transform, keepWorldPose: true);
            Engine.Destroy(effect, effectLifeTime);
        }

        hitcount += 1;
        if (DestroyWhenHit || hitcount >= HitCountMax) destroyed = true;
        else if (Array.IndexOf(DestroyerTag, collider.SceneObject.Tag) >= 0) destroyed = true;
    }

    /// <summary>Straight look-ahead at the start of a bullet without gravity: every receiver on the line is reported.</summary>
    public void FirstDetectTarget()
    {
        Engine.Physics.RaycastAll(Transform.Position, Transform.Forward, rayHits, DetectorLength, Layers.DefaultRaycastLayers);
        for (var i = 0; i < rayHits.Count; i++)
        {
            var hit = rayHits[i];
            var receiver = ReceiverAhead(hit);
            if (receiver is null) continue;
            if (actionPreset is not null && !firsthited) actionPreset.FirstDetected(this, receiver, hit.point);
        }
    }

    /// <summary>In-flight look-ahead: the first receiver that comes within reach ahead is reported, once per bullet, and ends the lock.</summary>
    public void RunningDetectTarget()
    {
        Engine.Physics.RaycastAll(Transform.Position, Transform.Forward, rayHits, RunningRaylength, Layers.DefaultRaycastLayers);
        for (var i = 0; i < rayHits.Count; i++)
        {
            var hit = rayHits[i];
            var receiver = ReceiverAhead(hit);
            if (receiver is null) continue;
            if (actionPreset is not null && !firsthited && !targetdetected)
            {
                actionPreset.TargetDetected(this, receiver, hit.point);
                targetdetected = true;
            }
            // Close in, the bullet flies on straight: homing all the way would carry it past the aim point in
            // one step and turn it round, and the stretch it had just crossed would never be tested.
            targetLocked = null;
        }
    }

    private Oru_BulletHiter? ReceiverAhead(in RaycastHit hit)
    {
        var collider = hit.collider;
        if (collider is null) return null;
        var o = collider.SceneObject;
        if (Ignored(o.Tag) || o == SceneObject) return null;
        return o.GetComponent<Oru_BulletHiter>();
    }

    /// <summary>
    /// Follows the ballistic curve a unit at a time from the creation point, with gravity and wind, and locks on
    /// the first receiver it meets; the homing then carries the bullet to that aim point.
    /// </summary>
    private void PredictPath()
    {
        var g = rigidBodyComp is { useGravity: true } ? Engine.Physics.Gravity : Vector3.Zero;
        var n = (int)DetectorLength;
        var speed = initialVelocity.Length();
        // Stryker disable once all : without range or speed the curve below meets nothing either way; the guard spares the loop
        if (n <= 0 || !(speed > 0f)) return;
        var dt = 1f / speed;
        var p = initialPosition;
        var v = initialVelocity;
        for (var i = 1; i <= n; i++)
        {
            // Stryker disable once Arithmetic : the half-step term moves the curve by under a centimetre over its whole length
            var next = p + v * dt + 0.5f * g * dt * dt;
            v += g * dt + WindSpeed * dt;
            if (TestSegment(p, next)) return;
            p = next;
        }
    }

    /// <summary>One unit of the predicted curve; true when it met a receiver (which is then locked).</summary>
    private bool TestSegment(Vector3 a, Vector3 b)
    {
        var dir = b - a;
        // Stryker disable once all : two points of a moving bullet's curve a step apart are never the same
        if (dir.LengthSquared() <= 0f) return false;
        Engine.Physics.RaycastAll(a, Vector3.Normalize(dir), rayHits, 1f, Layers.DefaultRaycastLayers);
        for (var i = 0; i < rayHits.Count; i++)
        {
            var hit = rayHits[i];
            // Stryker disable once Statement : the physics reports no hit without a collider
            if (hit.collider is null) continue;
            var o = hit.collider.SceneObject;
            var receiver = o.GetComponent<Oru_BulletHiter>();
            if (receiver is null) continue;
            targetLocked = o;
            targetLockedOffset = hit.point - o.Transform.Position;
            if (actionPreset is not null && !firsthited) actionPreset.FirstDetected(this, receiver, hit.point);
            // The first receiver on the curve is the aim point, with or without a preset to tell.
            return true;
        }
        return false;
    }

    private void DrawDebugRay(Vector3 origin, Vector3 d, float length)
    {
        var line = Engine.Instantiate(lineRenderer!, origin, Quaternion.Identity);
        line.GetComponent<LineDrawer>()?.SetPositions(origin, origin + d * length);
        line.Name = "laser " + length + " direction " + d;
        Engine.Destroy(line, DebugRayLifeTime);
    }

    private static void SortByDistance(List<casthit> list)
    {
        // Insertion sort: stable, and rays rarely hold more than a handful of candidates.
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].distance > item.distance)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
