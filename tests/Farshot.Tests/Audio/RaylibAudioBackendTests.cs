using System.Runtime.InteropServices;
using Farshot.Backends;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Tests.Audio;

/// <summary>
/// Runs the device backend against ALSA's null device, so the decoding, aliasing and streaming calls run for
/// real without speakers. Where the machine has no ALSA at all the backend must fall back to silence.
/// </summary>
public class RaylibAudioBackendTests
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

    [Fact]
    public void Plays_overlapping_voices_a_gapless_loop_and_pitch_zero_and_keeps_broken_clips_silent()
    {
        UseNullAlsaDevice();
        var log = new Log();
        using var backend = RaylibAudioBackend.Create(log);
        if (backend is SilentAudioBackend)
        {
            Assert.Equal(1, log.Count(SilentAudioBackend.Notice));
            return;
        }

        var device = Assert.IsType<RaylibAudioBackend>(backend);
        var shot = Tone("shot", 0.3f);
        var held = device.Play(shot, 1f, 1f, loop: false, paused: true);
        var slow = device.Play(Tone("tick", 0.05f), 0.5f, 0f, loop: false, paused: false);
        var music = device.Play(Tone("music", 0.2f), 0.4f, 1f, loop: true, paused: false);
        Assert.True(held > 0 && slow > held && music > slow);
        for (var i = 0; i < 20; i++)
        {
            device.Update(0.016f);
            Thread.Sleep(5);
        }
        Assert.True(device.IsPlaying(held), "a paused voice keeps its sound");
        Assert.True(device.IsPlaying(music), "a looping voice never runs out");

        // Once resumed the one-shots run out and are retired; the loop goes on.
        device.Resume(held);
        device.SetPitch(music, 0f);
        for (var i = 0; i < 600 && (device.IsPlaying(held) || device.IsPlaying(slow)); i++)
        {
            device.Update(0.016f);
            Thread.Sleep(5);
        }
        Assert.False(device.IsPlaying(held) || device.IsPlaying(slow));
        device.Update(0.016f);
        Assert.Equal(1, device.VoiceCount);
        device.Stop(music);
        Assert.False(device.IsPlaying(music));

        // A loop started and stopped again and again reuses its stream (each new one would leak a decoder);
        // two of one clip at once need two.
        var hum = Tone("hum", 0.2f);
        var before = device.StreamsLoaded;
        for (var i = 0; i < 20; i++)
        {
            var loop = device.Play(hum, 0.3f, 1f, loop: true, paused: i % 2 == 0);
            device.Update(0.016f);
            Assert.True(device.IsPlaying(loop));
            device.Stop(loop);
        }
        Assert.Equal(before + 1, device.StreamsLoaded);
        var first = device.Play(hum, 0.3f, 1f, loop: true, paused: false);
        var second = device.Play(hum, 0.3f, 1f, loop: true, paused: false);
        Assert.Equal(before + 2, device.StreamsLoaded);
        device.Stop(first);
        device.Stop(second);

        // A clip with no samples decodes to nothing; aliasing it would take the process down.
        Assert.Equal(0, device.Play(new AudioClip(new PcmClip("empty", [], 22050)), 1f, 1f, loop: false, paused: false));
        Assert.Equal(0, device.Play(new AudioClip(new PcmClip("empty loop", [], 22050)), 1f, 1f, loop: true, paused: false));
        Assert.True(log.Contains("\"empty\""));

        // The engine's sources drive it the same way as the silent backend.
        var host = new HeadlessHost();
        host.Engine.Audio.Backend = device;
        var source = host.Engine.CreateObject("gun").AddComponent<AudioSource>(s => { s.clip = shot; s.playOnAwake = false; });
        source.Play();
        source.PlayOneShot(shot);
        host.Engine.Audio.Paused = true;
        Assert.False(source.isPlaying);
        Assert.Equal(2, device.VoiceCount);
        host.Engine.Audio.Paused = false;
        host.Step(3);
        source.Stop();
        Assert.Equal(0, device.VoiceCount);
    }
}
