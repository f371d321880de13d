using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Farshot.Platform;
using Raylib_cs;

namespace Farshot.Backends;

/// <summary>
/// The audio device behind the game's own mixer: Raylib opens the device and plays one stereo float stream
/// whose frames the device's thread pulls straight from <see cref="MixingAudioBackend.Render"/>. Nothing waits
/// on the game's frames, so a sound started in a frame is in the next period the device asks for, and the music
/// goes on while a scene is built. Open it with <see cref="Open"/>, which falls back to silence when there is no
/// device.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IDisposable
{
    /// <summary>The stream's rate: the usual rate of desktop devices, so the device converts nothing.</summary>
    public const int SampleRate = 48000;

    // The device's callback carries no state of its own; one device is open per process, and this is its mixer.
    private static MixingAudioBackend? mixer;

    private AudioStream stream;
    private readonly bool direct;
    private bool closed;

    private RaylibAudioOutput(AudioStream stream, bool direct)
    {
        this.stream = stream;
        this.direct = direct;
    }

    /// <summary>
    /// Set to 1, the mixer feeds a stream of the device (the way it went before) instead of the device's own
    /// mix: for measuring the two side by side, and a way around a device whose final mix misbehaves.
    /// </summary>
    public const string StreamPathVariable = "FARSHOT_AUDIO_STREAM";

    /// <summary>Opens the audio device and a mixer on it; without a device, a silent backend that says so once in the log.</summary>
    public static IAudioBackend Open(Log log)
    {
        if (mixer is not null) throw new InvalidOperationException("The audio device is already open.");
        var said = NativeLogRouting.CollectInfo(Raylib.InitAudioDevice);
        if (!Raylib.IsAudioDeviceReady()) return new SilentAudioBackend(log, announceNow: true);
        // The device's own description ("> Backend: miniaudio / ALSA", format, channels, rate, period), for crash reports.
        var facts = said.Select(l => l.Trim()).Where(l => l.StartsWith('>')).Select(l => string.Join(' ', l[1..].Split(' ', StringSplitOptions.RemoveEmptyEntries))).ToList();
        var described = string.Join("; ", facts);
        // The device's final mix is handed over in its own format (stereo float) at its own rate; the mixer can
        // write straight into it when that rate is the mixer's. That spares the stream's conversion and copy;
        // otherwise (or when asked) a stream at the mixer's rate, which the sound library converts.
        var direct = DeviceRate(facts) == SampleRate && Environment.GetEnvironmentVariable(StreamPathVariable) != "1";
        AudioStream stream = default;
        if (!direct)
        {
            stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                log.Warning("Audio: the output stream could not be opened; running silent.");
                return new SilentAudioBackend(log);
            }
        }
        var output = new RaylibAudioOutput(stream, direct);
        var backend = new MixingAudioBackend(SampleRate, log, output);
        mixer = backend;
        if (direct)
        {
            Raylib.AttachAudioMixedProcessor(&FillDirect);
        }
        else
        {
            Raylib.SetAudioStreamCallback(stream, &Fill);
            Raylib.PlayAudioStream(stream);
        }
        var path = direct ? "mixed into the device's own period" : "through a stream";
        log.Info(described.Length > 0 ? $"Audio: output device ready ({described}; {path})." : $"Audio: output device ready ({path}).");
        return backend;
    }

    /// <summary>The device's rate from the sound library's description of it ("Sample rate: 48000 -> 48000"), or 0.</summary>
    public static int DeviceRate(IEnumerable<string> facts)
    {
        foreach (var fact in facts)
        {
            if (!fact.StartsWith("Sample rate:", StringComparison.Ordinal)) continue;
            var words = fact["Sample rate:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return words.Length > 0 && int.TryParse(words[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var rate) ? rate : 0;
        }
        return 0;
    }

    /// <summary>
    /// The level the sound library gives a centred stream in the device's mix (its pan law at 0.5, -3.25 dB). The
    /// game's sounds were balanced through the stream, so the device's own mix takes them at that level too;
    /// without it every sound is 3 dB louder and the shot, at the mixer's full scale, at the device's.
    /// </summary>
    public const float StreamCentreGain = 0.6875f;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FillDirect(void* buffer, uint frames)
    {
        Render(buffer, frames);
        var output = new Span<float>(buffer, checked((int)frames * 2));
        for (var i = 0; i < output.Length; i++) output[i] *= StreamCentreGain;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames) => Render(buffer, frames);

    private static void Render(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, checked((int)frames * 2));
        try
        {
            if (mixer is { } m) m.Render(output);
            else output.Clear();
        }
        catch (Exception)
        {
            // Nothing may escape into the device's thread; a period that fails to mix is silence.
            output.Clear();
        }
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        if (direct)
        {
            Raylib.DetachAudioMixedProcessor(&FillDirect);
        }
        else
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
        }
        Raylib.CloseAudioDevice();
        stream = default;
        mixer = null;
    }
}
