using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// One recorded flight: the bullet's position at the start and after every physics step (with the scaled time
/// since the shot), the hit point, and the target it broke with its pose at that moment. Its storage is made
/// once; a flight longer than it keeps every other sample and from then on records every other step, so
/// recording never allocates.
/// </summary>
public sealed class FlightRecord
{
    /// <summary>Samples one record holds before it thins its samples out.</summary>
    public const int Capacity = 2048;

    private readonly Vector3[] positions = new Vector3[Capacity];
    private readonly float[] times = new float[Capacity];
    private int stride = 1;
    private int skipped;

    public int Count { get; private set; }
    public Vector3 Position(int i) => positions[i];
    public float TimeAt(int i) => times[i];

    /// <summary>The bullet this record follows, while it is being recorded.</summary>
    public Oru_Bullet? Bullet { get; private set; }

    /// <summary>The break ended the record; everything below is set.</summary>
    public bool Broke { get; private set; }

    public Vector3 HitPoint { get; private set; }
    public DamageManager? Target { get; private set; }
    public ObjectTemplate? TargetTemplate { get; private set; }
    public Vector3 TargetPosition { get; private set; }
    public Quaternion TargetRotation { get; private set; }
    public string TargetTag { get; private set; } = "";

    /// <summary>Scaled seconds from the shot to the hit.</summary>
    public float HitTime => Count > 0 ? times[Count - 1] : 0f;

    private float clock;

    /// <summary>Starts a fresh record of <paramref name="bullet"/> from where it is now.</summary>
    public void Begin(Oru_Bullet bullet)
    {
        Bullet = bullet;
        Broke = false;
        Target = null;
        TargetTemplate = null;
        TargetTag = "";
        Count = 0;
        stride = 1;
        skipped = 0;
        clock = 0f;
        Append(bullet.Transform.Position, 0f);
    }

    /// <summary>One physics step of <paramref name="step"/> scaled seconds has passed; the bullet is at <paramref name="position"/>.</summary>
    public void Step(Vector3 position, float step)
    {
        clock += step;
        if (++skipped < stride) return;
        skipped = 0;
        Append(position, clock);
    }

    /// <summary>The bullet broke <paramref name="target"/> at <paramref name="point"/>: the record ends there.</summary>
    public void End(DamageManager target, Vector3 point)
    {
        // The ray that found the hit covers the stretch just flown, so the bullet is already past the point: the
        // path ends at the hit, not beyond it and back.
        var start = positions[0];
        var reach = Vector3.DistanceSquared(start, point);
        while (Count > 1 && Vector3.DistanceSquared(start, positions[Count - 1]) > reach) Count--;
        Append(point, MathF.Max(clock, times[Count - 1]));
        HitPoint = point;
        Target = target;
        var root = target.SceneObject;
        TargetTemplate = root.Template;
        TargetPosition = root.Transform.Position;
        TargetRotation = root.Transform.Rotation;
        TargetTag = root.Tag;
        Broke = true;
        Bullet = null;
    }

    /// <summary>Stops following the bullet without a break (it is gone, or it broke nothing).</summary>
    public void Abandon() => Bullet = null;

    private void Append(Vector3 position, float time)
    {
        if (Count == Capacity)
        {
            // Keep every other sample (the first and the newest among them) and take every other step from now on.
            var kept = 0;
            for (var i = 0; i < Count; i += 2, kept++)
            {
                positions[kept] = positions[i];
                times[kept] = times[i];
            }
            Count = kept;
            stride *= 2;
        }
        positions[Count] = position;
        times[Count] = time;
        Count++;
    }
}

/// <summary>
/// Records the flights of the rifle's bullets, each physics step, so the shot that broke the last target can be
/// shown again. A few records are made when the screen starts and reused in turn, so a shot in flight allocates
/// nothing. The record of the latest shot that broke a counted target is <see cref="Decisive"/>.
/// </summary>
public sealed class ShotRecorder : Component
{
    /// <summary>Flights followed at once; a further shot takes the oldest record that is not the decisive one.</summary>
    public const int Records = 3;

    public Gun? gun;

    private readonly FlightRecord[] records = [new(), new(), new()];
    private int next;

    /// <summary>The latest shot that broke a bottle or a melon; null before one has.</summary>
    public FlightRecord? Decisive { get; private set; }

    protected override void OnStart()
    {
        if (gun is not null) gun.BulletFired += Follow;
    }

    protected override void OnDestroyed()
    {
        if (gun is not null) gun.BulletFired -= Follow;
    }

    private void Follow(SceneObject bullet)
    {
        if (bullet.GetComponent<Oru_Bullet>() is not { } b) return;
        var record = records[next];
        if (ReferenceEquals(record, Decisive)) record = records[next = (next + 1) % Records];
        next = (next + 1) % Records;
        if (record.Bullet is { } earlier) earlier.TargetHit -= OnTargetHit;
        record.Begin(b);
        b.TargetHit += OnTargetHit;
    }

    protected override void OnPhysicsStep()
    {
        var step = Time.DeltaTime;
        foreach (var record in records)
        {
            if (record.Bullet is not { } bullet) continue;
            if (bullet.IsDestroyed || bullet.destroyed)
            {
                bullet.TargetHit -= OnTargetHit;
                record.Abandon();
                continue;
            }
            record.Step(bullet.Transform.Position, step);
        }
    }

    private void OnTargetHit(Oru_Bullet bullet, DamageManager target, Vector3 point, bool broke)
    {
        if (!broke || target.Tag is not (DamageManager.BottleTag or DamageManager.MelonTag)) return;
        foreach (var record in records)
        {
            if (!ReferenceEquals(record.Bullet, bullet)) continue;
            bullet.TargetHit -= OnTargetHit;
            record.End(target, point);
            Decisive = record;
        }
    }
}
