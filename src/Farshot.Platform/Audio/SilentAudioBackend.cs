namespace Farshot.Platform;

/// <summary>
/// Audio without a device: nothing is heard, but every voice is tracked as if it played, so a source's
/// <see cref="AudioSource.isPlaying"/> turns false once its clip's length has passed at its pitch (real time,
/// paused voices standing still). Says so once in the log.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public const string Notice = "Audio: no output device; running silent.";

    private sealed class Voice
    {
        public required float Length;
        public float Position;
        public float Pitch;
        public float Volume;
        public float Pan;
        public bool Loop;
        public bool Paused;
    }

    private readonly Dictionary<int, Voice> voices = [];
    private readonly List<int> finished = [];
    private readonly Log? log;
    private bool announced;
    private int next;

    /// <param name="log">Where the one notice goes.</param>
    /// <param name="announceNow">Say it now (a device was looked for and is missing) rather than at the first sound.</param>
    public SilentAudioBackend(Log? log = null, bool announceNow = false)
    {
        this.log = log;
        if (announceNow) Announce();
    }

    public bool HasDevice => false;

    /// <summary>Voices still going.</summary>
    public int VoiceCount => voices.Count;

    /// <summary>Seconds of the clip a voice has played so far; null once it is gone.</summary>
    public float? PositionOf(int voice) => voices.TryGetValue(voice, out var v) ? v.Position : null;

    public float? VolumeOf(int voice) => voices.TryGetValue(voice, out var v) ? v.Volume : null;
    public float? PitchOf(int voice) => voices.TryGetValue(voice, out var v) ? v.Pitch : null;
    public float? PanOf(int voice) => voices.TryGetValue(voice, out var v) ? v.Pan : null;
    public bool IsPaused(int voice) => voices.TryGetValue(voice, out var v) && v.Paused;

    private void Announce()
    {
        if (announced) return;
        announced = true;
        log?.Info(Notice);
    }

    public void Load(AudioClip clip) => Announce();

    public int Play(AudioClip clip, float volume, float pitch, bool loop, bool paused, float pan = 0f, float delay = 0f)
    {
        Announce();
        var id = ++next;
        // A delayed voice starts before its clip: it runs out that much later.
        var start = float.IsFinite(delay) && delay > 0f ? -delay * AudioSystem.SafePitch(pitch) : 0f;
        voices[id] = new Voice { Length = clip.Length, Position = start, Pitch = AudioSystem.SafePitch(pitch), Volume = volume, Pan = pan, Loop = loop, Paused = paused };
        return id;
    }

    public void Stop(int voice) => voices.Remove(voice);

    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out var v)) v.Paused = true;
    }

    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out var v)) v.Paused = false;
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) v.Volume = volume;
    }

    public void SetPitch(int voice, float pitch)
    {
        if (voices.TryGetValue(voice, out var v)) v.Pitch = AudioSystem.SafePitch(pitch);
    }

    public void SetPan(int voice, float pan)
    {
        if (voices.TryGetValue(voice, out var v)) v.Pan = pan;
    }

    public bool IsPlaying(int voice) => voices.ContainsKey(voice);

    public void Update(float realDeltaTime)
    {
        foreach (var (id, v) in voices)
        {
            if (v.Paused) continue;
            v.Position += realDeltaTime * v.Pitch;
            if (v.Loop)
            {
                if (v.Length > 0f && v.Position >= 0f) v.Position %= v.Length;
            }
            else if (v.Position >= v.Length)
            {
                finished.Add(id);
            }
        }
        foreach (var id in finished) voices.Remove(id);
        finished.Clear();
    }

    public void Dispose() => voices.Clear();
}
