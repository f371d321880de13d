using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// Counts the player's statistics while a level is played: shots, shots that hit a target, the longest of those
/// hits, targets broken (the bottles and melons the level counts), wins, and the real time spent playing (the
/// countdown running). They gather in memory and go into the store when the level ends, when it is paused and
/// when the screen is left, so play is never slowed by a write per shot.
/// </summary>
public sealed class PlayStatistics : Component
{
    public Gun? gun;
    public GamePlayScript? screen;

    // What this screen has counted and not yet written.
    private int shots, hits, broken, wins;
    private float longest, playSeconds;
    private bool paused;

    protected override void OnStart()
    {
        PlayRecords.SkipOutOfRange(Engine.Prefs, Engine.Log);
        GameState.Of(Engine).Events.LevelEnded += OnLevelEnded;
        if (gun is null) return;
        gun.Fired += CountShot;
        gun.BulletFired += Follow;
    }

    // The level has just ended: what was counted goes to the store.
    private void OnLevelEnded(LevelEnd end) => Flush();

    protected override void OnDestroyed()
    {
        GameState.Of(Engine).Events.LevelEnded -= OnLevelEnded;
        if (gun is not null)
        {
            gun.Fired -= CountShot;
            gun.BulletFired -= Follow;
        }
        Flush();
    }

    private void CountShot() => shots++;

    private void Follow(SceneObject bullet)
    {
        if (bullet.GetComponent<Oru_Bullet>() is { } b) b.TargetHit += OnTargetHit;
    }

    // One hit a shot, however many targets its bullet goes through.
    private readonly HashSet<Oru_Bullet> hitters = [];

    private void OnTargetHit(Oru_Bullet bullet, DamageManager target, System.Numerics.Vector3 point, bool broke)
    {
        if (hitters.Add(bullet)) hits++;
        longest = MathF.Max(longest, System.Numerics.Vector3.Distance(bullet.pointShoot, point));
        if (broke && target.Tag is DamageManager.BottleTag or DamageManager.MelonTag) broken++;
    }

    /// <summary>A win shown on the panel.</summary>
    public void LevelWon()
    {
        wins++;
        Flush();
    }

    protected override void OnFrame()
    {
        if (screen is { onetime: false } && !GameManager.Instance.IsOver) playSeconds += Time.RealDeltaTime;
        // Play has just stopped for the pause: what was counted goes to the store.
        var nowPaused = screen is { paused: true };
        if (nowPaused && !paused) Flush();
        paused = nowPaused;
        hitters.RemoveWhere(static b => b.IsDestroyed);
    }

    /// <summary>Adds what was counted to the stored statistics and starts counting afresh.</summary>
    public void Flush()
    {
        var prefs = Engine.Prefs;
        Add(prefs, PlayRecords.Shots, shots);
        Add(prefs, PlayRecords.Hits, hits);
        Add(prefs, PlayRecords.Broken, broken);
        Add(prefs, PlayRecords.Wins, wins);
        var seconds = (int)playSeconds;
        Add(prefs, PlayRecords.PlaySeconds, seconds);
        playSeconds -= seconds;
        if (longest > prefs.GetFloat(PlayRecords.LongestHit, 0f)) prefs.SetFloat(PlayRecords.LongestHit, MathF.Min(longest, PlayRecords.MaxHitDistance));
        shots = hits = broken = wins = 0;
        longest = 0f;
    }

    /// <summary>Adds to a stored count, stopping at the largest value the store holds rather than wrapping.</summary>
    private static void Add(PreferenceStore prefs, string key, int amount)
    {
        if (amount <= 0) return;
        var total = (long)Math.Max(0, prefs.GetInt(key, 0)) + amount;
        prefs.SetInt(key, (int)Math.Min(int.MaxValue, total));
    }
}
