using Farshot.Platform.Assets;

namespace Farshot.Game;

/// <summary>
/// The game's sounds, synthesised. Each recipe is deterministic for its seed and cheap enough to
/// run at start-up; clips are peak-normalised below full scale so several can play at once.
/// </summary>
public static partial class SoundRecipes
{
    /// <summary>Every recipe once, with its default seed, in a stable order.</summary>
    public static IReadOnlyList<PcmClip> CreateAll() =>
    [
        Shot(), Bolt(), Reload(), ShellLand(), Glass(), Melon(), Wood(), Ground(), Blast(), UiClick(), UiDenied(), MusicLoop(), Wind(), Ambience(),
    ];

    /// <summary>A rifle shot: a sharp supersonic crack over a low boom, with a rolling tail off the hills.</summary>
    public static PcmClip Shot(int seed = 1)
    {
        var crack = Synth.NoiseBurst(0.05f, 0.0003f, 0.006f, 0f, seed);
        var body = Synth.Gain(Synth.NoiseBurst(0.45f, 0.001f, 0.07f, 1400f, seed + 1), 0.7f);
        var boom = Synth.Gain(Synth.NoiseBurst(1.2f, 0.004f, 0.28f, 170f, seed + 2), 0.9f);
        var thump = Synth.Gain(Synth.DecayingTone(52f, 0.5f, 0.12f, 3), 0.6f);
        var tail = Synth.Gain(Synth.Delay(Synth.NoiseBurst(1.1f, 0.08f, 0.35f, 450f, seed + 3), 0.1f), 0.22f);
        return Finish("shot", 0.95f, crack, body, boom, thump, tail);
    }

    /// <summary>The bolt worked: lift-and-pull click, a short slide, push-and-lock click.</summary>
    public static PcmClip Bolt(int seed = 2)
    {
        var open = Synth.Mix(Synth.Click(0.03f), Synth.Gain(Metal(2300f, 0.02f, 0.1f), 0.6f));
        var slide = Synth.Gain(Synth.Delay(Synth.Envelope(Synth.FilteredNoise(0.12f, 1500f, 5000f, seed), 0.03f, 0.04f), 0.04f), 0.15f);
        var close = Synth.Delay(Synth.Mix(Synth.Click(0.025f), Synth.Gain(Metal(3100f, 0.018f, 0.1f), 0.7f)), 0.2f);
        return Finish("bolt", 0.8f, open, slide, close);
    }

    /// <summary>Magazine out (click, slide), magazine in (heavier click) and seated (small click).</summary>
    public static PcmClip Reload(int seed = 3)
    {
        var release = Synth.Mix(Synth.Click(0.03f), Synth.Gain(Metal(1800f, 0.025f, 0.12f), 0.5f));
        var slideOut = Synth.Gain(Synth.Delay(Synth.Envelope(Synth.FilteredNoise(0.22f, 700f, 4000f, seed), 0.04f, 0.07f), 0.1f), 0.2f);
        var insert = Synth.Delay(Synth.Mix(
            Synth.Click(0.04f),
            Synth.Gain(Metal(1400f, 0.035f, 0.18f), 0.7f),
            Synth.Gain(Synth.NoiseBurst(0.08f, 0.0005f, 0.015f, 3000f, seed + 1), 0.5f)), 0.55f);
        var seat = Synth.Gain(Synth.Delay(Synth.Click(0.02f), 0.66f), 0.6f);
        return Finish("reload", 0.8f, release, slideOut, insert, seat);
    }

    /// <summary>An empty brass case landing: a bright ring, then two smaller bounces.</summary>
    public static PcmClip ShellLand()
    {
        PcmClip Ting(float at, float gain, float pitch) =>
            Synth.Gain(Synth.Delay(Synth.Partials(4100f * pitch, 0.22f, 0.08f, [1f, 1.53f, 2.31f, 3.07f], [1f, 0.7f, 0.45f, 0.3f]), at), gain);
        var hits = Synth.Mix(Ting(0f, 1f, 1f), Ting(0.11f, 0.5f, 1.02f), Ting(0.19f, 0.25f, 0.98f));
        return Finish("shell", 0.6f, hits, Synth.Gain(Synth.Click(0.01f), 0.4f));
    }

    /// <summary>A bottle bursting: a bright crunch and spray, then scattered tinkles of falling shards.</summary>
    public static PcmClip Glass(int seed = 4)
    {
        var burst = Synth.Envelope(Synth.FilteredNoise(0.5f, 2500f, 12000f, seed), 0.0008f, 0.06f);
        var crunch = Synth.Gain(Synth.NoiseBurst(0.12f, 0.0003f, 0.015f, 7000f, seed + 1), 0.8f);
        var parts = new List<PcmClip> { burst, crunch };
        var rng = new NoiseSource(seed + 2);
        for (int i = 0; i < 14; i++)
        {
            float at = rng.Range(0.01f, 0.45f);
            float frequency = rng.Range(2600f, 7200f);
            var tinkle = Synth.Partials(frequency, 0.2f, rng.Range(0.025f, 0.08f), [1f, 2.4f, 3.9f], [1f, 0.5f, 0.25f]);
            parts.Add(Synth.Gain(Synth.Delay(tinkle, at), rng.Range(0.12f, 0.45f)));
        }
        return Finish("glass", 0.85f, [.. parts]);
    }

    /// <summary>A melon bursting: a low wet thud, a pulpy splat and a few drips.</summary>
    public static PcmClip Melon(int seed = 5)
    {
        var thud = Synth.DecayingTone(85f, 0.35f, 0.07f, 2);
        var body = Synth.Gain(Synth.NoiseBurst(0.3f, 0.002f, 0.05f, 500f, seed), 0.8f);
        var splat = Synth.Gain(Synth.Delay(Synth.Envelope(Synth.FilteredNoise(0.28f, 300f, 2000f, seed + 1), 0.004f, 0.06f), 0.012f), 0.55f);
        var drip1 = Synth.Gain(Synth.Delay(Synth.NoiseBurst(0.05f, 0.002f, 0.01f, 1500f, seed + 2), 0.1f), 0.18f);
        var drip2 = Synth.Gain(Synth.Delay(Synth.NoiseBurst(0.05f, 0.002f, 0.01f, 1300f, seed + 3), 0.17f), 0.12f);
        return Finish("melon", 0.9f, thud, body, splat, drip1, drip2);
    }

    /// <summary>A hollow wooden knock (crates, tables, posts).</summary>
    public static PcmClip Wood(int seed = 6)
    {
        var knock = Synth.Partials(210f, 0.25f, 0.045f, [1f, 2.3f, 3.9f, 5.2f], [1f, 0.55f, 0.3f, 0.15f]);
        var attack = Synth.Gain(Synth.NoiseBurst(0.08f, 0.0004f, 0.01f, 2500f, seed), 0.6f);
        return Finish("wood", 0.85f, knock, attack, Synth.Gain(Synth.Click(0.008f), 0.3f));
    }

    /// <summary>A bullet into the ground: a dull thump and a spray of dirt.</summary>
    public static PcmClip Ground(int seed = 7)
    {
        var thump = Synth.NoiseBurst(0.35f, 0.002f, 0.07f, 160f, seed);
        var low = Synth.Gain(Synth.DecayingTone(60f, 0.3f, 0.06f, 2), 0.6f);
        var dirt = Synth.Gain(Synth.Delay(Synth.Envelope(Synth.FilteredNoise(0.5f, 600f, 4000f, seed + 1), 0.02f, 0.12f), 0.03f), 0.3f);
        return Finish("ground", 0.85f, thump, low, dirt);
    }

    /// <summary>A bomb going off: crack, a big low body, a long rumble and falling debris.</summary>
    public static PcmClip Blast(int seed = 8)
    {
        var crack = Synth.Gain(Synth.NoiseBurst(0.1f, 0.0005f, 0.015f, 0f, seed), 0.6f);
        var body = Synth.NoiseBurst(1.2f, 0.003f, 0.25f, 300f, seed + 1);
        var rumble = Synth.Gain(Synth.Envelope(Synth.FilteredNoise(3f, 25f, 160f, seed + 2), 0.05f, 0.9f), 0.9f);
        var sub = Synth.Gain(Synth.DecayingTone(38f, 1.5f, 0.4f, 2), 0.8f);
        var debris = Synth.Gain(Synth.Delay(Synth.Envelope(Synth.FilteredNoise(1.6f, 800f, 5000f, seed + 3), 0.1f, 0.35f), 0.25f), 0.12f);
        return Finish("blast", 0.95f, crack, body, rumble, sub, debris);
    }

    /// <summary>A soft, short interface click.</summary>
    public static PcmClip UiClick() =>
        Finish("click", 0.7f, Synth.Click(0.02f), Synth.Gain(Synth.DecayingTone(1600f, 0.05f, 0.008f, 2), 0.5f));

    /// <summary>A refusal: two low, dull buzzes, unlike the click of a button that did something.</summary>
    public static PcmClip UiDenied()
    {
        var buzz = Synth.Gain(Synth.DecayingTone(180f, 0.09f, 0.05f, 4), 0.8f);
        return Finish("denied", 0.6f, Synth.Concat(buzz, Synth.Silence(0.04f), buzz));
    }

    /// <summary>The metallic part of a mechanism click: a short inharmonic ring.</summary>
    private static PcmClip Metal(float frequency, float decay, float duration) =>
        Synth.Partials(frequency, duration, decay, [1f, 2.76f, 5.4f], [1f, 0.6f, 0.35f]);

    private static PcmClip Finish(string name, float peak, params PcmClip[] parts) =>
        Synth.Normalize(Synth.Mix(parts), peak).WithName(name);
}
