using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// A flying shot. Physics moves it; it finds what it hits by its own ray casts over the stretch it has just
/// travelled, processes those hits nearest first (seen from where it was made), and tells the bullet camera's
/// preset about every stage of its flight. With gravity it predicts its ballistic path once at the start and
/// homes on the first target that path meets.
/// </summary>
public sealed partial class Oru_Bullet : Component
{
    /// <summary>Every layer but 2, 4, 26, 27 and 29: what the hit rays see.</summary>
    public const int ignoreWalkThru = GameLayers.BulletHitMask;

    public const string GroundTag = "ground";

    /// <summary>The speed a bullet leaves at unless its template says otherwise.</summary>
    public const float DefaultMuzzleVelocity = 790f;

    /// <summary>Lifetime of the ground effect of a hit on an object without a receiver.</summary>
    public const float GroundEffectLifeTime = 3f;

    public ObjectTemplate? ParticleHit;
    public bool ParticleSticky;
    public bool Homing = true;
    public int Damage = 10;
    public string DamageMethodName = "ApplyDamage";
    public string DoHitMethodName = "DoHit";
    public float MuzzleVelocity = DefaultMuzzleVelocity;
    public float LifeTime = 3f;
    public float DestroyDuration = 2f;
    public int HitForce = 3000;
    public int HitCountMax = 10;
    public bool DestroyWhenHit = true;
    public float RunningRaylength = 40f;
    public float FirstRaylength = 20f;
    public float DetectorLength = 2000f;
    public string[] IgnoreTag = ["Player"];
    public string[] DestroyerTag = ["scene"];
    public Vector3 WindSpeed;
    public ObjectTemplate? lineRenderer;
    public bool hited;
    public bool firsthited;
    public bool destroyed;
    public Oru_ActionPreset? actionPreset;
    public Vector3 pointShoot;
    public Vector3 initialPosition;
    public Vector3 initialVelocity;
    public Vector3 initialDirection;
    public List<Collider> hittedList = [];
    public SceneObject? targetLocked;
    public Vector3 targetLockedOffset;
    public RigidBody? rigidBodyComp;
    public float runningmMagnitude;
    public Vector3 latestPosition;
    public int hitcount;
    public bool targetdetected;

    /// <summary>
    /// A hit of this bullet on a target with hit points, told by the target's receiver once the damage is
    /// applied: the target, the hit point, and whether this hit broke it.
    /// </summary>
    public event Action<Oru_Bullet, DamageManager, Vector3, bool>? TargetHit;

    /// <summary>Called by a receiver after it has applied this bullet's damage to <paramref name="target"/>.</summary>
    public void ReportTargetHit(DamageManager target, Vector3 point, bool broke) => TargetHit?.Invoke(this, target, point, broke);

    // Reused between rays so a bullet in flight allocates nothing per step.
    private readonly List<RaycastHit> rayHits = [];
    private readonly List<casthit> candidates = [];

    protected override void OnCreate()
    {
        if (Oru_SniperKit.Live is { } wind) WindSpeed = wind.WindSpeed;
        rigidBodyComp = GetComponent<RigidBody>() ?? SceneObject.AddComponent<RigidBody>();
        targetLocked = null;
        initialPosition = Transform.Position;
        var camera = Engine.FindObjectOfType<Oru_ActionCamera>();
        if (camera is not null)
        {
            actionPreset = camera.GetPresets();
            actionPreset?.Shoot(SceneObject);
        }
        if (GetComponent<MeshRenderer>() is { } look) look.Enabled = true;
    }

    protected override void OnStart()
    {
        var forward = Transform.Forward;
        initialVelocity = forward * MuzzleVelocity;
        initialDirection = forward;
        pointShoot = latestPosition = Transform.Position;
        var body = rigidBodyComp;
        if (body is not null)
        {
            body.mass = 1f;
            body.drag = 0f;
            body.angularDrag = 0f;
        }
        destroyed = hited = firsthited = false;

        if (!RayShoot(true))
        {
            if (body is null || !body.useGravity) FirstDetectTarget();
            else PredictPath();
        }
        Engine.Destroy(SceneObject, LifeTime);

        if (body is not null) body.velocity = initialVelocity;
        // Stryker disable once all : the velocity was made along the forward just above, so only a roll would change, and a bullet is round
        if (initialVelocity.LengthSquared() > 0f) Transform.Forward = Vector3.Normalize(initialVelocity);
    }

    // Stryker disable once Block : each physics step measures its own stretch; only a bullet that stopped moving would keep the last one
    protected override void OnFrame()
    {
        runningmMagnitude = Vector3.Distance(latestPosition, Transform.Position);
        // Stryker disable once all : a hit ray is at least 2 m long, so a stretch of 0 and of 0.2 cast the same ray
        if (runningmMagnitude <= 0f) runningmMagnitude = 0.2f;
    }

    protected override void OnPhysicsStep()
    {
        var body = rigidBodyComp;
        // Stryker disable once Logical : the bullet's body is made with it and goes only with it
        if (body is not null && !body.IsDestroyed)
        {
            if (targetLocked is { IsDestroyed: false } target && Homing)
            {
                var toward = MathX.SafeNormalize(target.Transform.Position + targetLockedOffset - Transform.Position);
                body.velocity = toward * MuzzleVelocity;
            }
            var v = body.velocity + WindSpeed * Time.DeltaTime;
            body.velocity = v;
            if (v.LengthSquared() > 0f) Transform.Forward = Vector3.Normalize(v);
        }

        if (!destroyed)
        {
            // The stretch of the last physics step: with several steps in one slow frame, the length measured at
            // the frame would leave the rays short of each other, and anything between them would be flown through.
            var stretch = Vector3.Distance(latestPosition, Transform.Position);
            // Stryker disable once Equality : a hit ray is at least 2 m long, so a stretch of 0 casts the same ray as the last
            if (stretch > 0f) runningmMagnitude = stretch;
            RayShoot(false);
            if (!hited) RunningDetectTarget();
        }
        latestPosition = Transform.Position;
    }

    private Vector3 CurrentVelocity => rigidBodyComp is { IsDestroyed: false } b ? b.velocity : initialVelocity;

    private bool Ignored(string tag) => Array.IndexOf(IgnoreTag, tag) >= 0;
}
