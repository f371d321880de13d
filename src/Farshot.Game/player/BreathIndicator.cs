using System.Runtime.CompilerServices;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// Shows the breath while the scope is up: a small bar under the reticle that fills as the aim steadies
/// (Left Shift held) and empties as it sways again, with its caption. The first zoom of a launch also shows
/// "Hold Shift to steady your aim" above the reticle for a few seconds (until the breath is first held), so a
/// new player learns why the view drifts. Sizes are for a 720-pixel-high window and scale with its height.
/// </summary>
public sealed class BreathIndicator : Component
{
    public const string Hint = "Hold Shift to steady your aim";

    /// <summary>The hint for the player's breath binding: <see cref="Hint"/> while it is Left Shift.</summary>
    public static string HintFor(PlayerBindings keys)
    {
        var key = keys.Get("breath", ControlDevice.Keyboard);
        if (key == Binding.Of(Key.LeftShift)) return Hint;
        return keys.Name("breath") is { } name ? $"Hold {name} to steady your aim" : "Steady your aim: give the breath a key on the Controls page";
    }
    public const string HeldCaption = "BREATH HELD";
    public const string FreeCaption = "SHIFT  HOLD BREATH";

    /// <summary>How long the hint stays up, real seconds.</summary>
    public const float HintSeconds = 4f;

    /// <summary>Below the view's centre, 720p pixels: inside the scope's circle, clear of the kill pop-up.</summary>
    public const float BelowCentre = 205f;

    /// <summary>Above the view's centre, 720p pixels, for the hint.</summary>
    public const float HintAboveCentre = 150f;

    private static readonly ConditionalWeakTable<Engine, StrongBox<bool>> HintShown = new();
    private static readonly Color Steady = new(0.45f, 0.9f, 0.45f);
    private static readonly Color Track = new(0f, 0f, 0f, 0.55f);

    public FPSController? look;
    public GunHanddle? gunHanddle;

    /// <summary>Real time until which the hint is up (0: not shown).</summary>
    public float hintUntil;

    private bool wasZooming;

    protected override void OnStart()
    {
        look ??= GetComponent<FPSController>();
        gunHanddle ??= GetComponent<GunHanddle>();
    }

    protected override void OnFrame()
    {
        var zooming = Zooming;
        if (zooming && !wasZooming)
        {
            // Once per launch: the engine lives as long as the program, the rig only as long as its scene.
            var shown = HintShown.GetValue(Engine, static _ => new StrongBox<bool>());
            if (!shown.Value)
            {
                shown.Value = true;
                hintUntil = Time.RealTime + HintSeconds;
            }
        }
        wasZooming = zooming;
        // Holding the breath is what the hint teaches: once the player does it, the hint has done its work.
        if (Held) hintUntil = 0f;
    }

    private bool Zooming => gunHanddle?.CurrentGun is { Zooming: true, Active: true };

    /// <summary>How steady the aim is: 0 swaying freely, 1 with the breath held long enough to settle.</summary>
    public float Steadiness => look is null ? 0f : MathX.Clamp01(1f - look.breathHolderVal);

    public bool Held => look is { breathHolderValtarget: < 0.5f };

    protected override void OnOverlay()
    {
        // Nothing of the sight over another camera's picture (the bullet camera's).
        if (!Zooming || look is null || look.FPSCamera is { Enabled: false }) return;
        var overlay = Engine.Overlay;
        var screen = Engine.Screen;
        var s = screen.OverlayScale;
        var cx = screen.Width / 2f;
        var top = screen.Height / 2f + BelowCentre * s;
        var held = Held;
        var caption = new TextStyle
        {
            FontSize = 18f * s,
            Color = held ? Steady : Color.White,
            Align = TextAlign.MiddleCenter,
            Bold = true,
            Outline = Color.Black,
        };
        overlay.Label(new PixelRect(cx - 150f * s, top, 300f * s, 24f * s), held ? HeldCaption : FreeCaption, caption);
        var bar = new PixelRect(cx - 60f * s, top + 28f * s, 120f * s, 8f * s);
        overlay.DrawRect(bar, Track, 4f * s);
        var fill = Steadiness;
        if (fill > 0.01f) overlay.DrawRect(bar with { Width = bar.Width * fill }, held ? Steady : Color.White, 4f * s);

        if (Time.RealTime < hintUntil)
        {
            var hint = caption with { FontSize = 24f * s, Color = Color.White, Bold = false };
            overlay.Label(new PixelRect(cx - 300f * s, screen.Height / 2f - HintAboveCentre * s - 18f * s, 600f * s, 36f * s),
                HintFor(GameSettings.Of(Engine).Controls), hint);
        }
    }
}
