using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Farshot.Platform;

/// <summary>
/// A character standing still asks the world the same two questions every frame (am I inside anything, is the
/// ground still under me) and gets the same answers while nothing near it moves. A move with the same inputs
/// as the last plain standing move, among the same blocking shapes in the same poses, repeats that move's
/// outcome instead of sweeping again. The ground moving under the character, anything coming near, a shape
/// turning into a trigger: each changes what is near, and the next move sweeps.
/// </summary>
public sealed partial class CharacterMotor
{
    private readonly List<IDynamicTreeProxy> restQuery = [];
    private readonly List<(IDynamicTreeProxy Proxy, JVector Position, JQuaternion Orientation)> restNear = [];
    private bool restKnown;
    private Vector3 restStart, restMotion, restEnd;
    private float restR, restHalf, restSkin, restStep, restSlope;
    private bool restWasGrounded;
    private CollisionFlags restFlags;

    /// <summary>Only a standing move qualifies: no horizontal part, nothing upward.</summary>
    private static bool IsStanding(Vector3 motion) => motion.X == 0f && motion.Z == 0f && motion.Y <= 0f;

    /// <summary>
    /// The outcome of the last plain standing move, when this move would ask the world exactly the same.
    /// Brings the broad phase up to date over the same regions the sweeps would, so skipping them leaves the
    /// world as sweeping would have.
    /// </summary>
    private bool TryRepeatRest(PhysicsWorld physics, Vector3 start, Vector3 motion, float r, float half, float skin, bool wasGrounded,
        out Vector3 end, out CollisionFlags flags)
    {
        end = default;
        flags = CollisionFlags.None;
        if (!IsStanding(motion)) { restKnown = false; return false; }
        if (!restKnown || start != restStart || motion != restMotion || r != restR || half != restHalf || skin != restSkin
            || stepOffset != restStep || slopeLimit != restSlope || wasGrounded != restWasGrounded)
            return false;
        if (!NearIsUnchanged(physics, start, motion, r, half, skin, wasGrounded)) return false;
        end = restEnd;
        flags = restFlags;
        return true;
    }

    /// <summary>Remembers a standing move that pushed nothing and found the ground (or nothing) in one probe.</summary>
    private void RememberRest(PhysicsWorld physics, Vector3 start, Vector3 motion, float r, float half, float skin, bool wasGrounded,
        Vector3 end, CollisionFlags flags, bool plain)
    {
        restKnown = false;
        if (!plain || !IsStanding(motion)) return;
        restStart = start;
        restMotion = motion;
        restR = r;
        restHalf = half;
        restSkin = skin;
        restStep = stepOffset;
        restSlope = slopeLimit;
        restWasGrounded = wasGrounded;
        restEnd = end;
        restFlags = flags;
        Near(physics, start, motion, r, half, skin, wasGrounded, restNear);
        restKnown = true;
    }

    private bool NearIsUnchanged(PhysicsWorld physics, Vector3 start, Vector3 motion, float r, float half, float skin, bool wasGrounded)
    {
        var count = Near(physics, start, motion, r, half, skin, wasGrounded, null);
        if (count != restNear.Count) return false;
        var k = 0;
        foreach (var proxy in restQuery)
        {
            if (proxy is not RigidBodyShape { RigidBody: { } body } || !Blocks(proxy)) continue;
            var (p, position, orientation) = restNear[k++];
            if (!ReferenceEquals(p, proxy) || body.Position != position || body.Orientation != orientation) return false;
        }
        return true;
    }

    /// <summary>
    /// The blocking shapes a standing move's probes can reach: the overlap test's box around the capsule and the
    /// ground probe's box below it. Refits the broad phase over those two boxes, in the order the probes do.
    /// </summary>
    private int Near(PhysicsWorld physics, Vector3 c, Vector3 motion, float r, float half, float skin, bool wasGrounded,
        List<(IDynamicTreeProxy, JVector, JQuaternion)>? into)
    {
        physics.SyncPoses();
        var overlapReach = new Vector3(r + skin, r + half + skin, r + skin);
        var region = new JBoundingBox(c - overlapReach, c + overlapReach);
        physics.RefitStaleKinematics(region);
        var down = -motion.Y;
        if (down > 0f || wasGrounded)
        {
            var reach = down + (wasGrounded ? stepOffset : 0f);
            if (reach <= 0f) reach = skin * 2f;
            var end = c - Vector3.UnitY * (reach + skin);
            var probeReach = new Vector3(r, r + half, r);
            var probe = new JBoundingBox(Vector3.Min(c, end) - probeReach, Vector3.Max(c, end) + probeReach);
            physics.SyncPoses();
            physics.RefitStaleKinematics(probe);
            region = JBoundingBox.CreateMerged(region, probe);
        }
        restQuery.Clear();
        physics.Library.DynamicTree.Query(restQuery, region);
        into?.Clear();
        var count = 0;
        foreach (var proxy in restQuery)
        {
            if (proxy is not RigidBodyShape { RigidBody: { } body } || !Blocks(proxy)) continue;
            count++;
            into?.Add((proxy, body.Position, body.Orientation));
        }
        return count;
    }
}
