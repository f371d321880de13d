using Farshot.Platform.Assets;

namespace Farshot.Game;

public static partial class SoundRecipes
{
    /// <summary>Length of <see cref="Wind"/> in seconds.</summary>
    public const float WindLoopSeconds = 12f;

    /// <summary>Length of <see cref="Ambience"/> in seconds.</summary>
    public const float AmbienceLoopSeconds = 16f;

    /// <summary>The outdoor beds carry nothing above a few kilohertz, so they keep half the usual rate.</summary>
    private const int BedRate = PcmClip.DefaultSampleRate / 2;

    /// <summary>
    /// Wind over open ground, a seamless loop: a low rushing band that swells and eases in slow gusts, with a
    /// thin whistle that comes up in the gusts. The gusts repeat a whole number of times per loop and the noise's
    /// end is cross-faded into its start, so the loop has no seam.
    /// </summary>
    public static PcmClip Wind(int seed = 9)
    {
        int n = (int)(WindLoopSeconds * BedRate);
        var rush = LoopedNoise(n, seed, 60f, 420f);
        var whistle = LoopedNoise(n, seed + 1, 800f, 1500f);
        var buffer = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / n;
            float gust = (float)(0.62 + 0.24 * Math.Sin(2 * Math.PI * 2 * t + 0.7) + 0.14 * Math.Sin(2 * Math.PI * 5 * t + 2.1));
            buffer[i] = gust * rush[i] + 0.3f * gust * gust * gust * whistle[i];
        }
        Synth.ScaleToPeak(buffer, 0.5f);
        return new PcmClip("wind", buffer, BedRate);
    }

    /// <summary>
    /// The quiet of an open range, a seamless loop: grass stirring (a soft high hiss that breathes) and a few
    /// birds far off, each call two to four short falling or rising chirps. Calls near the end run on into the
    /// start.
    /// </summary>
    public static PcmClip Ambience(int seed = 10)
    {
        int n = (int)(AmbienceLoopSeconds * BedRate);
        var grass = LoopedNoise(n, seed, 2500f, 7000f);
        var buffer = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / n;
            float breath = (float)(0.55 + 0.3 * Math.Sin(2 * Math.PI * 3 * t) + 0.15 * Math.Sin(2 * Math.PI * 7 * t + 1.3));
            buffer[i] = 0.22f * breath * grass[i];
        }
        var rng = new NoiseSource(seed + 1);
        for (int call = 0; call < 7; call++)
        {
            int at = (int)(rng.Range(0f, 1f) * n);
            float pitch = rng.Range(2600f, 4600f);
            float gain = rng.Range(0.25f, 0.6f);
            int chirps = 2 + (int)(rng.Next01() * 3);
            bool falling = rng.Next01() < 0.6f;
            for (int c = 0; c < chirps; c++)
            {
                float length = rng.Range(0.05f, 0.11f);
                float from = falling ? pitch * 1.25f : pitch * 0.85f;
                float to = falling ? pitch * 0.85f : pitch * 1.2f;
                Chirp(buffer, at, from, to, length, gain * rng.Range(0.7f, 1f), BedRate);
                at += (int)((length + rng.Range(0.04f, 0.12f)) * BedRate);
            }
        }
        Synth.ScaleToPeak(buffer, 0.5f);
        return new PcmClip("ambience", buffer, BedRate);
    }

    /// <summary>A gliding sine under a smooth hump, written into a loop buffer (past the end it wraps to the start).</summary>
    private static void Chirp(float[] buffer, int start, float from, float to, float seconds, float gain, int rate)
    {
        int length = (int)(seconds * rate);
        double phase = 0;
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / length;
            phase += 2 * Math.PI * (from + (to - from) * t) / rate;
            double hump = Math.Sin(Math.PI * t);
            buffer[(start + i) % buffer.Length] += (float)(gain * hump * hump * Math.Sin(phase));
        }
    }

    /// <summary>
    /// Band noise of <paramref name="n"/> samples that loops without a seam: one second more is made and its
    /// tail is cross-faded (at equal power) into the head, where the noise goes on from the loop's last sample.
    /// </summary>
    private static float[] LoopedNoise(int n, int seed, float lowCut, float highCut)
    {
        int fade = Math.Min(n, BedRate);
        var noise = Synth.FilteredNoise((float)(n + fade) / BedRate, lowCut, highCut, seed, BedRate).Samples;
        var loop = new float[n];
        Array.Copy(noise, loop, n);
        for (int i = 0; i < fade; i++)
        {
            float x = (float)i / fade;
            loop[i] = noise[i] * MathF.Sqrt(x) + noise[n + i] * MathF.Sqrt(1f - x);
        }
        return loop;
    }
}
