using BenchmarkDotNet.Attributes;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Bench;

/// <summary>
/// One 10 ms period of the mixer (480 frames at 48 kHz) as the device's thread pulls it: the music and the two
/// outdoor loops, plus <see cref="Shots"/> one-shots of which half play pitched down (the bullet camera's slow
/// motion, so through the low-pass; they loop, so they last the run). The period must take a small part of its
/// 10 ms; it must allocate nothing.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class MixerBench
{
    private readonly float[] period = new float[2 * 480];
    private MixingAudioBackend mixer = null!;

    [Params(0, 8, 45)]
    public int Shots;

    [GlobalSetup]
    public void Setup()
    {
        mixer = new MixingAudioBackend();
        mixer.Play(new AudioClip(SoundRecipes.MusicLoop()), 0.4f, 1f, loop: true, paused: false);
        mixer.Play(new AudioClip(SoundRecipes.Wind()), 0.2f, 1f, loop: true, paused: false);
        mixer.Play(new AudioClip(SoundRecipes.Ambience()), 0.14f, 1f, loop: true, paused: false);
        var blast = new AudioClip(SoundRecipes.Blast());
        for (var i = 0; i < Shots; i++) mixer.Play(blast, 0.5f, i % 2 == 0 ? 1f : 0.5f, loop: true, paused: false, pan: i % 3 - 1);
    }

    [Benchmark]
    public float Period()
    {
        mixer.Render(period);
        return period[0];
    }
}
