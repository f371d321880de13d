/*
 * Drives audio sources through a headless engine and a silent backend that keeps count of voices,
 * so playing, pausing and running out can be checked without a device. Time moves only when a test
 * calls host.Step, and the backend numbers voices from 1 in the order they start. The test
 * framework builds a new instance for each test, so host, log and voice numbers start afresh.
 */
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// At 0.02 s a frame, 50 steps make one second; the step counts in the tests rest on this.
    /// </summary>
    private readonly HeadlessHost host = new(frameDelta: 0.02f);
    private readonly SilentAudioBackend silent;

    public AudioTests()
    {
        silent = new SilentAudioBackend(host.Log);
        host.Engine.Audio.Backend = silent;
    }

    /// <summary>
    /// At 1000 samples a second a clip has one sample per millisecond. The samples are all zero, as
    /// only the length matters here.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(new PcmClip(name, new float[(int)(seconds * 1000)], 1000));

    /// <summary>
    /// init runs after the defaults, so a test can override them. With playOnAwake off, a voice
    /// starts only when the test asks for one.
    /// </summary>
    private AudioSource Source(string name, AudioClip? clip = null, Action<AudioSource>? init = null) =>
        host.Engine.CreateObject(name).AddComponent<AudioSource>(s =>
        {
            s.clip = clip;
            s.playOnAwake = false;
            init?.Invoke(s);
        });

    [Fact]
    public void The_global_pause_holds_every_source_but_the_exempt_ones_and_lifting_it_resumes_them()
    {
        var music = Source("AudioSource", Clip("music", 8f), s => s.loop = true);
        var click = Source("click", Clip("click", 4f), s => s.ignoreListenerPause = true);
        var held = Source("held", Clip("bolt", 4f));
        music.Play();
        click.Play();
        held.Play();
        // Paused on its own before the global pause, so lifting the global one must leave it
        // paused.
        held.Pause();
        host.Step(10);

        host.Engine.Audio.Paused = true;
        var waiting = Source("shell", Clip("shell", 1f));
        waiting.PlayOneShot(Clip("clink", 1f));
        // 60 steps are 1.2 s, longer than the one-shot's 1 s; had it run during the pause, it
        // would be over by now.
        host.Step(60);
        Assert.Equal((false, true, false, false), (music.isPlaying, click.isPlaying, held.isPlaying, waiting.isPlaying));

        host.Engine.Audio.Paused = false;
        // Checked without a step in between: lifting the pause shows at once.
        Assert.Equal((true, true, false, true), (music.isPlaying, click.isPlaying, held.isPlaying, waiting.isPlaying));
        Assert.True(held.isPaused);
        host.Step(60);
        // The one-shot started during the pause waited: its second of sound only began when the pause lifted.
        Assert.False(waiting.isPlaying);
        Assert.True(music.isPlaying);
    }

    /// <summary>
    /// Steps to the end are seconds / pitch / 0.02: 50 for 1 s at pitch 1, 25 at pitch 2, and 50
    /// for 0.5 s at pitch 0.5. The counts leave one step of slack on each side.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 49, 51)]
    [InlineData(2f, 1f, 24, 26)]
    [InlineData(0.5f, 0.5f, 49, 51)]
    public void A_clip_stops_playing_after_its_length_at_its_pitch_in_real_time(float pitch, float seconds, int stillPlaying, int done)
    {
        var s = Source("shot", Clip("shot", seconds), a => a.pitch = pitch);
        // With game time stopped, a clip that still ends shows that audio follows unscaled time.
        host.Engine.Time.TimeScale = 0f;
        s.Play();
        host.Step(stillPlaying);
        Assert.True(s.isPlaying);
        host.Step(done - stillPlaying);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Pitch_zero_or_below_plays_at_the_slowest_safe_rate()
    {
        var s = Source("hit", Clip("hit", 0.1f), a => a.pitch = 0f);
        s.Play();
        s.PlayOneShot(Clip("glass", 0.1f));
        // Voice 1 comes from Play and voice 2 from PlayOneShot; both get the minimum.
        Assert.All(new[] { 1, 2 }, v => Assert.Equal(AudioSystem.MinimumPitch, silent.PitchOf(v)));
        s.pitch = -3f;
        Assert.Equal(AudioSystem.MinimumPitch, silent.PitchOf(1));
        // The limit applies to the voice only; the source keeps the value it was given.
        Assert.Equal(-3f, s.pitch);
        // One second is ten times the clip's length at normal pitch, yet it plays on at the slow
        // rate.
        host.Step(50);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void One_shots_overlap_and_volume_mute_and_pitch_reach_playing_voices_at_once()
    {
        var s = Source("gun", Clip("shot", 1f), a => a.volume = 0.8f);
        s.PlayOneShot(s.clip, 0.5f);
        s.PlayOneShot(s.clip);
        Assert.Equal(2, silent.VoiceCount);
        // The voice's volume is the source's volume times the one-shot's own scale: 0.8 * 0.5, and
        // 0.8 * 1 for the second.
        Assert.Equal(0.4f, silent.VolumeOf(1)!.Value, 5);
        Assert.Equal(0.8f, silent.VolumeOf(2)!.Value, 5);

        s.mute = true;
        Assert.Equal((0f, 0f), (silent.VolumeOf(1)!.Value, silent.VolumeOf(2)!.Value));
        s.mute = false;
        s.volume = 0.5f;
        s.pitch = 1.5f;
        // Each voice kept its scale through the mute: 0.5 * 0.5 and 0.5 * 1.
        Assert.Equal((0.25f, 0.5f, 1.5f), (silent.VolumeOf(1)!.Value, silent.VolumeOf(2)!.Value, silent.PitchOf(2)!.Value));

        s.Stop();
        Assert.Equal(0, silent.VoiceCount);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_source_plays_on_awake_and_stops_when_switched_off()
    {
        var o = host.Engine.CreateObject("music");
        // Switched off before the component is added, so that waking up is put off until
        // SetActive(true).
        o.SetActive(false);
        var s = o.AddComponent<AudioSource>(a => { a.clip = Clip("loop", 2f); a.loop = true; });
        Assert.False(s.isPlaying);
        o.SetActive(true);
        Assert.True(s.isPlaying);
        // Four seconds, twice the clip's length, so only looping keeps it going.
        host.Step(200);
        Assert.True(s.isPlaying);
        o.SetActive(false);
        Assert.False(s.isPlaying);
        Assert.Equal(0, silent.VoiceCount);
        // Play on a switched-off object starts no voice.
        s.Play();
        Assert.Equal(0, silent.VoiceCount);
    }

    [Fact]
    public void Without_a_device_one_line_says_so()
    {
        var s = Source("a", Clip("a", 0.1f));
        s.Play();
        s.PlayOneShot(s.clip);
        Source("b", Clip("b", 0.1f)).Play();
        // Three starts on two sources still log the notice once.
        Assert.Equal(1, host.Log.Count(SilentAudioBackend.Notice));
    }
}
