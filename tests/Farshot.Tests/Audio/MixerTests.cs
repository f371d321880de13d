/*
 * Drives MixingAudioBackend without a sound device: a test plays clips, calls Render for as much
 * time as it wants to pass, and inspects the samples. The mixer's time moves on only through
 * Render, so the order and length of the renders are part of each test. Some tests use the backend
 * directly; others put it into a HeadlessHost's engine and go through AudioSource and
 * AudioListener. Tones reveal clicks as steps between samples, and constant levels reveal the
 * gain. The output is interleaved stereo, so even indices are left and odd ones right.
 */
using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Tests.Audio;

/// <summary>
/// The mixer's output, rendered into buffers as the device's thread would pull it: what a listener hears at
/// starts, stops, pauses and volume changes, by position, when pitched down, and while a scene is built.
/// </summary>
public class MixerTests
{
    /// <summary>
    /// Output frames per second. The test clips are made at 44100 by default, so they are resampled
    /// on the way.
    /// </summary>
    private const int Rate = 48000;

    /// <summary>A sine that starts at its peak: mid-waveform, the worst case for a start.</summary>
    private static AudioClip Tone(string name, float seconds, float frequency = 440f, float amplitude = 0.5f, int rate = 44100)
    {
        var samples = new float[(int)(seconds * rate)];
        for (var i = 0; i < samples.Length; i++) samples[i] = amplitude * MathF.Cos(2f * MathF.PI * frequency * i / rate);
        return new AudioClip(new PcmClip(name, samples, rate));
    }

    /// <summary>
    /// A constant clip makes the output a direct reading of the gain: value times gain, at whatever
    /// moment it is sampled.
    /// </summary>
    private static AudioClip Level(string name, float value, float seconds = 1f) =>
        new(new PcmClip(name, Enumerable.Repeat(value, (int)(seconds * 44100)).ToArray()));

    private static float[] Render(MixingAudioBackend mixer, float seconds)
    {
        // Two floats a frame, left then right. The 960 floats of a period are thus 480 frames, or
        // 10 ms, and the last period may be shorter.
        var out_ = new float[2 * (int)(seconds * Rate)];
        // In device-sized periods, as the output pulls it.
        for (var at = 0; at < out_.Length; at += 960) mixer.Render(out_.AsSpan(at, Math.Min(960, out_.Length - at)));
        return out_;
    }

    private static float LargestStep(params float[][] parts)
    {
        var all = parts.SelectMany(p => p).ToArray();
        var largest = 0f;
        // Two back is the previous sample of the same ear. The parts are joined first, so a click
        // exactly between two renders counts as well.
        for (var i = 2; i < all.Length; i++) largest = MathF.Max(largest, MathF.Abs(all[i] - all[i - 2]));
        return largest;
    }

    /// <summary>The largest step a 440 Hz sine of amplitude 0.5 has between two output samples.</summary>
    private static readonly float ToneStep = 0.5f * 2f * MathF.PI * 440f / Rate;

    /// <summary>
    /// The names are also the keys of the switch below. The loop start and the clip end have no
    /// case there, since playing and rendering alone bring them about.
    /// </summary>
    public static TheoryData<string> Changes => ["start of a loop", "stop", "pause and resume", "volume 1 to 0.4", "clip ending at full swing", "voice limit"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void No_change_puts_a_step_into_the_output_larger_than_the_sound_has(string change)
    {
        var mixer = new MixingAudioBackend(Rate);
        var parts = new List<float[]>();
        // The 0.2 s clip runs out during the second render, which covers 0.1 s to 0.5 s. The 2 s
        // clip outlasts the test, so a tone that falls silent there was ended by the change.
        var voice = mixer.Play(Tone("tone", change == "clip ending at full swing" ? 0.2f : 2f), 1f, 1f, loop: change is not ("clip ending at full swing" or "voice limit"), paused: false);
        parts.Add(Render(mixer, 0.1f));
        switch (change)
        {
            case "stop":
                mixer.Stop(voice);
                // The voice counts as ended at once, although its fade is still to be rendered.
                Assert.False(mixer.IsPlaying(voice));
                break;
            case "pause and resume":
                mixer.Pause(voice);
                parts.Add(Render(mixer, 0.3f));
                Assert.True(parts[^1][^1] == 0f && parts[^1][^2] == 0f, "a pause ends in silence");
                mixer.Resume(voice);
                break;
            case "volume 1 to 0.4":
                mixer.SetVolume(voice, 0.4f);
                break;
            case "voice limit":
                // Fills every voice slot, which must push the tone out. The clips are silent, so
                // what remains in the output is the tone's own fade.
                for (var i = 0; i < MixingAudioBackend.MaxVoices; i++) mixer.Play(Level("hold", 0f), 1f, 1f, false, false);
                Assert.False(mixer.IsPlaying(voice));
                break;
        }
        parts.Add(Render(mixer, 0.4f));
        // The tone's steepest step is about 0.029. The upper bound leaves 10 percent for the
        // ramps; the lower one keeps an output that is silent throughout from passing.
        Assert.InRange(LargestStep([.. parts]), ToneStep * 0.5f, ToneStep * 1.1f);
        if (change is "stop" or "clip ending at full swing" or "voice limit") Assert.Equal(0f, parts[^1][^1]);
    }

    [Fact]
    public void Gain_and_pause_changes_are_ramps_of_their_length_and_the_paused_voice_keeps_its_place()
    {
        var mixer = new MixingAudioBackend(Rate);
        // Four seconds, so the clip cannot run out during the renders below, which take well under
        // that.
        var voice = mixer.Play(Level("dc", 0.5f, 4f), 1f, 1f, loop: false, paused: false);
        // Lets any ramp at the start finish before the volume changes.
        Render(mixer, 0.1f);
        mixer.SetVolume(voice, 0.4f);
        // Exactly one ramp long, so its middle sample has the gain (1 + 0.4) / 2 = 0.7, which is
        // 0.35 for this clip.
        var ramp = Render(mixer, MixingAudioBackend.VolumeRampSeconds);
        Assert.InRange(ramp[ramp.Length / 2], 0.5f * 0.69f, 0.5f * 0.71f); // half-way between 1 and 0.4
        Assert.Equal(0.2f, Render(mixer, 0.01f)[^1], 4);

        mixer.Pause(voice);
        // Half the fade takes the level from 0.2 to about 0.1. The full ramp rendered next is more
        // than the rest needs.
        var fading = Render(mixer, MixingAudioBackend.PauseRampSeconds / 2);
        Assert.InRange(fading[^1], 0.09f, 0.11f);
        Render(mixer, MixingAudioBackend.PauseRampSeconds);
        // Read once the fade is over, because the voice may still advance while it fades. From
        // here half a second of rendering must not move it.
        var at = mixer.PositionOf(voice);
        Assert.All(Render(mixer, 0.5f), s => Assert.Equal(0f, s));
        Assert.Equal(at, mixer.PositionOf(voice));
        Assert.True(mixer.IsPlaying(voice), "a paused voice still has its sound");
    }

    [Fact]
    public void A_one_shot_that_starts_from_silence_keeps_its_own_attack()
    {
        var samples = new float[4410];
        Array.Fill(samples, 0.9f, 1, 200); // a crack: silence, then full at once
        var mixer = new MixingAudioBackend(Rate);
        mixer.Play(new AudioClip(new PcmClip("crack", samples)), 1f, 1f, false, false);
        // 1 ms is 48 frames. The clip is at 0.9 from its second sample, so the gain must be almost
        // full within that time.
        Assert.True(Render(mixer, 0.001f).Max() > 0.8f, "no fade-in blunts an attack the clip begins with");
    }

    [Fact]
    public void The_global_pause_fades_the_music_and_a_ringing_shot_out_and_back_in()
    {
        var host = new HeadlessHost(frameDelta: 0.02f);
        var mixer = new MixingAudioBackend(Rate);
        // Put in place before any source exists, so that each sound goes to this mixer.
        host.Engine.Audio.Backend = mixer;
        var music = host.Engine.CreateObject("AudioSource").AddComponent<AudioSource>(a => { a.clip = Tone("music", 2f); a.loop = true; a.group = AudioGroup.Music; });
        var gun = host.Engine.CreateObject("gun").AddComponent<AudioSource>(a => a.playOnAwake = false);
        // A source exempt from the pause, played while it is on. Its clip is silent, so it adds
        // nothing to the samples, yet the music and the shot must still fade to zero.
        var click = host.Engine.CreateObject("click").AddComponent<AudioSource>(a => { a.playOnAwake = false; a.ignoreListenerPause = true; a.clip = Level("click", 0f, 0.1f); });
        gun.PlayOneShot(Tone("shot ringing", 1f, 440f, 0.25f));
        var before = Render(mixer, 0.1f);
        host.Engine.Audio.Paused = true;
        click.Play();
        var pausing = Render(mixer, 0.5f);
        Assert.Equal(0f, pausing[^1]);
        host.Engine.Audio.Paused = false;
        var after = Render(mixer, 0.3f);
        Assert.True(music.isPlaying);
        // Music and shot together swing 0.75 at most: their steps add, and no more than that.
        Assert.InRange(LargestStep(before, pausing, after), ToneStep * 0.5f, ToneStep * 1.5f * 1.1f);
    }

    [Fact]
    public void The_music_plays_on_while_a_scene_is_built_with_the_game_thread_busy()
    {
        var host = new HeadlessHost();
        var mixer = new MixingAudioBackend(Rate);
        host.Engine.Audio.Backend = mixer;
        var music = host.Engine.CreateObject("AudioSource");
        music.AddComponent<AudioSource>(a => { a.clip = Tone("music", 2f); a.loop = true; a.group = AudioGroup.Music; });
        // Opening the scene below would otherwise end the music with the old scene's objects.
        host.Engine.KeepAcrossLoads(music);
        host.Step();

        // The device's thread pulls periods on its own; the build holds the game's thread until it has pulled a second.
        using var pulled = new ManualResetEventSlim();
        // Tells the device thread to end. It goes on pulling after the first second, until the
        // scene has opened.
        using var stop = new CancellationTokenSource();
        var heard = new List<float[]>();
        var device = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                // A new buffer each time, because the list keeps it.
                var period = new float[960];
                mixer.Render(period);
                lock (heard)
                {
                    heard.Add(period);
                    // 100 periods of 480 frames are one second. Comparing with == sets the event
                    // once, although the list goes on growing.
                    if (heard.Count == Rate / 480) pulled.Set();
                }
                Thread.Yield();
            }
        });
        var builtWhilePulled = false;
        host.Engine.Scenes.Register("Heavy", e =>
        {
            e.CreateObject("Terrain");
            // Wait returns false after 30 s, so a mixer that is blocked by the build fails the
            // assertion instead of hanging the test.
            builtWhilePulled = pulled.Wait(TimeSpan.FromSeconds(30));
        });
        // Must run before Open: the build waits for periods that this thread alone can pull.
        device.Start();
        host.Open("Heavy");
        stop.Cancel();
        device.Join();

        Assert.True(builtWhilePulled, "the device thread mixed a second of sound while the build held the game's thread");
        float[] all;
        // Only the first second is judged, since how much was pulled after it depends on thread
        // timing.
        lock (heard) all = [.. heard.Take(Rate / 480).SelectMany(p => p)];
        // No dropout: no run of silence longer than the tone's own zero crossings, no step beyond the tone's.
        var longestQuiet = 0;
        // Walks the left ear. Near a zero crossing the tone moves about 0.029 a sample, so hardly
        // more than one sample in a row is below 0.001; a run of over 4 means a gap.
        for (int i = 0, run = 0; i < all.Length; i += 2)
        {
            run = MathF.Abs(all[i]) < 1e-3f ? run + 1 : 0;
            longestQuiet = Math.Max(longestQuiet, run);
        }
        Assert.InRange(longestQuiet, 0, 4);
        Assert.True(LargestStep(all) <= ToneStep * 1.1f);
    }

    /// <summary>Listener at the origin facing +z (turned by <c>yaw</c> degrees); the source at (x, 0, z).</summary>
    [Theory]
    [InlineData(0f, 4f, 0f, AudioRolloffMode.Logarithmic, 0.5f, 0.5f)]         // inside the near distance: full
    [InlineData(0f, 80f, 0f, AudioRolloffMode.Logarithmic, 0.05f, 0.05f)]      // ten times the near distance: -20 dB
    [InlineData(0f, -80f, 0f, AudioRolloffMode.Logarithmic, 0.05f, 0.05f)]     // behind sounds as far as ahead
    [InlineData(0f, 800f, 0f, AudioRolloffMode.Logarithmic, 0.008f, 0.008f)]  // past the far distance (500) it holds
    [InlineData(100f, 0f, 0f, AudioRolloffMode.Logarithmic, 0.006645f, 0.04f)] // to the right: the left ear hears little
    [InlineData(-100f, 0f, 0f, AudioRolloffMode.Logarithmic, 0.04f, 0.006645f)]
    [InlineData(100f, 0f, 90f, AudioRolloffMode.Logarithmic, 0.04f, 0.04f)]    // turned towards it: straight ahead
    [InlineData(0f, 58f, 0f, AudioRolloffMode.Linear, 0.25f, 0.25f)]           // half-way from near (8) to far (108)
    [InlineData(0f, 200f, 0f, AudioRolloffMode.Linear, 0f, 0f)]
    public void Placed_sounds_fall_with_distance_and_pan_to_their_side(float x, float z, float yaw, AudioRolloffMode mode, float left, float right)
    {
        var host = new HeadlessHost();
        var mixer = new MixingAudioBackend(Rate);
        host.Engine.Audio.Backend = mixer;
        var ear = host.Engine.CreateObject("Camera");
        // A positive yaw turns +z towards +x, so 90 degrees faces the source at x = 100.
        ear.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        ear.AddComponent<AudioListener>();
        var hit = host.Engine.CreateObject("SoundHit");
        hit.Transform.Position = new Vector3(x, 0f, z);
        hit.AddComponent<AudioSource>(a =>
        {
            a.playOnAwake = false;
            a.spatialBlend = 1f;
            // Logarithmic gain is near / distance: 8 / 80 x 0.5 = 0.05. Past 500 the distance is
            // held, giving 8 / 500 x 0.5 = 0.008. Linear falls to zero between 8 and 108, so 58
            // gives half.
            a.minDistance = 8f;
            a.maxDistance = mode == AudioRolloffMode.Linear ? 108f : 500f;
            a.rolloffMode = mode;
        }).PlayOneShot(Level("dc", 0.5f));
        // No speed of sound is set here, and the sound is expected within 50 ms even from 800 m.
        // The last frame is read, left before right, when the gains have settled.
        var heard = Render(mixer, 0.05f);
        Assert.Equal(left, heard[^2], 4);
        Assert.Equal(right, heard[^1], 4);
    }

    [Fact]
    public void A_placed_sound_follows_the_listener_that_takes_over_and_a_far_one_arrives_late()
    {
        var host = new HeadlessHost(frameDelta: 0.02f);
        var mixer = new MixingAudioBackend(Rate);
        host.Engine.Audio.Backend = mixer;
        host.Engine.Audio.SpeedOfSound = AudioSystem.SpeedOfSoundInAir;
        host.Engine.CreateObject("Camera").AddComponent<AudioListener>();
        var far = host.Engine.CreateObject("SoundHit");
        // As many metres as sound covers in about a second: nothing may be heard after 0.99 s, and
        // the sound must be there by 1.01 s.
        far.Transform.Position = new Vector3(0f, 0f, 343f);
        var source = far.AddComponent<AudioSource>(a => { a.playOnAwake = false; a.spatialBlend = 1f; a.minDistance = 8f; });
        source.PlayOneShot(Level("dc", 0.5f, 3f));
        Assert.All(Render(mixer, 0.99f), s => Assert.Equal(0f, s));
        Assert.Equal(0.5f * 8f / 343f, Render(mixer, 0.02f)[^1], 4);

        // The bullet camera's listener, switched on beside the hit, hears it up close.
        var action = host.Engine.CreateObject("ActionCamera");
        // 3 m from the source, inside its near distance of 8, so the full 0.5 is expected.
        action.Transform.Position = new Vector3(0f, 0f, 340f);
        action.AddComponent<AudioListener>();
        // The engine needs a frame to pass the new listener's position on; the mixer then ramps to
        // the new gain, which the next render waits out.
        host.Step();
        Assert.Equal(0.5f, Render(mixer, MixingAudioBackend.VolumeRampSeconds + 0.01f)[^1], 3);
    }

    /// <summary>
    /// From 0.1 up the gain is 40 dB x (setting - 1): 0.7 gives -12 dB, or 0.251. Below that it is
    /// proportional, so 0.05 has half the gain of 0.1. Settings above 1 count as 1, and NaN is
    /// silence.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.9f, 0.631f)]  // -4 dB
    [InlineData(0.7f, 0.2512f)] // -12 dB
    [InlineData(0.5f, 0.1f)]    // -20 dB
    [InlineData(0.1f, 0.01585f)] // -36 dB
    [InlineData(0.05f, 0.00792f)] // under 0.1 the curve runs straight to silence
    [InlineData(0f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_settings_are_heard_on_a_decibel_curve(float setting, float gain) =>
        Assert.Equal(gain, AudioSystem.PerceivedGain(setting), 3);

    [Fact]
    public void The_volume_curve_rises_steadily_from_silence_to_full()
    {
        // Below any gain, so that the 0 at setting 0 passes the strict comparison.
        var previous = -1f;
        // The bound is a little over 1 because adding 0.01 in floats may overshoot it, which would
        // drop the last point.
        for (var s = 0f; s <= 1.0001f; s += 0.01f)
        {
            var g = AudioSystem.PerceivedGain(s);
            Assert.True(g > previous, $"{s}: {g} after {previous}");
            previous = g;
        }
    }

    [Fact]
    public void A_clip_pitched_down_carries_no_images_above_its_slowed_band()
    {
        // A 15 kHz tone at half speed is a 7.5 kHz tone; without a filter its images sit at 14.55 and 18.45 kHz.
        var mixer = new MixingAudioBackend(Rate);
        // At half speed the clip's samples come at 22050 a second, so images lie at 22050 - 7500 =
        // 14550 and 22050 + 7500 = 29550 Hz. The latter folds at the 48000 Hz output to 18450.
        mixer.Play(Tone("glass", 1f, 15000f, 0.5f), 1f, 0.5f, loop: false, paused: false);
        var heard = Render(mixer, 0.5f);
        // Takes the left ear, drops the first 0.1 s so that the start does not blur the spectrum,
        // and keeps 0.2 s.
        var left = Enumerable.Range(0, heard.Length / 2).Select(i => heard[2 * i]).Skip(4800).Take(9600).ToArray();
        var tone = Magnitude(left, 7500f);
        Assert.True(tone > 0.2f, $"the tone itself stays: {tone}");
        foreach (var image in new[] { 14550f, 18450f })
            Assert.True(20f * MathF.Log10(Magnitude(left, image) / tone) < -50f, $"image at {image} Hz: {20f * MathF.Log10(Magnitude(left, image) / tone):F1} dB");
    }

    /// <summary>The amplitude of one frequency in a windowed stretch (a single bin of a Fourier transform).</summary>
    private static float Magnitude(float[] x, float frequency)
    {
        double re = 0, im = 0, w = 0;
        for (var i = 0; i < x.Length; i++)
        {
            // The Hann window tapers both ends to zero. Without it, leakage from the strong tone
            // could hide whether an image is 50 dB below it. The stretch needs at least two
            // samples, as the length less one is the divisor.
            var hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (x.Length - 1));
            var a = 2 * Math.PI * frequency * i / Rate;
            re += x[i] * hann * Math.Cos(a);
            im += x[i] * hann * Math.Sin(a);
            w += hann;
        }
        // Dividing by the sum of the weights and doubling gives a pure sine its own amplitude:
        // about 0.5 for the tone above if nothing is lost.
        return (float)(2 * Math.Sqrt(re * re + im * im) / w);
    }
}
