using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Farshot.Platform;

/// <summary>
/// The engine's physics: rigid bodies and colliders in a Jitter2 world, stepped single-threaded (so runs
/// repeat exactly) once per engine physics step with the clock's fixed step length. Before each step the
/// objects' poses go to the bodies (only for transforms whose version changed); after it the awake dynamic
/// bodies write their poses back and contact-begin notifications are delivered.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    /// <summary>Contacts grip like rough wood or stone unless a body says otherwise.</summary>
    internal const float DefaultFriction = 0.6f;

    /// <summary>A kinematic body that jumps further than this in one step is placed, not swept, so it does not fling what it lands in.</summary>
    private const float KinematicJumpDistance = 2f;
    private const float KinematicJumpAngle = MathF.PI / 4f;

    /// <summary>A body moving more than this share of its smallest half-size in one step is swept (continuous collision).</summary>
    /// <remarks>
    /// Beyond about half the half-size a step can carry a small body (a case, a splinter) so deep into a thin
    /// triangle or a table top that it is pushed out the far side or stays stuck. Sweeping costs, so only those are swept.
    /// </remarks>
    internal float SweptTravel = 0.5f;

    private readonly World world;
    private readonly List<BodyLink> links = [];
    private readonly List<BodyLink> kinematicsToMove = [];
    private readonly List<BodyLink> movingKinematics = [];
    private readonly List<BodyLink> staleKinematics = [];
    private readonly List<RigidBody> pendingForces = [];
    private readonly List<RigidBodyShape> shapeBuffer = [];
    private readonly List<BodyLink> linksToSync = [];
    private static readonly Comparison<BodyLink> ByIndex = static (a, b) => a.Index.CompareTo(b.Index);
    private float dampingStep = -1f;
    private int nextColliderId;
    private Vector3 gravity = new(0f, -9.81f, 0f);

    public PhysicsWorld()
    {
        world = new World
        {
            // Gravity is ours (see ApplyGravity): the library's lags a step behind and misses changes of the step length.
            Gravity = JVector.Zero,
            NarrowPhaseFilter = new TriangleEdgeCollisionFilter(),
            BroadPhaseFilter = new PairFilter(),
            // The extra contact points it adds between flat faces cost about a fifth of a busy step; bodies settle without them.
            EnableAuxiliaryContactPoints = false,
        };
        world.PreSubStep += ApplyGravity;
        // The library's regular solver does not repeat from one process to the next even on one thread: a pile of
        // melons settled differently run after run, seed and input alike. The repeatable order costs nothing
        // measurable on a level (it ran level 16 slightly faster).
        world.SolveMode = SolveMode.Deterministic;
    }

    /// <summary>The library's world, for measuring tools (its per-stage timings).</summary>
    internal World Library => world;

    /// <summary>The physics of the engine running on this thread.</summary>
    public static PhysicsWorld Current => Engine.Current.Physics;

    /// <summary>Acceleration of every body that uses gravity.</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set => gravity = value;
    }

    /// <summary>Bodies in the simulation (one per rigid body, one per collider without a rigid body).</summary>
    public int BodyCount => links.Count;

    /// <summary>Bodies that are awake (moving, or not yet settled).</summary>
    public int AwakeBodyCount
    {
        get
        {
            var n = 0;
            foreach (var b in world.RigidBodies.Active)
                if (b.Tag is BodyLink { Kind: BodyKind.Dynamic }) n++;
            return n;
        }
    }

    // ----- the step -----

    public override void PhysicsStep(float fixedDelta)
    {
        if (links.Count == 0) return;
        SyncPoses();
        if (pendingForces.Count > 0) Changed = true;
        PrepareKinematics(fixedDelta);
        ApplyPendingForces(fixedDelta);
        if (fixedDelta != dampingStep)
        {
            dampingStep = fixedDelta;
            foreach (var link in links) UpdateDamping(link);
        }
        // A world where every body sleeps and nothing of ours touched a body since the last step would step to no
        // effect: the library still walks every pair of overlapping shapes (about 50 µs a step on a level).
        if (Changed || world.RigidBodies.ActiveCount > 0)
        {
            StepLibrary(fixedDelta);
            LibrarySteps++;
        }
        Changed = false;
        RefitStaleKinematics();
        WriteBack(fixedDelta);
    }

    /// <summary>
    /// Set by everything of ours that changes a body (a pose, a velocity, a wake-up, a shape, a body joining or
    /// leaving): the library's step then runs even if every body sleeps, so a wake-up it defers to its next step is
    /// taken. Cleared after each step.
    /// </summary>
    internal bool Changed;

    /// <summary>Steps the library has taken (steps of a world at rest are skipped), for tests and tools.</summary>
    internal int LibrarySteps { get; private set; }

    /// <summary>
    /// Gives every moved transform's pose to its body. Only the links registered on transforms that moved since
    /// the last call are visited (<see cref="Engine.MovedBodyTransforms"/>), in the order of the world's list of
    /// links, which is the order a scan of every link would take them in: the bodies are placed, woken and given
    /// their velocities in the same order as ever, so a run repeats the same steps.
    /// </summary>
    internal void SyncPoses()
    {
        var moved = Engine.MovedBodyTransforms;
        if (moved.Count == 0) return;
        foreach (var t in moved)
        {
            t.QueuedForPhysics = false;
            if (t.BodyLinks is not { } dependants) continue;
            foreach (var link in dependants)
            {
                if (link.SyncQueued) continue;
                link.SyncQueued = true;
                linksToSync.Add(link);
            }
        }
        moved.Clear();
        if (linksToSync.Count > 1) linksToSync.Sort(ByIndex);
        foreach (var link in linksToSync)
        {
            link.SyncQueued = false;
            if (link.Transform.Version != link.PoseVersion) TakePose(link);
            if (link.HasOffsetColliders) CheckOffsetColliders(link);
        }
        linksToSync.Clear();
    }

    private void TakePose(BodyLink link)
    {
        var t = link.Transform;
        link.PoseVersion = t.Version;
        var body = link.Body;
        if (link.Kind == BodyKind.Kinematic)
        {
            PlaceKinematic(link, t.Position, t.Rotation);
            if (!link.KinematicMoved)
            {
                link.KinematicMoved = true;
                kinematicsToMove.Add(link);
            }
        }
        else if (link.Kind == BodyKind.Static && OnlyTriggers(link))
        {
            // A trigger never collides, so there is nothing to wake and no contact to drop: it only has to be
            // where ray casts look for it. The setters would reinsert it in the broad phase twice a move (a
            // bottle carried by a rig moves every frame) and keep it among the bodies the step works on.
            PlaceKinematic(link, t.Position, t.Rotation);
            link.MovedTrigger = true;
        }
        else
        {
            // The setters wake the body (or, for a static one, what rests on it) at the next step.
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            Changed = true;
        }
        // A collider on the body's own object changes shape with that object's scale.
        var scale = t.LossyScale;
        for (var i = 0; i < link.Colliders.Count; i++)
        {
            var c = link.Colliders[i];
            if (c.Transform != t) continue;
            c.FrameVersion = t.Version;
            if (Vector3.DistanceSquared(c.BuiltFrame.Scale, scale) > 1e-10f) Rebuild(c);
        }
    }

    private static bool OnlyTriggers(BodyLink link)
    {
        if (link.Colliders.Count == 0) return false;
        foreach (var c in link.Colliders)
            if (!c.isTrigger) return false;
        return true;
    }

    /// <summary>
    /// Puts a kinematic body (or a static one that is only triggers) at its object's pose. Its shapes' boxes follow; a shape that left its broad-phase
    /// leaf marks the body stale instead of being reinserted at once (see <see cref="RefitStaleKinematics"/>).
    /// </summary>
    /// <remarks>
    /// Through the raw data rather than the pose setters: each setter reinserts every shape in the broad phase
    /// on its own and drops the body's contacts. A rig's parts move every frame, ray casts come every frame,
    /// and the leaves carry no margin when placed by hand, so the setters (here and again in
    /// <see cref="PrepareKinematics"/>) reinserted each rig part four times a step: most of a busy level's
    /// physics time, and the bottles the parts carry lost their warm-started contacts each step.
    /// </remarks>
    private void PlaceKinematic(BodyLink link, Vector3 position, Quaternion rotation)
    {
        var body = link.Body;
        PhysicsLibrary.SetPoseRaw(body, position, rotation);
        // The boxes are what a ray cast tests a stale body's shapes against.
        foreach (var shape in body.Shapes)
        {
            shape.UpdateWorldBoundingBox(0f);
            if (link.BoundsStale || PhysicsLibrary.LeafHolds(world, shape)) continue;
            link.BoundsStale = true;
            staleKinematics.Add(link);
        }
    }

    /// <summary>
    /// Brings the broad phase up to date for kinematic bodies placed since the last step. The step does it for
    /// the bodies it moves. Our ray casts test stale bodies apart instead, so they never pay for the reinsertion.
    /// </summary>
    /// <remarks>
    /// A trigger that moved since the last step stays stale: nothing but ray casts and sweeps (which refit what
    /// they search) ever looks for it, so a bottle a rig carries would otherwise be reinserted every step only
    /// to move out of its leaf again. It is refitted after the first step it spends still.
    /// </remarks>
    internal void RefitStaleKinematics()
    {
        if (staleKinematics.Count == 0) return;
        var kept = 0;
        for (var i = 0; i < staleKinematics.Count; i++)
        {
            var link = staleKinematics[i];
            var live = link.Body.Tag == link;
            if (live && link.MovedTrigger)
            {
                link.MovedTrigger = false;
                staleKinematics[kept++] = link;
                continue;
            }
            link.BoundsStale = false;
            if (live) Refit(link);
        }
        staleKinematics.RemoveRange(kept, staleKinematics.Count - kept);
    }

    /// <summary>
    /// Before a library search of <paramref name="region"/> (the character motor's sweeps): only the stale bodies
    /// now inside the region need their leaves, since a shape found through an old leaf is tested where it is.
    /// </summary>
    internal void RefitStaleKinematics(in JBoundingBox region)
    {
        for (var i = staleKinematics.Count - 1; i >= 0; i--)
        {
            var link = staleKinematics[i];
            var live = link.Body.Tag == link;
            if (live && !TouchesRegion(link, region)) continue;
            link.BoundsStale = false;
            if (live) Refit(link);
            staleKinematics.RemoveAt(i);
        }
    }

    private static bool TouchesRegion(BodyLink link, in JBoundingBox region)
    {
        foreach (var shape in link.Body.Shapes)
            if (!JBoundingBox.Disjoint(shape.WorldBoundingBox, region)) return true;
        return false;
    }

    private void Refit(BodyLink link)
    {
        foreach (var shape in link.Body.Shapes)
        {
            shape.UpdateWorldBoundingBox(0f);
            if (!PhysicsLibrary.LeafHolds(world, shape)) world.DynamicTree.Update(shape);
        }
    }

    private void CheckOffsetColliders(BodyLink link)
    {
        for (var i = 0; i < link.Colliders.Count; i++)
        {
            var c = link.Colliders[i];
            if (c.Transform == link.Transform || c.Transform.Version == c.FrameVersion) continue;
            c.FrameVersion = c.Transform.Version;
            if (!FrameOf(c, link).NearlyEquals(c.BuiltFrame)) Rebuild(c);
        }
    }

    /// <summary>
    /// A kinematic body that moved is put back where the last step left it and given the velocity that carries
    /// it to its object's pose over this step, so the solver pushes what it moves into.
    /// </summary>
    private void PrepareKinematics(float dt)
    {
        foreach (var link in movingKinematics)
        {
            if (link.KinematicMoved || link.Kind != BodyKind.Kinematic || !link.Body.IsValid) continue;
            link.Body.Velocity = JVector.Zero;
            link.Body.AngularVelocity = JVector.Zero;
            link.KinematicHasVelocity = false;
        }
        movingKinematics.Clear();
        foreach (var link in kinematicsToMove)
        {
            if (!link.KinematicMoved) continue;
            link.KinematicMoved = false;
            if (link.Kind != BodyKind.Kinematic || !link.Body.IsValid) continue;
            var target = link.Transform.Position;
            var targetRotation = link.Transform.Rotation;
            var delta = target - link.StepPosition;
            var turn = Quaternion.Normalize(targetRotation * Quaternion.Inverse(link.StepRotation));
            if (turn.W < 0f) turn = -turn;
            var angle = 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
            var body = link.Body;
            if (delta.Length() > KinematicJumpDistance || angle > KinematicJumpAngle)
            {
                // Placed: through the setters, which also wake it and drop the contacts it had where it was.
                body.Position = target;
                body.Orientation = targetRotation;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                Changed = true;
            }
            else
            {
                // Back where the last step left it (it is there to rounding); the step refits its shapes as it moves.
                PhysicsLibrary.SetPoseRaw(body, link.StepPosition, link.StepRotation);
                body.Velocity = delta / dt;
                var sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - turn.W * turn.W));
                body.AngularVelocity = sinHalf < 1e-7f ? JVector.Zero : new Vector3(turn.X, turn.Y, turn.Z) / sinHalf * (angle / dt);
                link.KinematicHasVelocity = true;
                // A kinematic body given a velocity is woken by the library at its next step; one set down where it
                // stood (a rig's pose written again unchanged) has nothing to do in it.
                if (body.Velocity != JVector.Zero || body.AngularVelocity != JVector.Zero) Changed = true;
                movingKinematics.Add(link);
            }
            link.StepPosition = target;
            link.StepRotation = targetRotation;
        }
        kinematicsToMove.Clear();
    }

    private void ApplyPendingForces(float dt)
    {
        foreach (var rb in pendingForces)
        {
            if (rb.Link is { Kind: BodyKind.Dynamic } link)
            {
                var dv = (rb.PendingForce / rb.mass + rb.PendingAcceleration) * dt;
                if (dv != Vector3.Zero) link.Body.Velocity = (Vector3)link.Body.Velocity + dv;
                if (!rb.freezeRotation)
                {
                    var dw = rb.InverseInertiaTimes(rb.PendingTorque * dt) + rb.PendingAngularAcceleration * dt;
                    if (dw != Vector3.Zero) link.Body.AngularVelocity = (Vector3)link.Body.AngularVelocity + dw;
                }
                link.Body.SetActivationState(true);
            }
            rb.PendingForce = rb.PendingAcceleration = rb.PendingTorque = rb.PendingAngularAcceleration = Vector3.Zero;
            rb.HasPending = false;
        }
        pendingForces.Clear();
    }

    /// <summary>
    /// Each awake dynamic body that uses gravity gains g × substep of velocity just before the solver runs (after the
    /// library has put resting bodies to sleep, so a sleeping body keeps a zero velocity), from its first step on.
    /// </summary>
    private void ApplyGravity(TimeStep step)
    {
        JVector dv = gravity * step.SubstepDt;
        if (dv == JVector.Zero) return;
        foreach (var body in world.RigidBodies.Active)
        {
            if (body.Tag is not BodyLink { Kind: BodyKind.Dynamic, Owner.useGravity: true }) continue;
            // Through the raw data: the property setter would also count as waking the body and keep it from sleeping.
            PhysicsLibrary.AddVelocityRaw(body, dv);
        }
    }

    /// <summary>Awake dynamic bodies write their object's pose; sleeping ones cost nothing here.</summary>
    private void WriteBack(float dt)
    {
        foreach (var body in world.RigidBodies.Active)
        {
            if (body.Tag is not BodyLink { Kind: BodyKind.Dynamic } link) continue;
            var t = link.Transform;
            t.SetPositionAndRotation(body.Position, body.Orientation);
            link.PoseVersion = t.Version;
            if (link.HasOffsetColliders)
                foreach (var c in link.Colliders) c.FrameVersion = c.Transform.Version;
            // Thin meshes let small fast bodies slip through between steps; sweep those until they slow down.
            var fast = body.Velocity.Length() * dt > SweptTravel * link.SmallestHalfExtent;
            if (body.EnableCcd != fast) body.EnableCcd = fast;
        }
    }

    internal void QueueForces(RigidBody rb) => pendingForces.Add(rb);

    // ----- bodies and colliders joining and leaving -----

    internal void AddCollider(Collider c)
    {
        Changed = true;
        if (c.Link is not null || c.Removed) return;
        if (c.Id == 0) c.Id = ++nextColliderId;
        switch (c.OwnBody)
        {
            case OwnBody.Static:
                Attach(c, CreateLink(c.Transform, null, BodyKind.Static));
                break;
            case OwnBody.Kinematic:
                Attach(c, CreateLink(c.Transform, null, BodyKind.Kinematic));
                break;
            default:
                var rb = FindBody(c, null);
                Attach(c, rb?.Link ?? CreateLink(c.Transform, null, BodyKind.Static));
                break;
        }
    }

    internal void RemoveCollider(Collider c)
    {
        Changed = true;
        var link = c.Link;
        if (link is null) return;
        Detach(c);
        if (link.Owner is null) DestroyLink(link);
    }

    internal void AddBody(RigidBody rb)
    {
        Changed = true;
        if (rb.Link is not null || rb.Removed) return;
        var link = CreateLink(rb.Transform, rb, rb.isKinematic ? BodyKind.Kinematic : BodyKind.Dynamic);
        rb.Link = link;
        var body = link.Body;
        body.AffectedByGravity = false;
        body.AllowedMotion = rb.freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        // Colliders already in the simulation whose nearest rigid body is now this one become its shapes.
        foreach (var c in rb.SceneObject.GetComponentsInChildren<Collider>())
        {
            if (c.Link is null || c.OwnBody != OwnBody.None || FindBody(c, null) != rb) continue;
            RemoveCollider(c);
            Attach(c, link);
        }
        UpdateMass(link);
        UpdateDamping(link);
        if (link.Kind == BodyKind.Dynamic)
        {
            rb.TakeStoredVelocities(out var v, out var w);
            body.Velocity = v;
            if (!rb.freezeRotation) body.AngularVelocity = w;
        }
    }

    internal void RemoveBody(RigidBody rb)
    {
        Changed = true;
        var link = rb.Link;
        if (link is null) return;
        rb.StoreVelocities(link.Body.Velocity, link.Body.AngularVelocity);
        rb.Link = null;
        var colliders = link.Colliders.ToArray();
        foreach (var c in colliders)
        {
            PurgeContacts(c);
            c.Shapes.Clear();
            c.Link = null;
        }
        link.Colliders.Clear();
        DestroyLink(link);
        // Colliders that stay live (only the rigid body went) fall back to the next body up, or become static.
        foreach (var c in colliders)
            if (c.IsActiveAndEnabled) AddCollider(c);
    }

    /// <summary>Builds a collider's shapes again (its size, centre, mesh or scale changed).</summary>
    internal void Rebuild(Collider c)
    {
        Changed = true;
        var link = c.Link;
        if (link is null) return;
        PurgeContacts(c);
        if (c.Shapes.Count > 0) link.Body.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        c.Shapes.Clear();
        BuildShapes(c, link);
        UpdateMass(link);
        link.Refresh();
    }

    private BodyLink CreateLink(Transform t, RigidBody? owner, BodyKind kind)
    {
        var body = world.CreateRigidBody();
        body.MotionType = kind switch
        {
            BodyKind.Static => MotionType.Static,
            BodyKind.Kinematic => MotionType.Kinematic,
            _ => MotionType.Dynamic,
        };
        var position = t.Position;
        var rotation = t.Rotation;
        body.Position = position;
        body.Orientation = rotation;
        body.Friction = DefaultFriction;
        var link = new BodyLink(body, t, owner, kind)
        {
            Index = links.Count,
            PoseVersion = t.Version,
            StepPosition = position,
            StepRotation = rotation,
        };
        body.Tag = link;
        body.BeginCollide += a => OnBeginCollide(body, a);
        body.EndCollide += a => OnEndCollide(body, a);
        links.Add(link);
        link.Refresh();
        return link;
    }

    private void DestroyLink(BodyLink link)
    {
        link.Unwatch();
        foreach (var c in link.Colliders) PurgeContacts(c);
        world.Remove(link.Body);
        link.Body.Tag = null;
        var last = links[^1];
        links[link.Index] = last;
        last.Index = link.Index;
        links.RemoveAt(links.Count - 1);
        link.KinematicMoved = false;
        movingKinematics.Remove(link);
    }

    private void Attach(Collider c, BodyLink link)
    {
        c.Link = link;
        link.Colliders.Add(c);
        BuildShapes(c, link);
        if (link.Owner is not null) UpdateMass(link);
        link.Refresh();
    }

    private void Detach(Collider c)
    {
        var link = c.Link!;
        PurgeContacts(c);
        if (link.Owner is not null && c.Shapes.Count > 0) link.Body.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        c.Shapes.Clear();
        link.Colliders.Remove(c);
        c.Link = null;
        if (link.Owner is not null)
        {
            UpdateMass(link);
            link.Refresh();
        }
    }

    private void BuildShapes(Collider c, BodyLink link)
    {
        var frame = FrameOf(c, link);
        c.BuiltFrame = frame;
        c.FrameVersion = c.Transform.Version;
        shapeBuffer.Clear();
        c.BuildShapes(frame, shapeBuffer);
        if (shapeBuffer.Count == 0) return;
        c.Shapes.AddRange(shapeBuffer);
        link.Body.AddShapes(shapeBuffer, MassInertiaUpdateMode.Preserve);
        // Static shapes never move by themselves: keep them out of the tree's per-step refit. Setting a static
        // body's pose still refits its shapes, so a moved static collider is found where it now is.
        if (link.Kind == BodyKind.Static)
            foreach (var shape in shapeBuffer) PhysicsLibrary.KeepOutOfRefit(world, shape);
        shapeBuffer.Clear();
    }

    private static ShapeFrame FrameOf(Collider c, BodyLink link)
    {
        var ct = c.Transform;
        if (ct == link.Transform) return new ShapeFrame(Vector3.Zero, Quaternion.Identity, ct.LossyScale);
        var inverse = Quaternion.Inverse(link.Transform.Rotation);
        var offset = Vector3.Transform(ct.Position - link.Transform.Position, inverse);
        return new ShapeFrame(offset, Quaternion.Normalize(inverse * ct.Rotation), ct.LossyScale);
    }

    /// <summary>The nearest rigid body with a live body on the collider's object or above it.</summary>
    private static RigidBody? FindBody(Collider c, RigidBody? excluding)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            foreach (var comp in t.SceneObject.Components)
                if (comp is RigidBody { Link: not null } rb && rb != excluding && !rb.Removed) return rb;
        return null;
    }

    internal void UpdateMass(BodyLink link)
    {
        Changed = true;
        if (link.Kind != BodyKind.Dynamic || link.Owner is null) return;
        link.Body.SetMassInertia(link.Owner.mass);
    }

    internal void UpdateMotion(BodyLink link)
    {
        Changed = true;
        var rb = link.Owner!;
        var body = link.Body;
        link.Kind = rb.isKinematic ? BodyKind.Kinematic : BodyKind.Dynamic;
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        link.StepPosition = link.Transform.Position;
        link.StepRotation = link.Transform.Rotation;
        if (link.Kind == BodyKind.Dynamic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.AffectedByGravity = false;
            body.AllowedMotion = rb.freezeRotation ? MotionAxes.Linear : MotionAxes.All;
            UpdateMass(link);
            body.SetActivationState(true);
        }
        UpdateDamping(link);
    }

    internal void UpdateDamping(BodyLink link)
    {
        Changed = true;
        if (link.Owner is null || link.Kind != BodyKind.Dynamic)
        {
            if (link.Kind == BodyKind.Kinematic) link.Body.Damping = (0f, 0f);
            return;
        }
        var dt = Engine.Time.FixedDeltaTime;
        link.Body.Damping = (DampingFactor(link.Owner.drag, dt), DampingFactor(link.Owner.angularDrag, dt));
    }

    /// <summary>The per-step factor that divides a velocity by (1 + drag × step).</summary>
    private static float DampingFactor(float drag, float dt)
    {
        var k = drag * dt;
        return k / (1f + k);
    }

    /// <summary>
    /// Keeps pairs that can never make a contact out of the library's pair set: a trigger never collides, and two
    /// bodies neither of which is dynamic (static against static or kinematic, kinematic against kinematic: the
    /// shards a bottle holds, a rig's parts) have nothing to push. The library would otherwise test every such
    /// overlapping pair each step only to make no contact of it. A held body that is let go (turns dynamic) is paired
    /// again with what it touches. Runs on the library's workers in a threaded step: it only reads.
    /// </summary>
    private sealed class PairFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is IColliderShape { Owner.isTrigger: true } || proxyB is IColliderShape { Owner.isTrigger: true }) return false;
            return !(proxyA is RigidBodyShape { RigidBody.MotionType: not MotionType.Dynamic }
                && proxyB is RigidBodyShape { RigidBody.MotionType: not MotionType.Dynamic });
        }
    }
}
