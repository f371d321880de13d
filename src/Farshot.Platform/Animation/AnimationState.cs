namespace Farshot.Platform;

/// <summary>
/// The play state of one clip on one player: whether it plays, its time, speed, wrap mode and blend weight.
/// Stopping a state rewinds it; playing a state that already plays keeps its time.
/// </summary>
public sealed class AnimationState
{
    private float speed = 1f;
    private float time;

    internal AnimationState(AnimationClip clip)
    {
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public AnimationClip Clip { get; }
    public string Name => Clip.Name;
    public float Length => Clip.Length;

    /// <summary>True from a play or cross-fade until the state is stopped, ends (once) or fades out.</summary>
    public bool Playing { get; internal set; }

    /// <summary>Seconds since the state started, scaled by <see cref="Speed"/>. Held at the length when clamped; counts on when looping.</summary>
    public float Time
    {
        get => time;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Times are finite.");
            time = value;
            // Moving a finished clip back before its end lets it play (and fire its events) again.
            if (value < Length) ReachedEnd = false;
        }
    }

    /// <summary>Time as a fraction of the length: 0 at the start, 1 at the end (beyond 1 on later cycles of a loop).</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }

    /// <summary>Playback rate; 2 plays twice as fast. Negative rates are not supported.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "Speeds are finite and ≥ 0.");
            speed = value;
        }
    }

    /// <summary>Starts as the clip's wrap mode; may be changed per player.</summary>
    public WrapMode WrapMode { get; set; }

    /// <summary>Blend weight 0..1; a cross-fade moves it toward its target.</summary>
    public float Weight { get; internal set; }

    internal float FadeTarget;
    internal float FadeRate;
    internal bool ReachedEnd;

    /// <summary>The clip time the pose is sampled at, after the wrap mode.</summary>
    internal float SampleTime
    {
        get
        {
            var len = Length;
            if (len <= 0f) return 0f;
            return WrapMode == WrapMode.Loop ? MathX.Repeat(Time, len) : MathX.Clamp(Time, 0f, len);
        }
    }

    internal void Start()
    {
        Playing = true;
        time = 0f;
        ReachedEnd = false;
    }

    internal void Halt()
    {
        Playing = false;
        time = 0f;
        Weight = 0f;
        FadeRate = 0f;
        FadeTarget = 0f;
        ReachedEnd = false;
    }

    public override string ToString() => $"{Name} t={Time:0.###} w={Weight:0.##}{(Playing ? " playing" : "")}";
}
