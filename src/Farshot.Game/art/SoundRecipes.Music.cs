using Farshot.Platform.Assets;

namespace Farshot.Game;

public static partial class SoundRecipes
{
    /// <summary>Length of <see cref="MusicLoop"/> in seconds.</summary>
    public const float MusicLoopSeconds = 8f;

    /// <summary>
    /// A calm 8-second loop: a slow pad over four chords (A minor, F, C, G), a soft bass and a
    /// plucked arpeggio in eighths at 120 beats a minute. Every note is written into a ring
    /// buffer, so a note still ringing at the end carries on at the start and the loop has no seam.
    /// </summary>
    public static PcmClip MusicLoop()
    {
        const int rate = PcmClip.DefaultSampleRate;
        var buffer = new float[(int)(MusicLoopSeconds * rate)];
        int chordSamples = buffer.Length / Chords.Length;
        for (int c = 0; c < Chords.Length; c++)
        {
            var (bass, triad) = Chords[c];
            int start = c * chordSamples;
            foreach (float note in triad)
            {
                // Two slightly detuned voices breathe against each other.
                Synth.AddTone(buffer, start, note * 0.9975f, 0.07f, 0.7f, 2.5f, (int)(3.2f * rate), rate, wrap: true, release: 1.0f);
                Synth.AddTone(buffer, start, note * 1.0025f, 0.07f, 0.7f, 2.5f, (int)(3.2f * rate), rate, wrap: true, release: 1.0f);
            }
            Synth.AddTone(buffer, start, bass, 0.2f, 0.02f, 1.0f, (int)(2.2f * rate), rate, wrap: true, release: 0.4f);
            Synth.AddTone(buffer, start, bass * 2f, 0.06f, 0.02f, 0.5f, (int)(2.2f * rate), rate, wrap: true, release: 0.4f);

            int step = chordSamples / ArpPattern.Length;
            for (int i = 0; i < ArpPattern.Length; i++)
            {
                float f = ArpPattern[i] < triad.Length ? triad[ArpPattern[i]] * 2f : bass * 4f;
                float gain = i == 0 ? 0.13f : 0.09f;
                for (int h = 1; h <= 3; h++)
                {
                    // Cut each partial once it has died to a few percent; the fade hides the cut.
                    float decay = 0.45f / h;
                    Synth.AddTone(buffer, start + i * step, f * h, gain / (h * h), 0.003f, decay, (int)(decay * 3.5f * rate), rate, wrap: true, release: decay);
                }
            }
        }
        Synth.ScaleToPeak(buffer, 0.5f);
        return new PcmClip("music", buffer, rate);
    }

    private static readonly (float Bass, float[] Triad)[] Chords =
    [
        (110.00f, [220.00f, 261.63f, 329.63f]), // A minor
        (87.31f, [174.61f, 220.00f, 261.63f]),  // F
        (130.81f, [196.00f, 261.63f, 329.63f]), // C
        (98.00f, [196.00f, 246.94f, 293.66f]),  // G
    ];

    /// <summary>Triad indices per eighth; 3 is the root two octaves up.</summary>
    private static readonly int[] ArpPattern = [0, 1, 2, 1, 3, 2, 1, 2];
}
