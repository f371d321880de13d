using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Game;

/// <summary>
/// The rifle's pictures and sounds, generated once per process and shared: crosshair, scope picture, and the
/// shot, bolt, reload and case sounds.
/// </summary>
public static class WeaponArt
{
    /// <summary>On-screen radius of the scope's clear circle as a share of the screen height.</summary>
    public const float ScopeRadiusOfHeight = 0.8f * 0.46f;

    private static readonly Lazy<Texture> crosshair = new(() => new Texture("crosshair", CrosshairImage()));
    private static readonly Lazy<Texture> scope = new(() => new Texture("scope", ReticleArt.Scope(1024)));

    private static readonly Lazy<AudioClip> shot = new(() => new AudioClip(SoundRecipes.Shot()));
    private static readonly Lazy<AudioClip> boltStart = new(() => new AudioClip(BoltOpen()));
    private static readonly Lazy<AudioClip> boltEnd = new(() => new AudioClip(BoltClose()));
    private static readonly Lazy<AudioClip> reloadStart = new(() => new AudioClip(SoundRecipes.Reload()));
    private static readonly Lazy<AudioClip> reloadEnd = new(() => new AudioClip(Seat()));
    private static readonly Lazy<AudioClip> shellLand = new(() => new AudioClip(SoundRecipes.ShellLand()));

    public static Texture Crosshair => crosshair.Value;
    public static Texture Scope => scope.Value;

    public static AudioClip Shot => shot.Value;
    public static AudioClip BoltStart => boltStart.Value;
    public static AudioClip BoltEnd => boltEnd.Value;
    public static AudioClip ReloadStart => reloadStart.Value;
    public static AudioClip ReloadEnd => reloadEnd.Value;
    public static AudioClip ShellLand => shellLand.Value;

    /// <summary>Side of the crosshair picture; its lines fill only the middle <see cref="CrosshairLines"/> pixels.</summary>
    public const int CrosshairSize = 128, CrosshairLines = 48;

    /// <summary>
    /// Short light lines with a dark edge so they read on sky and on grass, and a red centre dot, in the middle
    /// of a larger clear square: the zoomed view places the sight-offset label from this picture's size, and
    /// at this size the label sits just above and right of the reticle's centre.
    /// </summary>
    internal static ImageData CrosshairImage()
    {
        const int n = CrosshairLines;
        var lines = ReticleArt.Crosshair(n, new Color(0f, 0f, 0f, 0.6f), thickness: 4f, gap: n * 0.14f);
        var light = ReticleArt.Crosshair(n, new Color(0.95f, 0.97f, 0.9f), thickness: 1.6f, gap: n * 0.14f + 1f);
        var dot = new Color(1f, 0.3f, 0.2f);
        var c = new Vector2(n * 0.5f);
        var image = new ImageData(CrosshairSize, CrosshairSize);
        var at = (CrosshairSize - n) / 2;
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                lines.BlendPixel(x, y, light.GetPixel(x, y));
                if (Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c) <= 1.6f) lines.BlendPixel(x, y, dot);
                image.SetPixel(at + x, at + y, lines.GetPixel(x, y));
            }
        return image;
    }

    private static PcmClip Ring(float frequency, float decay, float duration) =>
        Synth.Partials(frequency, duration, decay, [1f, 2.76f, 5.4f], [1f, 0.6f, 0.35f]);

    /// <summary>The handle lifted and pulled: a click and a short slide.</summary>
    private static PcmClip BoltOpen()
    {
        var click = Synth.Mix(Synth.Click(0.03f), Synth.Gain(Ring(2300f, 0.02f, 0.1f), 0.6f));
        var slide = Synth.Gain(Synth.Delay(Synth.Envelope(Synth.FilteredNoise(0.14f, 1500f, 5000f, 21), 0.03f, 0.05f), 0.05f), 0.2f);
        return Synth.Normalize(Synth.Mix(click, slide), 0.8f).WithName("bolt-open");
    }

    /// <summary>The handle pushed home and locked down.</summary>
    private static PcmClip BoltClose()
    {
        var push = Synth.Gain(Synth.Envelope(Synth.FilteredNoise(0.08f, 1500f, 5000f, 22), 0.02f, 0.03f), 0.2f);
        var lockUp = Synth.Delay(Synth.Mix(Synth.Click(0.025f), Synth.Gain(Ring(3100f, 0.018f, 0.1f), 0.7f)), 0.06f);
        return Synth.Normalize(Synth.Mix(push, lockUp), 0.8f).WithName("bolt-close");
    }

    /// <summary>The magazine seated: a small firm click.</summary>
    private static PcmClip Seat() =>
        Synth.Normalize(Synth.Mix(Synth.Click(0.02f), Synth.Gain(Ring(1700f, 0.015f, 0.08f), 0.5f)), 0.6f).WithName("reload-end");
}
