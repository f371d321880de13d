/*
 * Checks the generated sounds: the WAV bytes of a PcmClip, the Synth building blocks, and the
 * finished clips of SoundRecipes. The low-level tests use a handful of samples so that lengths and
 * values can be worked out by hand. The recipe tests look clips up by name in CreateAll and
 * measure properties, such as peak, onset and seam, instead of comparing waveforms, so a recipe
 * can be retuned without touching them.
 */
using System.Buffers.Binary;
using System.Text;
using Farshot.Game;
using Farshot.Platform.Assets;

namespace Farshot.Tests.Assets;

public class SynthTests
{
    [Fact]
    public void Wav_has_a_16_bit_mono_pcm_header_and_clamped_samples()
    {
        var clip = new PcmClip("t", [1f, -1f, 0.5f, 2f, 0f], 22050);
        var wav = clip.ToWav();

        // Five samples of two bytes make 10 bytes of data after the 44-byte header.
        Assert.Equal(44 + 10, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out its own field and the tag before it, 8 bytes: 54 - 8 = 46.
        Assert.Equal(36 + 10, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // Bytes per second: 22050 samples of 2 bytes in one channel.
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        // Full scale is 32767 both ways, so -1 gives -32767 and not -32768. 0.5 gives 16383.5,
        // rounded to 16384, and 2 is clamped to 1 first instead of wrapping round.
        short[] expected = [32767, -32767, 16384, 32767, 0];
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i)));
    }

    [Fact]
    public void Seeded_noise_repeats_for_its_seed_only()
    {
        var a = Synth.NoiseBurst(0.1f, 0.001f, 0.02f, 2000f, seed: 9);
        var again = Synth.NoiseBurst(0.1f, 0.001f, 0.02f, 2000f, seed: 9);
        var other = Synth.NoiseBurst(0.1f, 0.001f, 0.02f, 2000f, seed: 10);

        // 0.1 s at 44100 samples a second.
        Assert.Equal(4410, a.Samples.Length);
        Assert.Equal(a.Samples, again.Samples);
        Assert.NotEqual(a.Samples, other.Samples);
        Assert.Equal(Synth.FilteredNoise(0.05f, 200f, 3000f, 4).Samples, Synth.FilteredNoise(0.05f, 200f, 3000f, 4).Samples);
    }

    [Theory]
    [InlineData("music", SoundRecipes.MusicLoopSeconds)]
    [InlineData("wind", SoundRecipes.WindLoopSeconds)]
    [InlineData("ambience", SoundRecipes.AmbienceLoopSeconds)]
    public void Loops_join_their_end_to_their_start_without_a_step(string name, float seconds)
    {
        // Fails when the name is missing and also when two recipes share it.
        var music = Assert.Single(SoundRecipes.CreateAll(), c => c.Name == name);
        var s = music.Samples;

        Assert.Equal(seconds, music.Duration, 1e-3f);
        float largestStep = 0;
        for (int i = 1; i < s.Length; i++)
            largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, $"seam step {MathF.Abs(s[0] - s[^1])}, largest {largestStep}");
        // Notes ringing over the end carry on at the start: the level does not jump across the seam.
        int window = music.SampleRate / 20;
        // Compares the last and the first 50 ms. The range below lets the level halve or double,
        // about 6 dB either way, since the music need not be even.
        float before = Rms(s.AsSpan(s.Length - window)), after = Rms(s.AsSpan(0, window));
        Assert.InRange(after / before, 0.5f, 2f);
    }

    public static TheoryData<string> Recipes => ["shot", "bolt", "reload", "shell", "glass", "melon", "wood", "ground", "blast", "click", "denied", "music", "wind", "ambience"];

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Recipes_are_named_audible_and_within_full_scale(string name)
    {
        var clip = Assert.Single(SoundRecipes.CreateAll(), c => c.Name == name);

        Assert.InRange(clip.Duration, 0.02f, 16f);
        Assert.All(clip.Samples, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        // The lower bound also backs the onset check below: FindIndex gives -1 when no sample
        // passes 0.1, which would count as early, but a peak of at least 0.3 rules that out.
        Assert.InRange(clip.Samples.Max(MathF.Abs), 0.3f, 1f);
        // Sound starts at once: the loudest moment of an effect comes early.
        if (name is not ("music" or "wind" or "ambience"))
            Assert.True(Array.FindIndex(clip.Samples, v => MathF.Abs(v) > 0.1f) < clip.SampleRate / 20);
    }

    [Fact]
    public void Mix_takes_the_longest_length_and_concat_the_sum_and_both_refuse_mixed_rates()
    {
        var a = new PcmClip("a", [0.5f, 0.5f, 0.5f]);
        var b = new PcmClip("b", [0.25f]);

        // The shorter clip counts as silence past its end, so only the first sample is a sum: 0.5
        // + 0.25.
        Assert.Equal([0.75f, 0.5f, 0.5f], Synth.Mix(a, b).Samples);
        Assert.Equal([0.5f, 0.5f, 0.5f, 0.25f], Synth.Concat(a, b).Samples);
        // Two samples of silence go in front of the three of the clip.
        Assert.Equal(5, Synth.Delay(a, 2f / PcmClip.DefaultSampleRate).Samples.Length);
        Assert.Throws<ArgumentException>(() => Synth.Mix(a, new PcmClip("c", [0f], 22050)));
        Assert.Throws<ArgumentException>(() => Synth.Concat(a, new PcmClip("c", [0f], 22050)));
    }

    /// <summary>
    /// Root mean square, the level of a stretch. The span must not be empty, or 0 / 0 gives NaN.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s)
            sum += v * v;
        return (float)Math.Sqrt(sum / s.Length);
    }
}
