using System.Runtime.InteropServices;
using Farshot.Platform;
using Raylib_cs;

namespace Farshot.Backends;

/// <summary>
/// Sound through Raylib's audio device. Each clip is decoded once into a Raylib sound; every voice plays an
/// alias of it (shared samples), so the same clip can overlap itself. Looping voices are music streams over
/// the clip's WAV bytes, which loop without a gap; a stopped stream is kept for the clip's next loop, because
/// the sound library does not free a WAV stream's decoder when the stream is unloaded, so unloading one per stop
/// would leak a decoder each time. Create it with <see cref="Create"/>, which falls back to
/// silence when there is no device.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Voices at once; past this the oldest one-shot gives way.</summary>
    public const int MaxVoices = 48;

    private sealed class Voice
    {
        public Sound Alias;
        public Music Stream;
        public bool IsStream;
        public AudioClip? Clip;
        public bool Paused;
        /// <summary>
        /// Position in the order of starts, not a time; RetireOldest looks for the smallest.
        /// </summary>
        public long Started;
    }

    /// <summary>
    /// Pairs a native WAV buffer with its length. It does not free the memory itself; Dispose does
    /// that.
    /// </summary>
    private sealed class NativeWav(byte* data, int length)
    {
        public readonly byte* Data = data;
        public readonly int Length = length;
    }

    private readonly Log log;
    private readonly Dictionary<AudioClip, Sound> sounds = [];
    private readonly Dictionary<AudioClip, NativeWav> wavs = [];
    private readonly HashSet<AudioClip> unplayable = [];
    private readonly Dictionary<int, Voice> voices = [];
    private readonly Dictionary<AudioClip, Stack<Music>> idleStreams = [];
    /// <summary>
    /// Scratch list reused by Update, and empty between calls.
    /// </summary>
    private readonly List<int> finished = [];
    private int next;
    private long starts;
    private bool disposed;

    private RaylibAudioBackend(Log log) => this.log = log;

    /// <summary>Opens the audio device; without one, a silent backend that says so once in the log.</summary>
    public static IAudioBackend Create(Log log)
    {
        var said = NativeLogRouting.CollectInfo(Raylib.InitAudioDevice);
        if (!Raylib.IsAudioDeviceReady()) return new SilentAudioBackend(log, announceNow: true);
        // The device's own description ("> Backend: miniaudio / ALSA", format, channels, rate), for crash reports.
        var facts = said.Select(l => l.Trim()).Where(l => l.StartsWith('>')).Select(l => string.Join(' ', l[1..].Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        var described = string.Join("; ", facts);
        log.Info(described.Length > 0 ? $"Audio: output device ready ({described})." : "Audio: output device ready.");
        return new RaylibAudioBackend(log);
    }

    public bool HasDevice => true;

    /// <summary>
    /// Paused voices count, and so does an ended one-shot until the next Update removes it.
    /// </summary>
    public int VoiceCount => voices.Count;

    /// <summary>Music streams opened so far (playing or kept for their clip's next loop).</summary>
    public int StreamsLoaded { get; private set; }

    public void Load(AudioClip clip) => SoundOf(clip);

    private Sound? SoundOf(AudioClip clip)
    {
        // A cached sound is looked up before the unplayable list, so a clip that loaded earlier
        // keeps its one-shots even if streaming it fails later.
        if (sounds.TryGetValue(clip, out var loaded)) return loaded;
        if (unplayable.Contains(clip)) return null;
        var wave = Raylib.LoadWaveFromMemory(".wav", clip.Pcm.ToWav());
        // Stays at default when the wave is invalid, so the single validity check below catches a
        // failed decode and a failed sound alike.
        Sound sound = default;
        if (Raylib.IsWaveValid(wave))
        {
            sound = Raylib.LoadSoundFromWave(wave);
            // The sound holds its own copy of the samples, so the wave can go at once.
            Raylib.UnloadWave(wave);
        }
        // An alias of an invalid sound takes the process down; such a clip simply stays silent.
        if (!Raylib.IsSoundValid(sound))
        {
            unplayable.Add(clip);
            log.Warning($"Audio: clip \"{clip.Name}\" could not be loaded; it stays silent.");
            return null;
        }
        sounds[clip] = sound;
        return sound;
    }

    /// <summary>
    /// Returns the new voice's id, or 0 when nothing was started. Ids count up from 1, so 0 never
    /// names a voice.
    /// </summary>
    public int Play(AudioClip clip, float volume, float pitch, bool loop, bool paused)
    {
        if (disposed) return 0;
        if (voices.Count >= MaxVoices) RetireOldest();
        var voice = loop ? StartStream(clip) : StartSound(clip);
        if (voice is null) return 0;
        voice.Started = ++starts;
        var id = ++next;
        // The voice must be in the table before volume, pitch and pause are applied, because those
        // methods find it by id. Volume and pitch come before the start so that the first samples
        // already have them.
        voices[id] = voice;
        SetVolume(id, volume);
        SetPitch(id, pitch);
        if (voice.IsStream) Raylib.PlayMusicStream(voice.Stream);
        else Raylib.PlaySound(voice.Alias);
        if (paused) Pause(id);
        return id;
    }

    private Voice? StartSound(AudioClip clip)
    {
        if (SoundOf(clip) is not { } sound) return null;
        var alias = Raylib.LoadSoundAlias(sound);
        return Raylib.IsSoundValid(alias) ? new Voice { Alias = alias } : null;
    }

    private Voice? StartStream(AudioClip clip)
    {
        if (unplayable.Contains(clip)) return null;
        if (idleStreams.TryGetValue(clip, out var idle) && idle.TryPop(out var kept))
            return new Voice { Stream = kept, IsStream = true, Clip = clip };
        if (!wavs.TryGetValue(clip, out var wav))
        {
            // The stream reads the bytes while it plays, so they live in native memory until the backend closes.
            var bytes = clip.Pcm.ToWav();
            var data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(data, bytes.Length));
            wav = new NativeWav(data, bytes.Length);
            wavs[clip] = wav;
        }
        Music music;
        fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, wav.Data, wav.Length);
        if (!Raylib.IsMusicValid(music))
        {
            Raylib.UnloadMusicStream(music);
            unplayable.Add(clip);
            log.Warning($"Audio: clip \"{clip.Name}\" could not be streamed; it stays silent.");
            return null;
        }
        music.Looping = true;
        StreamsLoaded++;
        return new Voice { Stream = music, IsStream = true, Clip = clip };
    }

    private void RetireOldest()
    {
        // Streams are passed over, so 0 remains when each voice is a loop, and then nothing is
        // stopped.
        var oldest = 0;
        var when = long.MaxValue;
        foreach (var (id, v) in voices)
            if (!v.IsStream && v.Started < when)
            {
                oldest = id;
                when = v.Started;
            }
        if (oldest != 0) Stop(oldest);
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Release(v);
    }

    private void Release(Voice v)
    {
        if (v.IsStream)
        {
            // Stopping rewinds it; the clip's next loop plays it again.
            Raylib.StopMusicStream(v.Stream);
            if (!idleStreams.TryGetValue(v.Clip!, out var idle)) idleStreams[v.Clip!] = idle = new Stack<Music>();
            idle.Push(v.Stream);
        }
        else
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
    }

    public void Pause(int voice)
    {
        // Repeating a pause does nothing, and neither does resuming a voice that is not paused.
        if (!voices.TryGetValue(voice, out var v) || v.Paused) return;
        v.Paused = true;
        if (v.IsStream) Raylib.PauseMusicStream(v.Stream);
        else Raylib.PauseSound(v.Alias);
    }

    public void Resume(int voice)
    {
        if (!voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        if (v.IsStream) Raylib.ResumeMusicStream(v.Stream);
        else Raylib.ResumeSound(v.Alias);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        // Out-of-range volumes are pulled to the nearest end: 1.5 plays as 1 and -0.2 as 0.
        volume = Math.Clamp(volume, 0f, 1f);
        if (v.IsStream) Raylib.SetMusicVolume(v.Stream, volume);
        else Raylib.SetSoundVolume(v.Alias, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        pitch = AudioSystem.SafePitch(pitch);
        if (v.IsStream) Raylib.SetMusicPitch(v.Stream, pitch);
        else Raylib.SetSoundPitch(v.Alias, pitch);
    }

    /// <summary>
    /// A paused voice still counts as playing, although Raylib reports it as not playing; false
    /// means ended, stopped or unknown.
    /// </summary>
    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && (v.Paused || Sounding(v));

    private static bool Sounding(Voice v) => v.IsStream ? Raylib.IsMusicStreamPlaying(v.Stream) : Raylib.IsSoundPlaying(v.Alias);

    public void Update(float realDeltaTime)
    {
        foreach (var (id, v) in voices)
        {
            if (v.IsStream)
            {
                // Raylib refills a stream's buffers only in this call, so a loop falls silent if
                // Update stops being called.
                if (!v.Paused) Raylib.UpdateMusicStream(v.Stream);
            }
            else if (!v.Paused && !Raylib.IsSoundPlaying(v.Alias))
            {
                // Ids are gathered here and stopped after the loop, so the table is not changed
                // while it is being walked. Paused one-shots are excluded above because they would
                // otherwise look finished.
                finished.Add(id);
            }
        }
        foreach (var id in finished) Stop(id);
        finished.Clear();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var idle in idleStreams.Values)
            foreach (var stream in idle) Raylib.UnloadMusicStream(stream);
        idleStreams.Clear();
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        foreach (var w in wavs.Values) NativeMemory.Free(w.Data);
        wavs.Clear();
        Raylib.CloseAudioDevice();
    }
}
