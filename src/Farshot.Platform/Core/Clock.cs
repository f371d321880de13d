namespace Farshot.Platform;

/// <summary>
/// Scaled and real time. Scaled time is what gameplay waits on and what a pause freezes (time scale 0);
/// real time always runs, for waits that must not stop while the game is frozen.
/// </summary>
public sealed class Clock
{
    private float timeScale = 1f;
    private float fixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds since the host started.</summary>
    public float Time { get; private set; }

    /// <summary>Scaled seconds of this frame; inside a physics step, the fixed step length.</summary>
    public float DeltaTime => InPhysicsStep ? fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, wherever it is read.</summary>
    public float FrameDeltaTime { get; private set; }

    public float RealTime { get; private set; }
    public float RealDeltaTime { get; private set; }

    /// <summary>Scaled time that the physics steps have simulated so far.</summary>
    public float FixedTime { get; private set; }

    public int FrameCount { get; private set; }

    /// <summary>The largest frame delta taken in one frame; a longer hitch is simply lost.</summary>
    public float MaximumDeltaTime { get; set; } = 0.333f;

    public bool InPhysicsStep { get; internal set; }

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number ≥ 0.");
            timeScale = value;
        }
    }

    /// <summary>Length of one physics step in scaled seconds; may change while running.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The physics step must be a positive number of seconds.");
            fixedDeltaTime = value;
        }
    }

    private double accumulator;
    private double time;
    private double realTime;
    private double fixedTime;

    /// <summary>Advances the clocks by one frame of <paramref name="realDelta"/> seconds; a held frame advances real time only.</summary>
    internal void BeginFrame(float realDelta, bool held = false)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        FrameCount++;
        RealDeltaTime = realDelta;
        realTime += realDelta;
        RealTime = (float)realTime;
        var scaled = held ? 0f : MathF.Min(realDelta, MaximumDeltaTime) * timeScale;
        FrameDeltaTime = scaled;
        time += scaled;
        Time = (float)time;
        accumulator += scaled;
    }

    /// <summary>Takes one physics step's worth of accumulated time if there is one.</summary>
    internal bool TryTakePhysicsStep()
    {
        // A hair of tolerance so that, say, 0.02 of frame time at a 0.02 step counts as one step.
        if (accumulator + 1e-7 < fixedDeltaTime) return false;
        accumulator -= fixedDeltaTime;
        fixedTime += fixedDeltaTime;
        FixedTime = (float)fixedTime;
        return true;
    }
}
