using System.Runtime.InteropServices;
using Farshot.Backends;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Tests.Audio;

/// <summary>
/// Runs the device output against ALSA's null device, so the device's thread really pulls the mixer without
/// speakers. Where the machine has no ALSA at all the output must fall back to silence.
/// </summary>
public class RaylibAudioOutputTests
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);

    private static void UseNullAlsaDevice()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") is not null) return;
        var conf = Path.Combine(Path.GetTempPath(), $"farshot-null-alsa-{Environment.ProcessId}.conf");
        File.WriteAllText(conf, "pcm.!default {\n  type null\n}\nctl.!default {\n  type hw\n  card 0\n}\n");
        // ALSA reads the variable from the native environment, which Environment.SetEnvironmentVariable does not reach.
        Environment.SetEnvironmentVariable("ALSA_CONFIG_PATH", conf);
        _ = SetNativeEnvironment("ALSA_CONFIG_PATH", conf, 1);
    }

    private static AudioClip Tone(string name, float seconds, int rate = 22050)
    {
        var samples = new float[(int)(seconds * rate)];
        for (var i = 0; i < samples.Length; i++) samples[i] = 0.3f * MathF.Sin(i * 0.05f);
        return new AudioClip(new PcmClip(name, samples, rate));
    }

    // Both ways of reaching the device: the mixer writing into the device's own period (the mixed processor runs
    // with no stream or sound of the library's playing), and a stream of the library pulling it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_device_thread_plays_the_mixer_one_shots_run_out_loops_go_on_and_closing_stops_it(bool stream)
    {
        UseNullAlsaDevice();
        var log = new Log();
        NativeLogRouting.Install(log);
        Environment.SetEnvironmentVariable(RaylibAudioOutput.StreamPathVariable, stream ? "1" : null);
        IAudioBackend backend;
        try
        {
            backend = RaylibAudioOutput.Open(log);
        }
        finally
        {
            Environment.SetEnvironmentVariable(RaylibAudioOutput.StreamPathVariable, null);
        }
        using var _ = backend;
        if (backend is SilentAudioBackend)
        {
            Assert.Equal(1, log.Count(SilentAudioBackend.Notice));
            return;
        }
        var direct = !stream && log.Contains("Sample rate: 48000 ->");
        Assert.True(log.Contains(direct ? "mixed into the device's own period" : "through a stream"), string.Join("\n", log.Texts));

        var mixer = Assert.IsType<MixingAudioBackend>(backend);
        Assert.True(mixer.HasDevice);
        Assert.Throws<InvalidOperationException>(() => RaylibAudioOutput.Open(log));
        var tick = mixer.Play(Tone("tick", 0.05f), 0.5f, 1f, loop: false, paused: false);
        var music = mixer.Play(Tone("music", 0.2f), 0.4f, 1f, loop: true, paused: false);
        // No frame of the game runs meanwhile: the device's own thread moves the voices on.
        Assert.True(Eventually(() => !mixer.IsPlaying(tick)), "the one-shot ran out on the device's thread");
        Assert.True(mixer.IsPlaying(music), "a looping voice never runs out");
        var at = mixer.PositionOf(music);
        Assert.True(Eventually(() => mixer.PositionOf(music) != at), "the looping voice moves on");
        mixer.Update(0.016f);
        Assert.Equal(1, mixer.VoiceCount);

        // A loop started and stopped again and again leaves nothing behind once its fades have played out.
        var hum = Tone("hum", 0.2f);
        for (var i = 0; i < 20; i++) mixer.Stop(mixer.Play(hum, 0.3f, 1f, loop: true, paused: i % 2 == 0));
        Assert.True(Eventually(() => mixer.MixingCount == 1), $"{mixer.MixingCount} voices still mixed");

        mixer.Dispose();
        Assert.Equal(0, mixer.VoiceCount);
        Assert.Equal(0, mixer.Play(Tone("late", 0.1f), 1f, 1f, loop: false, paused: false));
        // Closed, the device can be opened again.
        using var again = RaylibAudioOutput.Open(log);
        Assert.NotNull(again);
    }

    /// <summary>
    /// Whether <paramref name="condition"/> comes true while the device's thread runs. The ceiling is far past what
    /// an idle machine needs (a tenth of a second): a loaded one may leave that thread waiting for seconds.
    /// </summary>
    private static bool Eventually(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) return false;
            Thread.Sleep(5);
        }
        return true;
    }

    // The rate decides whether the mixer may write into the device's period: a rate misread as the mixer's would
    // play every sound at the wrong pitch, so anything unreadable is 0 (the stream, which converts).
    [Theory]
    [InlineData("Sample rate: 48000 -> 48000", 48000)]
    [InlineData("Sample rate: 44100 -> 48000", 44100)]
    [InlineData("Sample rate: -> 48000", 0)]
    [InlineData("Sample rate: fast", 0)]
    [InlineData("Periods size: 1440", 0)]
    public void The_device_rate_is_read_from_the_description_or_is_zero(string fact, int rate) =>
        Assert.Equal(rate, RaylibAudioOutput.DeviceRate(["Backend: miniaudio | ALSA", fact]));
}
