using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// "Watch shot" on the win panel: plays the decisive shot again through the bullet camera's follow preset, in
/// its slow motion. A bullet of the rifle's own look (its hit tests off) flies the recorded path, sample by
/// sample on scaled time, the preset told of every stage as a live bullet tells it; a copy of the broken
/// target stands where the target stood when it was hit and breaks when the replayed bullet's last stretch
/// meets it. The panel steps aside while it plays and comes back at the end; Escape or a click ends it early.
/// </summary>
public sealed class ShotReplay : Component
{
    /// <summary>Real seconds the view stays on the break before the panel comes back, should the camera not end sooner.</summary>
    public const float LingerSeconds = 3f;

    /// <summary>Longest a replay may take, in real seconds, whatever the recording.</summary>
    public const float MaxSeconds = 30f;

    public ShotRecorder? recorder;
    public Gun? gun;

    /// <summary>The panels that step aside while the shot plays (the win panels).</summary>
    public SceneObject?[] panels = [];

    /// <summary>The win panels' "Watch shot" buttons, on only while there is a shot to show.</summary>
    public SceneObject?[] watchButtons = [];

    /// <summary>The replayed bullet, while it plays.</summary>
    public SceneObject? Ghost { get; private set; }

    /// <summary>The copy of the broken target, while it plays.</summary>
    public DamageManager? StandIn { get; private set; }

    /// <summary>The replayed bullet's last stretch met the copy of the target, which broke.</summary>
    public bool StandInHit { get; private set; }

    public bool Playing { get; private set; }

    /// <summary>There is a shot to show (the win panel's button is on only then).</summary>
    public bool CanPlay => recorder?.Decisive is { Broke: true, Count: >= 2 } && gun?.Bullets is not null && Camera is not null;

    private FlightRecord? record;
    private Oru_Bullet? ghostBullet;
    private AP_BulletFollowPreset? preset;
    private Oru_BulletHiter? receiver;
    private float clock;
    private int segment;
    private bool detected, hit;
    private float startedAt, hitAt;
    private SceneObject?[] hidden = [];
    private bool audioWasPaused;
    private readonly List<RaycastHit> hits = [];

    private Oru_ActionCamera? camera;

    // Looked up once: the bullet camera is built with the screen and lives as long as it.
    private Oru_ActionCamera? Camera => camera is { IsDestroyed: false } ? camera : null;

    // The win panel came: from then on its buttons offer the replay whenever there is one to show.
    private bool winShown;

    protected override void OnStart()
    {
        camera = Engine.FindObjectOfType<Oru_ActionCamera>();
        GameState.Of(Engine).Events.LevelEnded += OnLevelEnded;
    }

    protected override void OnDestroyed() => GameState.Of(Engine).Events.LevelEnded -= OnLevelEnded;

    private void OnLevelEnded(LevelEnd end) => winShown |= end == LevelEnd.Won;

    public void btnWatchShot()
    {
        if (Playing || !CanPlay) return;
        Play();
    }

    /// <summary>Starts the replay of the decisive shot.</summary>
    public void Play()
    {
        if (recorder?.Decisive is not { Broke: true } flight || gun?.Bullets is not { } bullets || Camera is not { } camera) return;
        record = flight;
        preset = camera.ActionPresets.OfType<AP_BulletFollowPreset>().FirstOrDefault();
        Playing = true;
        StandInHit = hit = detected = false;
        clock = 0f;
        segment = 0;
        startedAt = Time.RealTime;

        hidden = [.. panels.Where(p => p is { ActiveSelf: true })];
        foreach (var panel in hidden) panel!.SetActive(false);
        // The panel paused the world's sounds; the break should be heard.
        audioWasPaused = Engine.Audio.Paused;
        Engine.Audio.Paused = false;
        GameClock.Of(Engine).Play();

        if (flight.TargetTemplate is { } template)
        {
            var copy = Engine.Instantiate(template, flight.TargetPosition, flight.TargetRotation);
            copy.Tag = flight.TargetTag;
            StandIn = copy.GetComponent<DamageManager>();
            if (StandIn is not null) StandIn.standIn = true;
            receiver = copy.GetComponent<Oru_BulletHiter>();
        }

        var start = flight.Position(0);
        var ghost = Engine.Instantiate(bullets, start, MathX.LookRotation(Direction(0)));
        ghost.Name = "ReplayBullet";
        Ghost = ghost;
        ghostBullet = ghost.GetComponent<Oru_Bullet>();
        if (ghostBullet is not null)
        {
            // The path is the recording's: no rays, no homing, no removal of its own; physics leaves it alone.
            ghostBullet.Enabled = false;
            ghostBullet.actionPreset = preset;
            ghostBullet.pointShoot = ghostBullet.initialPosition = start;
        }
        if (ghost.GetComponent<RigidBody>() is { } body)
        {
            body.useGravity = false;
            body.isKinematic = true;
        }
        preset?.Shoot(ghost);
        if (ghostBullet is not null && receiver is not null) preset?.FirstDetected(ghostBullet, receiver, flight.HitPoint);
    }

    protected override void OnPhysicsStep()
    {
        if (!Playing || record is null || Ghost is not { IsDestroyed: false } ghost || hit) return;
        clock += Time.DeltaTime;
        var last = record.Count - 1;
        while (segment < last - 1 && record.TimeAt(segment + 1) <= clock) segment++;
        var a = record.TimeAt(segment);
        var b = record.TimeAt(segment + 1);
        var share = b > a ? Math.Clamp((clock - a) / (b - a), 0f, 1f) : 1f;
        var position = Vector3.Lerp(record.Position(segment), record.Position(segment + 1), share);
        ghost.Transform.Position = position;
        var direction = Direction(segment);
        if (direction.LengthSquared() > 0f) ghost.Transform.Forward = direction;

        if (!detected && ghostBullet is not null && receiver is not null
            && Vector3.Distance(position, record.HitPoint) <= ghostBullet.RunningRaylength)
        {
            detected = true;
            preset?.TargetDetected(ghostBullet, receiver, record.HitPoint);
        }
        if (segment == last - 1 && share >= 1f) Hit();
    }

    /// <summary>The replayed bullet is at the hit point: its last stretch, cast as the bullet casts, breaks the copy it meets.</summary>
    private void Hit()
    {
        hit = true;
        hitAt = Time.RealTime;
        var to = record!.HitPoint;
        var from = record.Position(Math.Max(0, record.Count - 2));
        var d = MathX.SafeNormalize(to - from);
        var length = MathF.Max(2f, Vector3.Distance(from, to) + 0.5f);
        Engine.Physics.RaycastAll(to - d * length + d * 0.5f, d, hits, length, Oru_Bullet.ignoreWalkThru);
        if (StandIn is null || receiver is null) return;
        var standInObject = StandIn.SceneObject;
        foreach (var h in hits)
        {
            if (h.collider is not { } collider || collider.SceneObject.Transform.Root.SceneObject != standInObject) continue;
            StandInHit = true;
            if (ghostBullet is not null) preset?.TargetHited(ghostBullet, receiver, h.point);
            if (receiver.ParticleHit is { } effectTemplate)
            {
                var effect = Engine.Instantiate(effectTemplate, h.point, standInObject.Transform.Rotation);
                if (h.normal.LengthSquared() > 0f) effect.Transform.Forward = h.normal;
                Engine.Destroy(effect, receiver.ParticleLifeTime);
            }
            receiver.AddAudio(h.point);
            StandIn.hp = 0;
            StandIn.onetime = false;
            StandIn.Dead(0);
            break;
        }
    }

    protected override void OnFrame()
    {
        if (!Playing)
        {
            // The buttons are only seen on the win panels.
            if (!winShown) return;
            var offer = CanPlay;
            foreach (var button in watchButtons)
                if (button is not null && button.ActiveSelf != offer) button.SetActive(offer);
            return;
        }
        var input = Engine.Input;
        if (input.backKeyDown || input.GetMouseButtonDown(MouseButton.Left))
        {
            End();
            return;
        }
        var now = Time.RealTime;
        var cameraDone = hit && Camera is not { InAction: true };
        if ((hit && (cameraDone || now >= hitAt + LingerSeconds)) || now >= startedAt + MaxSeconds) End();
    }

    /// <summary>Ends the replay: the bullet and the copy go, the camera gives the view back, the panel returns.</summary>
    public void End()
    {
        if (!Playing) return;
        Playing = false;
        if (Ghost is { IsDestroyed: false } ghost) Engine.DestroyImmediate(ghost);
        if (StandIn is { IsDestroyed: false } copy) Engine.DestroyImmediate(copy.SceneObject);
        Ghost = null;
        StandIn = null;
        if (Camera is { } camera)
        {
            camera.ClearTarget();
            camera.TimeSetNow(1f);
        }
        GameClock.Of(Engine).Play();
        foreach (var panel in hidden) panel?.SetActive(true);
        hidden = [];
        Engine.Audio.Paused = audioWasPaused;
    }

    private Vector3 Direction(int i)
    {
        if (record is null || record.Count < 2) return Vector3.UnitZ;
        var j = Math.Min(i, record.Count - 2);
        return MathX.SafeNormalize(record.Position(j + 1) - record.Position(j));
    }
}
