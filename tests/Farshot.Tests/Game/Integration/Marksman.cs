using System.Numerics;
using Farshot.Game;
using Farshot.Platform;
using Farshot.Tests.Game.Level;

namespace Farshot.Tests.Game.Integration;

/// <summary>
/// The gameplay screen as the game ships it (outdoor world, level content and targets, rig, HUD, panels), opened
/// for one level on the headless host.
/// </summary>
internal sealed class GameplayLevel
{
    private GameplayLevel(HeadlessHost host) => Host = host;

    /// <summary>The gameplay screen a host has already reached (by the road through the menus).</summary>
    public static GameplayLevel Attach(HeadlessHost host) => new(host);

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public GamePlayScript Script => GamePlayScript.Static ?? throw new InvalidOperationException("The screen has not started.");
    public Gun Gun => Script.gun ?? throw new InvalidOperationException("No rifle.");
    public SceneObject Content(int level) => Script.LPlay[level - 1] ?? throw new InvalidOperationException("No content root.");

    public static GameplayLevel Open(int level, float frameDelta = 1f / 60f)
    {
        var host = new HeadlessHost(frameDelta: frameDelta);
        var engine = host.Engine;
        engine.Device.ReachabilityProbe = () => NetworkReachability.NotReachable;
        engine.Prefs.SetInt("levelConditions", level);
        engine.Prefs.SetInt("Level", level);
        GamePlayScene.Register(engine);
        host.Open(GamePlayScene.Name);
        host.Step();
        return new GameplayLevel(host);
    }

    /// <summary>
    /// The unbroken counted targets of the level being played, nearest first: those of its content and those its
    /// generators have made so far (the other levels' content is switched off).
    /// </summary>
    public List<DamageManager> CountedTargets(Vector3 from) =>
        Engine.FindObjectsOfType<DamageManager>()
            .Where(d => d.hp > 0 && d.Tag is DamageManager.BottleTag or DamageManager.MelonTag)
            .OrderBy(d => Vector3.Distance(d.Transform.Position, from))
            .ToList();
}

/// <summary>
/// A careful shooter for the tests: it turns the rig toward a target through the look controller, waits for the
/// eased view and the shot's kick to settle and the bolt to be worked, holds over for drop and off for wind,
/// checks that nothing stands in the bullet's path, and fires with the screen's Fire button. A target in a
/// turning box is shot when the box has opened; a moving one is led: the marksman works out where the target
/// will be when the bullet gets there (from the tweens that move its holders, or from its flight under
/// gravity), turns the view there at once, as steady hands would, and fires.
/// </summary>
internal sealed class Marksman
{
    private const float Settled = 0.004f;
    private readonly GameplayLevel game;
    private readonly FPSController look;
    private readonly Camera view;
    private readonly Transform rig;
    private readonly List<RaycastHit> hits = [];

    public Marksman(GameplayLevel game)
    {
        this.game = game;
        var player = game.Script.Player ?? throw new InvalidOperationException("No player.");
        rig = player.Transform;
        look = player.GetComponent<FPSController>() ?? throw new InvalidOperationException("No look controller.");
        view = look.FPSCamera ?? throw new InvalidOperationException("No view camera.");
    }

    public int Shots { get; private set; }
    public Vector3 Eye => view.Transform.Position;

    private Engine Engine => game.Engine;
    private Vector3 Wind => Oru_SniperKit.Environment is { IsDestroyed: false } e ? e.WindSpeed : Vector3.Zero;

    /// <summary>Shoots at <paramref name="target"/> once; false when no clear line to it could be found (no shot fired).</summary>
    public bool ShootAt(DamageManager target)
    {
        if (!WaitForRifle()) return false;
        Blocker = null;
        // A generated target may have rolled off onto the ground and gone meanwhile.
        if (Gone(target)) return false;
        if (target.GetComponentInParent<BoxScript>() is not null) return ShootFromBox(target);
        if (Motion.IsMoving(target)) return ShootMoving(target);
        foreach (var aim in AimPoints(target))
        {
            var direction = Solve(Eye, aim);
            var first = FirstOnPath(Eye, direction);
            if (first?.SceneObject != target.SceneObject)
            {
                Blocker ??= first is null ? "nothing" : $"{first.SceneObject.Name} at {first.Transform.Position}";
                continue;
            }
            if (!Settle(aim) || Gone(target)) return false;
            game.Script.btn_fire();
            Shots++;

            // The level's bullet camera shows the shot in slow motion: the hit, and the view and the clock coming
            // back, take a few real seconds.
            game.Host.StepUntil(() => target.hp <= 0, (int)(12f / game.Host.FrameDelta));
            game.Host.StepUntil(() => !Oru_ActionCamera.ViewTaken(game.Engine) && game.Engine.Time.TimeScale == 1f, (int)(12f / game.Host.FrameDelta));
            return true;
        }
        return false;
    }

    private static bool Gone(DamageManager target) =>
        target.IsDestroyed || !target.SceneObject.ActiveInHierarchy || target.GetComponent<CapsuleCollider>() is null;

    /// <summary>Waits for the box to turn the target toward the shooter and shoots it while the box stands open.</summary>
    private bool ShootFromBox(DamageManager target)
    {
        var capsule = target.GetComponent<CapsuleCollider>()!;
        var box = target.GetComponentInParent<BoxScript>()!;
        // Open, and not about to turn back within the shot: else wait for the next opening.
        bool Open() => capsule.Enabled && Engine.Tweens.Of(box.SceneObject).All(t => !t.Begun && t.CreatedAt + t.DelaySeconds - Engine.Time.Time > 0.4f);
        if (!game.Host.StepUntil(() => Open() || target.hp <= 0, (int)(6f / game.Host.FrameDelta))) return false;
        if (target.hp <= 0) return false;
        return ShootMoving(target);
    }

    /// <summary>
    /// Leads a moving target: the aim is where the target will be when the bullet arrives, the view is put there
    /// in one frame, and the shot goes in the next.
    /// </summary>
    private bool ShootMoving(DamageManager target)
    {
        if (!game.Host.StepUntil(() => MathF.Abs(look.stunY) < Settled, 600) || Gone(target)) return false;
        var centre = target.GetComponent<CapsuleCollider>()!.center;
        var fireAt = Engine.Time.Time + game.Host.FrameDelta;
        var aim = target.Transform.Position;
        var direction = Vector3.UnitZ;
        var flight = 0f;
        for (var i = 0; i < 4; i++)
        {
            aim = Motion.Predict(target, centre, fireAt + flight + Engine.Time.FixedDeltaTime * 0.5f);
            (direction, flight) = SolveTimed(Eye, aim);
        }
        // Whatever stands in front of where the target will be (a stand, a wall) would take the shot.
        var first = FirstOnPath(Eye, direction, out var firstDistance);
        if (first is not null && first.SceneObject != target.SceneObject && firstDistance < Vector3.Distance(Eye, aim) - 0.3f)
        {
            Blocker = $"{first.SceneObject.Name} at {first.Transform.Position}";
            return false;
        }
        var (yaw, pitch) = LookAngles(direction);
        look.rotationXtemp = look.rotationX + MathX.DeltaAngle(look.rotationX, yaw);
        look.rotationX = look.rotationXtemp;
        look.rotationYtemp = look.rotationY = pitch;
        game.Host.Step();
        game.Script.btn_fire();
        Shots++;
        game.Host.StepUntil(() => target.hp <= 0, (int)(1.5f / game.Host.FrameDelta));
        return true;
    }

    /// <summary>The middle of a melon; for a bottle its upper part first (planks hide the lower part), then its middle.</summary>
    private static IEnumerable<Vector3> AimPoints(DamageManager target)
    {
        var capsule = target.GetComponent<CapsuleCollider>()!;
        var centre = target.Transform.TransformPoint(capsule.center);
        if (target.Tag != DamageManager.BottleTag)
        {
            yield return centre;
            yield break;
        }
        var up = target.Transform.Up * capsule.height;
        yield return centre + up * 0.25f;
        yield return centre + up * 0.12f;
        yield return centre;
    }

    private bool WaitForRifle()
    {
        var gun = game.Gun;
        return game.Host.StepUntil(() => gun.gunState == 0 && gun.AmmoIn >= 1 && Engine.Time.Time > gun.timefire + gun.FireRate + 0.05f, 600);
    }

    /// <summary>Turns the look toward the solution for <paramref name="aim"/> and waits until view, kick and camera sway are still.</summary>
    private bool Settle(Vector3 aim)
    {
        for (var i = 0; i < 900; i++)
        {
            var (yaw, pitch) = LookAngles(Solve(Eye, aim));
            var changed = MathF.Abs(MathX.DeltaAngle(look.rotationXtemp, yaw)) > 1e-4f || MathF.Abs(look.rotationYtemp - pitch) > 1e-4f;
            look.rotationXtemp = look.rotationX + MathX.DeltaAngle(look.rotationX, yaw);
            look.rotationYtemp = pitch;
            var still = !changed
                && MathF.Abs(look.rotationX - look.rotationXtemp) < Settled
                && MathF.Abs(look.rotationY - look.rotationYtemp) < Settled
                && MathF.Abs(look.stunY) < Settled;
            if (still) return true;
            game.Host.Step();
        }
        return false;
    }

    /// <summary>Yaw and pitch of the look controller (relative to the rig) that point the view along <paramref name="direction"/>.</summary>
    private (float Yaw, float Pitch) LookAngles(Vector3 direction)
    {
        var local = Vector3.Transform(direction, Quaternion.Inverse(rig.Rotation));
        var yaw = MathF.Atan2(local.X, local.Z) * MathX.Rad2Deg;
        var pitch = MathF.Atan2(local.Y, MathF.Sqrt(local.X * local.X + local.Z * local.Z)) * MathX.Rad2Deg;
        return (yaw, pitch);
    }

    /// <summary>The launch direction whose flight under gravity and the scene's wind passes through <paramref name="aim"/>.</summary>
    private Vector3 Solve(Vector3 from, Vector3 aim) => SolveTimed(from, aim).Direction;

    /// <summary>As <see cref="Solve"/>, with the time of flight to the aim.</summary>
    private (Vector3 Direction, float Time) SolveTimed(Vector3 from, Vector3 aim)
    {
        const float speed = 790f;
        var acceleration = Engine.Physics.Gravity + Wind;
        var to = aim - from;
        var t = to.Length() / speed;
        var direction = Vector3.Normalize(to);
        for (var i = 0; i < 8; i++)
        {
            direction = Vector3.Normalize(to - 0.5f * acceleration * t * t);
            t = to.Length() / Vector3.Dot(direction * speed, Vector3.Normalize(to));
        }
        return (direction, t);
    }

    /// <summary>What stood in the way of the last target that had no clear shot.</summary>
    public string? Blocker { get; private set; }

    /// <summary>The first collider the flight from <paramref name="from"/> along <paramref name="direction"/> meets.</summary>
    private Collider? FirstOnPath(Vector3 from, Vector3 direction) => FirstOnPath(from, direction, out _);

    private Collider? FirstOnPath(Vector3 from, Vector3 direction, out float distance)
    {
        distance = 0f;
        var acceleration = Engine.Physics.Gravity + Wind;
        var v = direction * 790f;
        var p = from;
        const float dt = 1f / 790f * 2f;
        for (var i = 0; i < 200; i++)
        {
            var next = p + v * dt + 0.5f * acceleration * dt * dt;
            v += acceleration * dt;
            var segment = next - p;
            Engine.Physics.RaycastAll(p, segment, hits, segment.Length(), GameLayers.BulletHitMask);
            RaycastHit? first = null;
            foreach (var h in hits)
                if (h.collider.Tag != "Player" && (first is null || h.distance < first.Value.distance)) first = h;
            if (first is { } hit)
            {
                distance = Vector3.Distance(from, hit.point);
                return hit.collider;
            }
            p = next;
        }
        return null;
    }
}
