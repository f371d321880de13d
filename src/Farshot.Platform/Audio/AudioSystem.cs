namespace Farshot.Platform;

/// <summary>
/// The sound of the game: the backend that plays it, the sources that are on, and the global pause that
/// holds every source except those that ignore it.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    /// <summary>The slowest rate a voice plays at; a pitch of 0 (a frozen clock) would stall the mixer.</summary>
    public const float MinimumPitch = 0.05f;

    private readonly List<AudioSource> sources = [];
    private IAudioBackend? backend;
    private bool paused;

    /// <summary>Silent until the host plugs in a device; set it before sounds play (a swap drops what plays).</summary>
    public IAudioBackend Backend
    {
        get => backend ??= new SilentAudioBackend(Engine.Log);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, backend)) return;
            var old = backend;
            backend = value;
            foreach (var s in sources) s.ForgetVoices();
            old?.Dispose();
        }
    }

    /// <summary>The global pause: every source that does not ignore it is held, and resumes when it lifts.</summary>
    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value) return;
            paused = value;
            foreach (var s in sources.ToArray()) s.SyncPause();
        }
    }

    /// <summary>
    /// The whole app is held (<see cref="Engine.ApplicationPaused"/>): every source stands still, even those that
    /// ignore the global pause, and all resume as they were when it lifts.
    /// </summary>
    public bool ApplicationPaused
    {
        get => applicationPaused;
        internal set
        {
            if (applicationPaused == value) return;
            applicationPaused = value;
            foreach (var s in sources.ToArray()) s.SyncPause();
        }
    }

    private bool applicationPaused;

    /// <summary>The player's music volume, 0..1: scales every source of <see cref="AudioGroup.Music"/> at once.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set => SetGroup(ref musicVolume, value);
    }

    /// <summary>The player's effects volume, 0..1: scales every other source at once.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => SetGroup(ref effectsVolume, value);
    }

    private float musicVolume = 1f;
    private float effectsVolume = 1f;

    /// <summary>The mixer's volume for a group.</summary>
    public float GroupVolume(AudioGroup group) => group == AudioGroup.Music ? musicVolume : effectsVolume;

    private void SetGroup(ref float field, float value)
    {
        var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
        if (v == field) return;
        field = v;
        foreach (var s in sources) s.ApplyVolume();
    }

    /// <summary>Sources that are on.</summary>
    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>A pitch the backends can play: finite and at least <see cref="MinimumPitch"/>.</summary>
    public static float SafePitch(float pitch) => float.IsFinite(pitch) && pitch > MinimumPitch ? pitch : MinimumPitch;

    internal void Register(AudioSource s)
    {
        if (!sources.Contains(s)) sources.Add(s);
    }

    internal void Unregister(AudioSource s) => sources.Remove(s);

    /// <summary>After the frame: the backend advances by the frame's real time.</summary>
    public override void EndFrame() => Backend.Update(Engine.Time.RealDeltaTime);
}
