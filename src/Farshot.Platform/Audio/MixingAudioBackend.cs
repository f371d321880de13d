namespace Farshot.Platform;

/// <summary>
/// The game's own mixer: every voice is resampled, enveloped, panned and summed into interleaved stereo float
/// frames by <see cref="Render"/>, which a device's audio thread calls (or a test, into a buffer). The game's
/// thread only changes the voices' targets under a lock; every change reaches the output as a ramp, so no
/// start, stop, pause or volume change puts a step into the sound that the clip itself does not have.
/// </summary>
public sealed class MixingAudioBackend : IAudioBackend
{
    /// <summary>Voices at once; past this the oldest one-shot gives way (fading out).</summary>
    public const int MaxVoices = 48;

    /// <summary>Fade-in of a voice that starts mid-waveform (a loop's seam, a clip whose first sample is not silent).</summary>
    public const float StartRampSeconds = 0.003f;

    /// <summary>Fade-out of a stopped voice, and of a one-shot over its last samples.</summary>
    public const float StopRampSeconds = 0.008f;

    /// <summary>Fade of a pause and of the resume after it (the global pause, a source's own pause).</summary>
    public const float PauseRampSeconds = 0.15f;

    /// <summary>Ramp of a volume change (the music's 1 → 0.4 as a level opens, the player's volume, distance).</summary>
    public const float VolumeRampSeconds = 0.2f;

    /// <summary>Ramp of a change of direction.</summary>
    public const float PanRampSeconds = 0.05f;

    /// <summary>A first sample at or under this starts without a fade: the clip's own attack is meant.</summary>
    private const float SilentStart = 1e-3f;

    private sealed class Voice
    {
        public required float[] Data;
        public required int ClipRate;
        public bool Loop;
        public double Position;
        public double Step;
        public long DelayFrames;

        // Volume and direction: the channel gains ramp linearly toward their targets.
        public float Volume, Pan;
        public float GainL, GainR, TargetL, TargetR, StepL, StepR;
        public int GainFramesLeft;

        // The envelope of starts, pauses and stops: 0..1 toward EnvTarget by EnvStep a frame.
        public float Env, EnvTarget, EnvStep;
        public bool Paused, Stopping, Finished, Sounded;

        // Four cascaded low-pass sections against the images of slowed-down playback.
        public double FilterStep = -1;
        public bool Filtering;
        public readonly Biquad[] Filter = new Biquad[ButterworthQ.Length];
    }

    private struct Biquad
    {
        public float B0, B1, B2, A1, A2, Z1, Z2;

        public float Process(float x)
        {
            var y = B0 * x + Z1;
            Z1 = B1 * x - A1 * y + Z2;
            Z2 = B2 * x - A2 * y;
            return y;
        }

        public void Design(double cutoff, double rate, double q)
        {
            var w = 2 * Math.PI * cutoff / rate;
            var cos = Math.Cos(w);
            var alpha = Math.Sin(w) / (2 * q);
            var a0 = 1 + alpha;
            B0 = (float)((1 - cos) / 2 / a0);
            B1 = (float)((1 - cos) / a0);
            B2 = B0;
            A1 = (float)(-2 * cos / a0);
            A2 = (float)((1 - alpha) / a0);
        }
    }

    private readonly Lock gate = new();
    private readonly Dictionary<int, Voice> voices = [];
    private readonly List<Voice> mixing = [];
    private readonly Dictionary<int, long> started = [];
    private readonly HashSet<AudioClip> unplayable = [];
    private readonly List<int> finished = [];
    private readonly Log? log;
    private readonly IDisposable? device;
    private int next;
    private long starts;
    private bool disposed;

    /// <param name="sampleRate">Frames a second of <see cref="Render"/>'s output.</param>
    /// <param name="log">Where clips that cannot play are named.</param>
    /// <param name="device">The output that pulls <see cref="Render"/>; closed with the backend. None: a test renders.</param>
    public MixingAudioBackend(int sampleRate = 48000, Log? log = null, IDisposable? device = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        SampleRate = sampleRate;
        this.log = log;
        this.device = device;
    }

    public int SampleRate { get; }

    public bool HasDevice => device is not null;

    /// <summary>Voices the game can still reach (playing, paused or waiting for their delay).</summary>
    public int VoiceCount
    {
        get
        {
            lock (gate) return voices.Count;
        }
    }

    /// <summary>Voices still in the output, those fading out after a stop included.</summary>
    public int MixingCount
    {
        get
        {
            lock (gate) return mixing.Count;
        }
    }

    public void Load(AudioClip clip)
    {
        lock (gate) Playable(clip);
    }

    private bool Playable(AudioClip clip)
    {
        if (unplayable.Contains(clip)) return false;
        if (clip.Pcm.Samples.Length > 0) return true;
        unplayable.Add(clip);
        log?.Warning($"Audio: clip \"{clip.Name}\" has no samples; it stays silent.");
        return false;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop, bool paused, float pan = 0f, float delay = 0f)
    {
        lock (gate)
        {
            if (disposed || !Playable(clip)) return 0;
            if (voices.Count >= MaxVoices) RetireOldest();
            var v = new Voice
            {
                Data = clip.Pcm.Samples,
                ClipRate = clip.Frequency,
                Loop = loop,
                Paused = paused,
                DelayFrames = float.IsFinite(delay) && delay > 0f ? (long)(delay * SampleRate) : 0,
            };
            v.Step = StepOf(v, pitch);
            v.Volume = Clamp01(volume);
            v.Pan = ClampPan(pan);
            var (l, r) = PanGains(v.Pan);
            v.GainL = v.TargetL = v.Volume * l;
            v.GainR = v.TargetR = v.Volume * r;
            if (!paused) BeginSounding(v);
            var id = ++next;
            voices[id] = v;
            started[id] = ++starts;
            mixing.Add(v);
            return id;
        }
    }

    /// <summary>A fresh start fades in only when the clip begins mid-waveform; a resume always does, over the pause ramp.</summary>
    private void BeginSounding(Voice v)
    {
        v.EnvTarget = 1f;
        if (v.Sounded)
        {
            v.EnvStep = RateOf(PauseRampSeconds);
        }
        else if (MathF.Abs(v.Data[0]) <= SilentStart && !v.Loop)
        {
            v.Env = 1f;
        }
        else
        {
            v.EnvStep = RateOf(StartRampSeconds);
        }
        v.Sounded = true;
    }

    private float RateOf(float seconds) => 1f / MathF.Max(1f, seconds * SampleRate);

    private double StepOf(Voice v, float pitch) => AudioSystem.SafePitch(pitch) * v.ClipRate / (double)SampleRate;

    private void RetireOldest()
    {
        var oldest = 0;
        var when = long.MaxValue;
        foreach (var (id, v) in voices)
            if (!v.Loop && started[id] < when)
            {
                oldest = id;
                when = started[id];
            }
        if (oldest != 0) StopLocked(oldest);
    }

    public void Stop(int voice)
    {
        lock (gate) StopLocked(voice);
    }

    private void StopLocked(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        started.Remove(voice);
        v.Stopping = true;
        v.EnvTarget = 0f;
        v.EnvStep = RateOf(StopRampSeconds);
        // Held or still waiting, it has nothing in the output to fade.
        if (v.Env <= 0f) v.Finished = true;
    }

    public void Pause(int voice)
    {
        lock (gate)
        {
            if (!voices.TryGetValue(voice, out var v) || v.Paused) return;
            v.Paused = true;
            v.EnvTarget = 0f;
            v.EnvStep = RateOf(PauseRampSeconds);
        }
    }

    public void Resume(int voice)
    {
        lock (gate)
        {
            if (!voices.TryGetValue(voice, out var v) || !v.Paused) return;
            v.Paused = false;
            BeginSounding(v);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        lock (gate)
        {
            if (!voices.TryGetValue(voice, out var v)) return;
            v.Volume = Clamp01(volume);
            Retarget(v, VolumeRampSeconds);
        }
    }

    public void SetPan(int voice, float pan)
    {
        lock (gate)
        {
            if (!voices.TryGetValue(voice, out var v)) return;
            v.Pan = ClampPan(pan);
            Retarget(v, PanRampSeconds);
        }
    }

    private void Retarget(Voice v, float seconds)
    {
        var (l, r) = PanGains(v.Pan);
        v.TargetL = v.Volume * l;
        v.TargetR = v.Volume * r;
        // A ramp already under way toward another target ends no later than the new one.
        var frames = Math.Max(1, (int)(seconds * SampleRate));
        if (v.GainFramesLeft > 0) frames = Math.Min(frames, v.GainFramesLeft + 1);
        v.GainFramesLeft = frames;
        v.StepL = (v.TargetL - v.GainL) / frames;
        v.StepR = (v.TargetR - v.GainR) / frames;
    }

    public void SetPitch(int voice, float pitch)
    {
        lock (gate)
        {
            if (voices.TryGetValue(voice, out var v)) v.Step = StepOf(v, pitch);
        }
    }

    public bool IsPlaying(int voice)
    {
        lock (gate) return voices.TryGetValue(voice, out var v) && !v.Finished;
    }

    /// <summary>The voice's place in its clip, in seconds (tests and the capture's checks); null once it is gone.</summary>
    public double? PositionOf(int voice)
    {
        lock (gate) return voices.TryGetValue(voice, out var v) ? v.Position / v.ClipRate : null;
    }

    public void Update(float realDeltaTime)
    {
        lock (gate)
        {
            foreach (var (id, v) in voices)
                if (v.Finished) finished.Add(id);
            foreach (var id in finished)
            {
                voices.Remove(id);
                started.Remove(id);
            }
            finished.Clear();
        }
    }

    /// <summary>
    /// Balance panning: the near channel keeps the full level and the far one falls away (a sound straight ahead
    /// plays as it did before there was a direction; hard to one side, it leaves the other channel).
    /// </summary>
    public static (float Left, float Right) PanGains(float pan)
    {
        var angle = (ClampPan(pan) + 1f) * MathF.PI / 4f;
        return (MathF.Min(1f, MathF.Sqrt(2f) * MathF.Cos(angle)), MathF.Min(1f, MathF.Sqrt(2f) * MathF.Sin(angle)));
    }

    private static float Clamp01(float x) => float.IsFinite(x) ? Math.Clamp(x, 0f, 1f) : 0f;

    private static float ClampPan(float x) => float.IsFinite(x) ? Math.Clamp(x, -1f, 1f) : 0f;

    /// <summary>
    /// Mixes the next frames of every voice into <paramref name="stereo"/> (interleaved left, right; its length
    /// is twice the frames). Safe to call from the device's thread while the game changes voices.
    /// </summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        var frames = stereo.Length / 2;
        lock (gate)
        {
            for (var i = mixing.Count - 1; i >= 0; i--)
            {
                var v = mixing[i];
                if (!v.Finished) Mix(v, stereo, frames);
                // A finished voice has nothing more to give; the game's side forgets it at its next update.
                if (v.Finished) mixing.RemoveAt(i);
            }
        }
        for (var i = 0; i < stereo.Length; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }

    private void Mix(Voice v, Span<float> stereo, int frames)
    {
        var data = v.Data;
        var length = data.Length;
        var endFade = Math.Max(1, (int)(StopRampSeconds * v.ClipRate));
        PrepareFilter(v);
        for (var f = 0; f < frames; f++)
        {
            if (v.DelayFrames > 0)
            {
                if (!v.Paused) v.DelayFrames--;
                continue;
            }
            // The envelope moves first; a held voice at rest neither advances nor sounds.
            if (v.Env != v.EnvTarget)
            {
                v.Env = v.Env < v.EnvTarget ? MathF.Min(v.EnvTarget, v.Env + v.EnvStep) : MathF.Max(v.EnvTarget, v.Env - v.EnvStep);
            }
            else if (v.Env <= 0f)
            {
                if (v.Stopping)
                {
                    v.Finished = true;
                    return;
                }
                if (v.Paused) continue;
            }
            if (v.GainFramesLeft > 0)
            {
                v.GainL += v.StepL;
                v.GainR += v.StepR;
                if (--v.GainFramesLeft == 0)
                {
                    v.GainL = v.TargetL;
                    v.GainR = v.TargetR;
                }
            }

            var pos = v.Position;
            var at = (int)Math.Floor(pos);
            var t = (float)(pos - at);
            float s = Hermite(Sample(data, at - 1, v.Loop), Sample(data, at, v.Loop), Sample(data, at + 1, v.Loop), Sample(data, at + 2, v.Loop), t);
            if (v.Filtering)
            {
                var filter = v.Filter;
                for (var k = 0; k < filter.Length; k++) s = filter[k].Process(s);
            }
            var env = v.Env;
            if (!v.Loop)
            {
                var left = length - pos;
                if (left < endFade) env *= (float)Math.Max(0, left / endFade);
            }
            s *= env;
            stereo[2 * f] += s * v.GainL;
            stereo[2 * f + 1] += s * v.GainR;

            pos += v.Step;
            if (pos >= length)
            {
                if (v.Loop)
                {
                    pos %= length;
                }
                else
                {
                    v.Finished = true;
                    v.Position = length;
                    return;
                }
            }
            v.Position = pos;
        }
    }

    /// <summary>The sections' quality factors of an eighth-order Butterworth low-pass (flat pass band, steep edge).</summary>
    private static readonly double[] ButterworthQ = [0.5098, 0.6013, 0.9000, 2.5629];

    /// <summary>
    /// Playback slower than the output's rate leaves images of the clip's band above its slowed-down top; an
    /// eighth-order low-pass a little under that top takes them out. Faster playback needs none.
    /// </summary>
    private void PrepareFilter(Voice v)
    {
        if (v.FilterStep == v.Step) return;
        v.FilterStep = v.Step;
        var top = v.Step * SampleRate / 2; // the clip's highest frequency as heard
        var cutoff = 0.85 * top;
        if (cutoff >= 0.45 * SampleRate)
        {
            v.Filtering = false;
            return;
        }
        // Redesigning keeps the sections' state, so a pitch glide does not restart the filter.
        var filter = v.Filter;
        for (var k = 0; k < filter.Length; k++)
        {
            filter[k].Design(cutoff, SampleRate, ButterworthQ[k]);
            if (!v.Filtering) filter[k].Z1 = filter[k].Z2 = 0f;
        }
        v.Filtering = true;
    }

    private static float Sample(float[] data, int i, bool loop)
    {
        if ((uint)i < (uint)data.Length) return data[i];
        if (!loop) return 0f;
        i %= data.Length;
        return data[i < 0 ? i + data.Length : i];
    }

    /// <summary>Four-point cubic interpolation: fewer images than a straight line between two samples.</summary>
    private static float Hermite(float y0, float y1, float y2, float y3, float t)
    {
        var c1 = 0.5f * (y2 - y0);
        var c2 = y0 - 2.5f * y1 + 2f * y2 - 0.5f * y3;
        var c3 = 0.5f * (y3 - y0) + 1.5f * (y1 - y2);
        return ((c3 * t + c2) * t + c1) * t + y1;
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
        }
        // The device first: its thread may be inside Render, which the lock lets finish.
        device?.Dispose();
        lock (gate)
        {
            voices.Clear();
            started.Clear();
            mixing.Clear();
        }
    }
}
