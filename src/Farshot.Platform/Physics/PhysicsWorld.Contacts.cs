using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Farshot.Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A pair that parted less than this many seconds ago and has not moved apart since is still the same
    /// touch when the physics engine makes its contact again: the library drops and re-creates the contact
    /// record of a resting pair whenever the contact drifts a little, and each re-creation is no new touch.
    /// </summary>
    public const float ContactRejoinSeconds = 0.1f;

    /// <summary>...and moved apart along the contact's normal by no more than this, in units. A bounce goes further.</summary>
    public const float ContactRejoinDistance = 0.02f;

    /// <summary>Collider pairs touching right now, by pair key, with the normal of their first contact. A pair may touch through several shape pairs (a box across two terrain triangles).</summary>
    private readonly Dictionary<long, (Collider A, Collider B, Vector3 Normal)> touching = [];

    /// <summary>Pairs that parted within <see cref="ContactRejoinSeconds"/>: when they parted, where they stood apart and along what normal.</summary>
    private readonly Dictionary<long, Parting> parted = [];

    private readonly record struct Parting(Collider A, Collider B, float At, Vector3 Offset, Vector3 Normal);

    /// <summary>Pairs that started touching during the current step, with what the contact looked like then.</summary>
    private List<NewContact> newContacts = [];
    private List<NewContact> delivering = [];

    /// <summary>Pairs that lost a shape contact this step; whether they still touch is settled after the step.</summary>
    private readonly List<long> maybeEnded = [];

    private readonly record struct NewContact(Collider A, Collider B, Vector3 Point, Vector3 Normal, Vector3 VelocityA, Vector3 VelocityB);

    /// <summary>Delivers each pair's contact begin once, to both sides, after the step that made it.</summary>
    public override void AfterPhysicsStep()
    {
        if (parted.Count > 0) ForgetPartedPairs();
        if (maybeEnded.Count > 0)
        {
            foreach (var key in maybeEnded)
                if (touching.TryGetValue(key, out var pair) && !StillTouching(pair.A, pair.B))
                {
                    touching.Remove(key);
                    parted[key] = new Parting(pair.A, pair.B, Engine.Time.FixedTime, Offset(pair.A, pair.B), pair.Normal);
                }
            maybeEnded.Clear();
        }
        if (newContacts.Count == 0) return;
        // Handlers may add or remove colliders; deliver from a list nothing else writes to.
        (delivering, newContacts) = (newContacts, delivering);
        foreach (var c in delivering) Deliver(c);
        delivering.Clear();
    }

    private void Deliver(in NewContact c)
    {
        if (c.A.Link is null || c.B.Link is null) return;
        var objA = HitObject(c.A);
        var objB = HitObject(c.B);
        var forA = new Contact(objB, c.Point, -c.Normal, c.VelocityA - c.VelocityB, c.A, c.B);
        var forB = new Contact(objA, c.Point, c.Normal, c.VelocityB - c.VelocityA, c.B, c.A);
        Engine.DispatchContactBegin(objA, forA);
        if (c.A.SceneObject != objA) Engine.DispatchContactBegin(c.A.SceneObject, forA);
        Engine.DispatchContactBegin(objB, forB);
        if (c.B.SceneObject != objB) Engine.DispatchContactBegin(c.B.SceneObject, forB);
    }

    /// <summary>The object a hit or contact names: the collider's rigid body's object, else the collider's own.</summary>
    internal static SceneObject HitObject(Collider c) => c.attachedRigidbody?.SceneObject ?? c.SceneObject;

    // Both bodies of a pair raise the library's events; each handler acts only for the pair's first body.
    private void OnBeginCollide(JBody self, Arbiter arbiter)
    {
        if (arbiter.Body1 != self || !Resolve(arbiter, out var c1, out var c2)) return;
        var key = PairKey(c1, c2);
        if (touching.ContainsKey(key)) return;
        var point = (Vector3)arbiter.Body1.Position;
        var normal = Vector3.UnitY;
        if (PhysicsLibrary.FirstContactPoint(arbiter, out var relative, out var first))
        {
            point += relative;
            normal = first;
        }
        touching.Add(key, (c1, c2, normal));
        if (parted.Remove(key, out var before) && StillClose(before)) return;
        newContacts.Add(new NewContact(c1, c2, point, normal, arbiter.Body1.Velocity, arbiter.Body2.Velocity));
    }

    /// <summary>Where the second collider's body stands from the first's.</summary>
    private static Vector3 Offset(Collider a, Collider b)
    {
        var ba = a.Link?.Body;
        var bb = b.Link?.Body;
        return ba is null || bb is null ? Vector3.Zero : (Vector3)bb.Position - (Vector3)ba.Position;
    }

    /// <summary>The pair parted a moment ago and has not moved apart along its normal since: the same touch.</summary>
    private bool StillClose(in Parting p) =>
        Engine.Time.FixedTime - p.At <= ContactRejoinSeconds
        && MathF.Abs(Vector3.Dot(Offset(p.A, p.B) - p.Offset, p.Normal)) <= ContactRejoinDistance;

    /// <summary>Pairs that waited too long or moved apart (a bounce) will ring again when they next touch.</summary>
    private void ForgetPartedPairs()
    {
        foreach (var (key, p) in parted)
            if (!StillClose(p)) parted.Remove(key);
    }

    private void OnEndCollide(JBody self, Arbiter arbiter)
    {
        if (arbiter.Body1 != self || !Resolve(arbiter, out var c1, out var c2)) return;
        var key = PairKey(c1, c2);
        if (touching.ContainsKey(key)) maybeEnded.Add(key);
    }

    /// <summary>Finds our colliders behind a library contact (it names shapes by id; the first id is the first body's).</summary>
    private static bool Resolve(Arbiter arbiter, out Collider c1, out Collider c2)
    {
        c1 = c2 = null!;
        if (arbiter.Body1.Tag is not BodyLink l1 || arbiter.Body2.Tag is not BodyLink l2) return false;
        var (key1, key2) = PhysicsLibrary.ContactShapeKeys(arbiter);
        var a = l1.ColliderOf(key1) ?? l1.ColliderOf(key2);
        var b = l2.ColliderOf(key2) ?? l2.ColliderOf(key1);
        if (a is null || b is null) return false;
        c1 = a;
        c2 = b;
        return true;
    }

    private bool StillTouching(Collider a, Collider b)
    {
        var ba = a.Link?.Body;
        var bb = b.Link?.Body;
        if (ba is null || bb is null) return false;
        var (near, far) = ba.Contacts.Count <= bb.Contacts.Count ? (ba, bb) : (bb, ba);
        var key = PairKey(a, b);
        foreach (var arbiter in near.Contacts)
        {
            if (arbiter.Body1 != far && arbiter.Body2 != far) continue;
            if (Resolve(arbiter, out var c1, out var c2) && PairKey(c1, c2) == key) return true;
        }
        return false;
    }

    private static long PairKey(Collider a, Collider b)
    {
        var lo = Math.Min(a.Id, b.Id);
        var hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    /// <summary>Shapes leaving the simulation drop their contacts without an end event; forget the collider's pairs.</summary>
    private void PurgeContacts(Collider c)
    {
        foreach (var (key, pair) in touching)
            if (pair.A == c || pair.B == c) touching.Remove(key);
        foreach (var (key, p) in parted)
            if (p.A == c || p.B == c) parted.Remove(key);
    }
}
