using System.Numerics;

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

    /// <summary>The mixer's gain for a group: the player's setting through <see cref="PerceivedGain"/>.</summary>
    public float GroupVolume(AudioGroup group) => PerceivedGain(group == AudioGroup.Music ? musicVolume : effectsVolume);

    /// <summary>Decibels between a volume setting of 1 and one of 0.1; each tenth of the setting is a tenth of them.</summary>
    public const float VolumeRangeDecibels = 40f;

    /// <summary>
    /// The gain of a volume setting 0..1 on a perceptual (decibel) curve: from 0.1 up, every step of the setting
    /// is the same step in decibels (0.5 is -20 dB, 0.7 is -12 dB); below 0.1 it falls straight to silence at 0.
    /// </summary>
    public static float PerceivedGain(float setting)
    {
        if (!float.IsFinite(setting) || setting <= 0f) return 0f;
        if (setting >= 1f) return 1f;
        var decibels = VolumeRangeDecibels * (setting - 1f);
        var gain = MathF.Pow(10f, decibels / 20f);
        return setting < 0.1f ? PerceivedGain(0.1f) * setting / 0.1f : gain;
    }

    /// <summary>Metres a second sound travels at; 0 (the default) has it arrive at once.</summary>
    public float SpeedOfSound
    {
        get => speedOfSound;
        set => speedOfSound = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    private float speedOfSound;

    /// <summary>The speed of sound in air at about 20 °C.</summary>
    public const float SpeedOfSoundInAir = 343f;

    private readonly List<AudioListener> listeners = [];

    /// <summary>The listener that hears: the last switched on of those that are on; none, and placed sources play as they are.</summary>
    public AudioListener? Listener
    {
        get
        {
            for (var i = listeners.Count - 1; i >= 0; i--)
                if (listeners[i].IsActiveAndEnabled) return listeners[i];
            return null;
        }
    }

    internal void AddListener(AudioListener l)
    {
        listeners.Remove(l);
        listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    /// <summary>
    /// How a listener at <paramref name="ear"/> hears a sound at <paramref name="at"/>: its gain by distance,
    /// its pan (-1 left .. 1 right of the listener's facing) and the distance itself.
    /// </summary>
    public (float Gain, float Pan, float Distance) Placement(Transform ear, Vector3 at, float minDistance, float maxDistance, AudioRolloffMode mode)
    {
        var offset = at - ear.Position;
        var distance = offset.Length();
        if (!float.IsFinite(distance)) return (0f, 0f, 0f);
        var pan = distance > 1e-4f ? Vector3.Dot(offset / distance, ear.Right) : 0f;
        // Right beside the listener the direction is a guess: it widens to full only over the first metres.
        pan *= MaxPan * Math.Clamp(distance / 2f, 0f, 1f);
        return (Attenuation(distance, minDistance, maxDistance, mode), pan, distance);
    }

    /// <summary>How far a placed sound pans at most: a sound hard to one side is still faintly in the other ear.</summary>
    public const float MaxPan = 0.85f;

    /// <summary>The gain at <paramref name="distance"/> for a source's near and far distances.</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance, AudioRolloffMode mode)
    {
        var near = float.IsFinite(minDistance) && minDistance > 0.01f ? minDistance : 0.01f;
        var far = float.IsFinite(maxDistance) && maxDistance > near ? maxDistance : near;
        if (!(distance > near)) return 1f;
        if (mode == AudioRolloffMode.Linear) return distance >= far ? 0f : 1f - (distance - near) / (far - near);
        return near / MathF.Min(distance, far);
    }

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

    /// <summary>After the frame: placed sources follow the listener, then the backend advances by the frame's real time.</summary>
    public override void EndFrame()
    {
        foreach (var s in sources) s.FollowListener();
        Backend.Update(Engine.Time.RealDeltaTime);
    }
}
