namespace Farshot.Platform.Assets;

/// <summary>
/// Small building blocks for synthesised sound. Every generator returns a new clip; the random
/// ones take a seed and draw the same samples for it on every run. Noise sources are scaled to
/// a peak of 1 so mixing gains mean the same thing whatever the filter.
/// </summary>
public static class Synth
{
    public static PcmClip Silence(float duration, int sampleRate = PcmClip.DefaultSampleRate) =>
        new("silence", new float[SampleCount(duration, sampleRate)], sampleRate);

    /// <summary>
    /// White noise through a one-pole low-pass at <paramref name="lowpass"/> Hz (0 for none),
    /// rising linearly over <paramref name="attack"/> seconds, then falling exponentially with
    /// time constant <paramref name="decay"/> seconds.
    /// </summary>
    public static PcmClip NoiseBurst(float duration, float attack, float decay, float lowpass, int seed, int sampleRate = PcmClip.DefaultSampleRate)
    {
        var samples = WhiteNoise(SampleCount(duration, sampleRate), seed);
        if (lowpass > 0)
            LowPass(samples, lowpass, sampleRate);
        ScaleToPeak(samples, 1f);
        ApplyEnvelope(samples, attack, decay, sampleRate);
        return new PcmClip("noise burst", samples, sampleRate);
    }

    /// <summary>
    /// A struck tone: <paramref name="harmonics"/> partials at whole multiples of
    /// <paramref name="frequency"/>, the k-th at 1/k loudness and dying k times faster than the
    /// fundamental's time constant <paramref name="decay"/>.
    /// </summary>
    public static PcmClip DecayingTone(float frequency, float duration, float decay, int harmonics = 1, int sampleRate = PcmClip.DefaultSampleRate)
    {
        if (harmonics < 1)
            throw new ArgumentOutOfRangeException(nameof(harmonics), harmonics, "At least the fundamental.");
        var ratios = new float[harmonics];
        var gains = new float[harmonics];
        for (int k = 0; k < harmonics; k++)
        {
            ratios[k] = k + 1;
            gains[k] = 1f / (k + 1);
        }
        return Partials(frequency, duration, decay, ratios, gains, sampleRate);
    }

    /// <summary>
    /// A struck tone from free partial <paramref name="ratios"/> (inharmonic ones sound metallic),
    /// each with its own gain; higher partials decay faster in proportion to their ratio.
    /// </summary>
    public static PcmClip Partials(float frequency, float duration, float decay, IReadOnlyList<float> ratios, IReadOnlyList<float> gains, int sampleRate = PcmClip.DefaultSampleRate)
    {
        if (!(frequency > 0))
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "Frequency must be positive.");
        if (ratios.Count != gains.Count || ratios.Count == 0)
            throw new ArgumentException("Give one gain for each partial ratio.", nameof(gains));
        var samples = new float[SampleCount(duration, sampleRate)];
        float total = 0;
        for (int k = 0; k < ratios.Count; k++)
        {
            float f = frequency * ratios[k];
            if (f >= sampleRate * 0.45f)
                continue;
            AddTone(samples, 0, f, gains[k], 0.001f, decay / MathF.Max(1f, ratios[k]), samples.Length, sampleRate, wrap: false);
            total += MathF.Abs(gains[k]);
        }
        if (total > 0)
        {
            for (int i = 0; i < samples.Length; i++)
                samples[i] /= total;
        }
        return new PcmClip("tone", samples, sampleRate);
    }

    /// <summary>A short mechanical tick: an impulse and two bright partials dying within <paramref name="duration"/>.</summary>
    public static PcmClip Click(float duration, int sampleRate = PcmClip.DefaultSampleRate)
    {
        var samples = new float[Math.Max(2, SampleCount(duration, sampleRate))];
        float decay = MathF.Max(duration / 6f, 0.0005f);
        AddTone(samples, 0, 2700f, 0.6f, 0f, decay, samples.Length, sampleRate, wrap: false);
        AddTone(samples, 0, 6100f, 0.4f, 0f, decay * 0.6f, samples.Length, sampleRate, wrap: false);
        samples[0] += 0.8f;
        samples[1] -= 0.4f;
        ScaleToPeak(samples, 1f);
        return new PcmClip("click", samples, sampleRate);
    }

    /// <summary>White noise band-passed between <paramref name="lowCut"/> and <paramref name="highCut"/> Hz, steady level (shape it with <see cref="Envelope"/>).</summary>
    public static PcmClip FilteredNoise(float duration, float lowCut, float highCut, int seed, int sampleRate = PcmClip.DefaultSampleRate)
    {
        if (!(highCut > lowCut) || lowCut < 0)
            throw new ArgumentOutOfRangeException(nameof(highCut), "The band needs 0 <= lowCut < highCut.");
        var samples = WhiteNoise(SampleCount(duration, sampleRate), seed);
        LowPass(samples, highCut, sampleRate);
        LowPass(samples, highCut, sampleRate);
        if (lowCut > 0)
            HighPass(samples, lowCut, sampleRate);
        ScaleToPeak(samples, 1f);
        return new PcmClip("filtered noise", samples, sampleRate);
    }

    /// <summary>Linear rise over <paramref name="attack"/> s, then exponential fall with time constant <paramref name="decay"/> s (0 holds the level).</summary>
    public static PcmClip Envelope(PcmClip clip, float attack, float decay)
    {
        var samples = (float[])clip.Samples.Clone();
        ApplyEnvelope(samples, attack, decay, clip.SampleRate);
        return new PcmClip(clip.Name, samples, clip.SampleRate);
    }

    public static PcmClip Gain(PcmClip clip, float gain)
    {
        var samples = new float[clip.Samples.Length];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = clip.Samples[i] * gain;
        return new PcmClip(clip.Name, samples, clip.SampleRate);
    }

    /// <summary>The clip starting <paramref name="seconds"/> later (silence in front).</summary>
    public static PcmClip Delay(PcmClip clip, float seconds) => Concat(Silence(seconds, clip.SampleRate), clip).WithName(clip.Name);

    /// <summary>All clips summed from time 0; as long as the longest. Clips must share a sample rate.</summary>
    public static PcmClip Mix(params PcmClip[] clips)
    {
        int rate = CommonRate(clips);
        var samples = new float[clips.Max(c => c.Samples.Length)];
        foreach (var clip in clips)
        {
            for (int i = 0; i < clip.Samples.Length; i++)
                samples[i] += clip.Samples[i];
        }
        return new PcmClip("mix", samples, rate);
    }

    /// <summary>The clips one after another. Clips must share a sample rate.</summary>
    public static PcmClip Concat(params PcmClip[] clips)
    {
        int rate = CommonRate(clips);
        var samples = new float[clips.Sum(c => c.Samples.Length)];
        int at = 0;
        foreach (var clip in clips)
        {
            clip.Samples.CopyTo(samples, at);
            at += clip.Samples.Length;
        }
        return new PcmClip("concat", samples, rate);
    }

    /// <summary>Scaled so the loudest sample reaches <paramref name="peak"/>; a silent clip stays silent.</summary>
    public static PcmClip Normalize(PcmClip clip, float peak = 0.9f)
    {
        var samples = (float[])clip.Samples.Clone();
        ScaleToPeak(samples, peak);
        return new PcmClip(clip.Name, samples, clip.SampleRate);
    }

    internal static int SampleCount(float duration, int sampleRate)
    {
        if (!(duration >= 0) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "Duration must be a finite, non-negative number of seconds.");
        return (int)MathF.Round(duration * sampleRate);
    }

    /// <summary>
    /// Adds a sine of <paramref name="frequency"/> starting at sample <paramref name="start"/>, rising
    /// over <paramref name="attack"/> s and decaying with time constant <paramref name="decay"/> s, for
    /// <paramref name="length"/> samples. With <paramref name="wrap"/> it runs on past the end into
    /// the start of the buffer (for loops). A recurrence in doubles instead of a sine call per sample
    /// keeps long clips cheap. The last <paramref name="release"/> s fade linearly to silence.
    /// </summary>
    public static void AddTone(float[] buffer, int start, float frequency, float gain, float attack, float decay, int length, int sampleRate, bool wrap, float release = 0f)
    {
        int n = buffer.Length;
        if (n == 0)
            return;
        if (!wrap)
            length = Math.Min(length, n - start);
        if (length <= 0)
            return;
        int attackEnd = Math.Min(length, (int)(attack * sampleRate));
        int releaseStart = Math.Max(attackEnd, length - (int)(release * sampleRate));
        double w = 2 * Math.PI * frequency / sampleRate;
        double k = 2 * Math.Cos(w);
        double previous = -Math.Sin(w), current = 0;
        double fall = decay > 0 ? Math.Exp(-1.0 / (decay * sampleRate)) : 1.0;
        double level = gain;
        int at = start % n;

        // Three tight runs (rise, decay, fade) rather than envelope branches in one loop.
        double rise = attackEnd > 0 ? gain / attackEnd : 0;
        for (int i = 0; i < attackEnd; i++)
        {
            buffer[at] += (float)(current * rise * i);
            if (++at == n)
                at = 0;
            (previous, current) = (current, k * current - previous);
        }
        for (int i = attackEnd; i < releaseStart; i++)
        {
            buffer[at] += (float)(current * level);
            level *= fall;
            if (++at == n)
                at = 0;
            (previous, current) = (current, k * current - previous);
        }
        double fadeStep = 1.0 / Math.Max(1, length - releaseStart);
        double fade = 1.0;
        for (int i = releaseStart; i < length; i++)
        {
            buffer[at] += (float)(current * level * fade);
            level *= fall;
            fade -= fadeStep;
            if (++at == n)
                at = 0;
            (previous, current) = (current, k * current - previous);
        }
    }

    internal static float[] WhiteNoise(int count, int seed)
    {
        var samples = new float[count];
        var rng = new NoiseSource(seed);
        for (int i = 0; i < count; i++)
            samples[i] = rng.NextSigned();
        return samples;
    }

    internal static void LowPass(float[] samples, float cutoff, int sampleRate)
    {
        float a = 1f - MathF.Exp(-MathF.Tau * cutoff / sampleRate);
        float y = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            y += a * (samples[i] - y);
            samples[i] = y;
        }
    }

    internal static void HighPass(float[] samples, float cutoff, int sampleRate)
    {
        float a = 1f - MathF.Exp(-MathF.Tau * cutoff / sampleRate);
        float low = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            low += a * (samples[i] - low);
            samples[i] -= low;
        }
    }

    internal static void ApplyEnvelope(float[] samples, float attack, float decay, int sampleRate)
    {
        if (attack < 0 || decay < 0)
            throw new ArgumentOutOfRangeException(nameof(attack), "Attack and decay cannot be negative.");
        int attackSamples = (int)(attack * sampleRate);
        float fall = decay > 0 ? MathF.Exp(-1f / (decay * sampleRate)) : 1f;
        float level = 1f;
        for (int i = 0; i < samples.Length; i++)
        {
            if (i < attackSamples)
            {
                samples[i] *= (float)i / attackSamples;
                continue;
            }
            samples[i] *= level;
            level *= fall;
        }
    }

    /// <summary>Scales <paramref name="samples"/> in place so the loudest one reaches <paramref name="peak"/>; silence stays silent.</summary>
    public static void ScaleToPeak(float[] samples, float peak)
    {
        float max = 0;
        foreach (float s in samples)
            max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0)
            return;
        float k = peak / max;
        for (int i = 0; i < samples.Length; i++)
            samples[i] *= k;
    }

    private static int CommonRate(PcmClip[] clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        if (clips.Length == 0)
            throw new ArgumentException("Give at least one clip.", nameof(clips));
        int rate = clips[0].SampleRate;
        foreach (var clip in clips)
        {
            if (clip.SampleRate != rate)
                throw new ArgumentException($"Clip \"{clip.Name}\" is at {clip.SampleRate} Hz, the first at {rate} Hz.", nameof(clips));
        }
        return rate;
    }
}

/// <summary>A tiny seeded generator (xorshift32) with a fixed sequence, so sounds are identical on every runtime.</summary>
public struct NoiseSource
{
    private uint _state;

    public NoiseSource(int seed) => _state = (uint)seed * 2654435761u ^ 0x9E3779B9u | 1u;

    public uint NextUInt()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next01() => (NextUInt() >> 8) / 16777216f;

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextSigned() => Next01() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * Next01();
}
