using System.Globalization;
using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// The marksman's aids, drawn on the overlay over the rifle's own picture: a wind gauge (the wind the next bullet
/// will take, turned to the view), a rangefinder (the distance to what the reticle is on, along the bullet's own
/// rays) and holdover marks under the reticle for 100, 200 and 300 m. The marks are worked out from the bullet's
/// muzzle velocity, the world's gravity and the physics step, as the bullet will fly, so a target at 200 m sits
/// on the 200 mark when there is no wind. Zoomed, all three sit in and beside the scope; unzoomed, a smaller gauge
/// sits on the HUD under the counters.
/// </summary>
public sealed class ScopeAids : Component
{
    /// <summary>Distances of the holdover marks, in metres.</summary>
    public static readonly float[] HoldoverDistances = [100f, 200f, 300f];

    /// <summary>Real seconds between two rangefinder readings.</summary>
    public const float RangeInterval = 0.25f;

    /// <summary>Beyond this the rangefinder reads "—": past it a bullet's flight is over before it gets there.</summary>
    public const float RangeReach = 2000f;

    /// <summary>What the rangefinder shows when nothing is within reach.</summary>
    public const string NoRange = "—";

    /// <summary>The rifle whose scope the aids belong to.</summary>
    public Gun? gun;

    /// <summary>Where there is no single rifle (the range switches them): the holder whose current rifle counts.</summary>
    public GunHanddle? gunHanddle;

    /// <summary>The speed the rifle's bullets leave at; the holdover marks are worked out from it.</summary>
    public float MuzzleVelocity = Oru_Bullet.DefaultMuzzleVelocity;

    /// <summary>Tags the rangefinder looks through, as the bullet passes them.</summary>
    public string[] IgnoreTag = ["Player"];

    /// <summary>The last rangefinder reading in metres; null when nothing was within reach.</summary>
    public float? Range { get; private set; }

    private float nextReading = float.NegativeInfinity;
    private readonly List<RaycastHit> hits = [];
    private string rangeText = NoRange;
    private string windText = "";
    private float windTextFor = float.NaN;
    private Gun? readingFor;

    private static readonly Color Ink = new(0.95f, 0.97f, 0.9f, 1f);
    private static readonly Color MarkInk = new(0.05f, 0.05f, 0.05f, 0.9f);
    private static readonly Color MarkRim = new(1f, 1f, 1f, 0.55f);
    private static readonly Color Backing = new(0f, 0f, 0f, 0.45f);
    private static readonly TextStyle Caption = new() { FontSize = 18f, Color = new Color(0.75f, 0.78f, 0.72f, 1f), Align = TextAlign.MiddleCenter };
    private static readonly TextStyle Reading = new() { FontSize = 26f, Color = Ink, Align = TextAlign.MiddleCenter, Bold = true };
    private static readonly TextStyle MarkLabel = new() { FontSize = 18f, Color = MarkInk, Align = TextAlign.MiddleLeft, Outline = ScoreManager.TextOutline };

    private Gun? Rifle => gun ?? gunHanddle?.CurrentGun;

    // The styles at the window's scale, made again only when the scale changes (not every frame).
    private float stylesScale = float.NaN;
    private float stylesHudSize = float.NaN;
    private TextStyle captionStyle = Caption, readingStyle = Reading, markStyle = MarkLabel;
    private TextStyle scopeWind = Reading, scopeCalm = Reading, hudWind = Reading, hudCalm = Reading;

    private void ScaleStyles(float s, float hudFont)
    {
        if (s != stylesScale)
        {
            stylesScale = s;
            captionStyle = Caption with { FontSize = Caption.FontSize * s };
            readingStyle = Reading with { FontSize = Reading.FontSize * s };
            markStyle = MarkLabel with { FontSize = MarkLabel.FontSize * s };
            scopeWind = readingStyle;
            scopeCalm = readingStyle with { FontSize = readingStyle.FontSize * 0.8f };
        }
        if (hudFont != stylesHudSize)
        {
            stylesHudSize = hudFont;
            hudWind = Reading with { FontSize = hudFont, Align = TextAlign.MiddleLeft };
            hudCalm = hudWind with { FontSize = hudFont * 0.8f, Align = TextAlign.MiddleCenter };
        }
    }

    /// <summary>The wind the next bullet will take: the scene's (what a bullet copies when it is made), or none.</summary>
    public static Vector3? NextBulletWind => Oru_SniperKit.Live?.WindSpeed;

    /// <summary>
    /// How far below the line it was fired along a bullet is once it has flown <paramref name="distance"/> metres,
    /// with no wind. Each physics step adds gravity to the velocity, then moves by it, so after n steps of
    /// <paramref name="step"/> seconds the drop is g·step²·n(n+1)/2, which is ½·g·t·(t + step) at t = n·step.
    /// </summary>
    public static float HoldoverDrop(float distance, float muzzleVelocity, float gravity, float step)
    {
        if (!(muzzleVelocity > 0f)) return 0f;
        var t = distance / muzzleVelocity;
        return 0.5f * gravity * t * (t + MathF.Max(0f, step));
    }

    /// <summary>The drop at <paramref name="distance"/> for this scene's gravity and physics step.</summary>
    public float Drop(float distance) =>
        HoldoverDrop(distance, MuzzleVelocity, -Engine.Physics.Gravity.Y, NominalStep);

    // The step at normal speed: slow motion shortens it, and aiming happens at normal speed.
    private float NominalStep => Oru_ActionCamera.initialFixedTimeStep < 1f ? Oru_ActionCamera.initialFixedTimeStep : Time.FixedDeltaTime;

    /// <summary>
    /// Wind relative to the view: its heading in degrees clockwise from straight ahead (90 blows to the right) and
    /// its horizontal strength in units per second squared. Nothing when there is no wind at all.
    /// </summary>
    public static (float Heading, float Strength)? RelativeWind(Vector3 wind, Vector3 viewForward)
    {
        var flat = new Vector2(wind.X, wind.Z);
        var strength = flat.Length();
        if (strength < 1e-4f) return null;
        var ahead = new Vector2(viewForward.X, viewForward.Z);
        if (ahead.LengthSquared() < 1e-8f) ahead = Vector2.UnitY;
        ahead = Vector2.Normalize(ahead);
        // Left-handed, y up: the view's right is forward turned +90° about y.
        var right = new Vector2(ahead.Y, -ahead.X);
        var heading = MathF.Atan2(Vector2.Dot(flat, right), Vector2.Dot(flat, ahead)) * MathX.Rad2Deg;
        return (heading, strength);
    }

    /// <summary>The rangefinder's text for a reading: whole metres and "m", or "—".</summary>
    public static string RangeLabel(float? metres) =>
        metres is { } m ? MathF.Round(m).ToString("0", CultureInfo.InvariantCulture) + " m" : NoRange;

    /// <summary>The gauge's strength in the game's units, one decimal.</summary>
    public static string WindLabel(float strength) => strength.ToString("0.0", CultureInfo.InvariantCulture);

    protected override void OnFrame()
    {
        if (Rifle is not { Active: true, Zooming: true, NormalCamera: { } view } rifle) return;
        // A new zoom (or another rifle) reads at once; then a few times a second.
        if (!ReferenceEquals(readingFor, rifle) || Time.RealTime >= nextReading)
        {
            readingFor = rifle;
            nextReading = Time.RealTime + RangeInterval;
            Measure(view.Transform);
        }
    }

    protected override void OnOverlay()
    {
        if (Rifle is not { Active: true, NormalCamera: { Enabled: true } view } rifle) return;
        if (Oru_ActionCamera.ViewTaken(Engine)) return;
        if (!rifle.Zooming)
        {
            readingFor = null;
            if (rifle.CrosshairImg is not null) DrawHudGauge(view.Transform.Forward);
            return;
        }
        if (rifle.CrosshairZoom is null) return;
        DrawScopeAids(view);
    }

    /// <summary>Takes one rangefinder reading along the view, through what the bullet passes.</summary>
    public void Measure(Transform view)
    {
        Engine.Physics.RaycastAll(view.Position, view.Forward, hits, RangeReach, Oru_Bullet.ignoreWalkThru);
        float? nearest = null;
        for (var i = 0; i < hits.Count; i++)
        {
            var hit = hits[i];
            if (hit.collider is not { } collider || Array.IndexOf(IgnoreTag, collider.SceneObject.Tag) >= 0) continue;
            // A ray starting inside a shape (the rig's own) reports 0: nothing to range.
            if (!(hit.distance > 0f)) continue;
            if (nearest is null || hit.distance < nearest) nearest = hit.distance;
        }
        Range = nearest;
        rangeText = RangeLabel(nearest);
    }

    /// <summary>Where the aids go while zoomed, for a window of this size: the gauge box left of the scope's circle.</summary>
    public static PixelRect ScopeGaugeRect(Screen screen)
    {
        var s = screen.OverlayScale;
        var h = screen.Height;
        var circleLeft = screen.Width / 2f - WeaponArt.ScopeRadiusOfHeight * h;
        var width = 130f * s;
        // On narrower windows the HUD's counters come down to the middle: the box keeps below the ammunition's.
        var counterBottom = screen.InterfaceToPixels(GameplayHud.AmmoPosition - new Vector2(0f, 0.15f)).Y;
        var top = MathF.Max(h / 2f - 95f * s, counterBottom + 8f * s);
        return new PixelRect(circleLeft - width - 12f * s, top, width, 190f * s);
    }

    /// <summary>Where the smaller gauge goes unzoomed: under the ammunition counter of the HUD.</summary>
    public static PixelRect HudGaugeRect(Screen screen)
    {
        var ppu = screen.PixelsPerUnit;
        var centre = screen.InterfaceToPixels(GameplayHud.AmmoPosition + new Vector2(-0.27f, -0.36f));
        var size = new Vector2(0.5f, 0.34f) * ppu;
        return new PixelRect(centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X, size.Y);
    }

    private void DrawScopeAids(Camera view)
    {
        var overlay = Engine.Overlay;
        var screen = Engine.Screen;
        var s = screen.OverlayScale;
        var box = ScopeGaugeRect(screen);
        ScaleStyles(s, stylesHudSize);
        overlay.DrawRect(box, Backing, 8f * s);
        // The wind: caption, arrow, strength.
        overlay.Label(new PixelRect(box.X, box.Y + 4f * s, box.Width, 22f * s), "WIND", captionStyle);
        DrawWind(new Vector2(box.X + box.Width / 2f, box.Y + 58f * s), 56f * s, box.Y + 92f * s, box, view.Transform.Forward, scopeWind, scopeCalm);
        overlay.Label(new PixelRect(box.X, box.Y + 120f * s, box.Width, 22f * s), "RANGE", captionStyle);
        overlay.Label(new PixelRect(box.X, box.Y + 150f * s, box.Width, 30f * s), rangeText, readingStyle);
        DrawHoldover(view);
    }

    private void DrawHudGauge(Vector3 forward)
    {
        var overlay = Engine.Overlay;
        var screen = Engine.Screen;
        var box = HudGaugeRect(screen);
        var unit = box.Height;
        ScaleStyles(screen.OverlayScale, unit * 0.4f);
        overlay.DrawRect(box, Backing, unit * 0.12f);
        // Without wind there is no arrow: the word takes the whole box rather than the strength's half of it.
        if (NextBulletWind is not { } wind || RelativeWind(wind, forward) is null)
        {
            overlay.Label(box, "CALM", hudCalm);
            return;
        }
        DrawWind(new Vector2(box.X + unit * 0.5f, box.Y + unit * 0.5f), unit * 0.72f, box.Y + unit * 0.5f - unit * 0.2f,
            new PixelRect(box.X + unit * 0.9f, 0f, box.Width - unit * 0.95f, 0f), forward, hudWind, hudCalm, leftAligned: true);
    }

    /// <summary>The arrow at <paramref name="centre"/> and the strength beside or under it; "CALM" without wind.</summary>
    private void DrawWind(Vector2 centre, float arrowSize, float textTop, PixelRect textArea, Vector3 forward, TextStyle style, TextStyle calm, bool leftAligned = false)
    {
        var overlay = Engine.Overlay;
        var wind = NextBulletWind is { } w ? RelativeWind(w, forward) : null;
        var fontSize = style.FontSize;
        var textRect = new PixelRect(textArea.X, textTop, textArea.Width, fontSize * 1.3f);
        if (wind is not { } relative)
        {
            overlay.Label(leftAligned ? textRect : new PixelRect(textArea.X, centre.Y - fontSize * 0.65f, textArea.Width, fontSize * 1.3f), "CALM", calm);
            return;
        }
        var arrow = new PixelRect(centre.X - arrowSize / 2f, centre.Y - arrowSize / 2f, arrowSize, arrowSize);
        overlay.DrawTexture(arrow, PanelArt.Icon("arrow"), PanelArt.Accent, relative.Heading);
        if (relative.Strength != windTextFor)
        {
            windTextFor = relative.Strength;
            windText = WindLabel(relative.Strength);
        }
        overlay.Label(textRect, windText, style);
    }

    /// <summary>
    /// A short bar under the reticle for each holdover distance, where that drop projects, and its number to the
    /// right. The bars sit exactly; at a wide zoom they crowd together, so the numbers step down a line apart
    /// rather than lie on each other.
    /// </summary>
    private void DrawHoldover(Camera view)
    {
        var overlay = Engine.Overlay;
        var screen = Engine.Screen;
        var s = screen.OverlayScale;
        var eye = view.Transform.Position;
        var forward = view.Transform.Forward;
        var bottom = screen.Height / 2f + WeaponArt.ScopeRadiusOfHeight * screen.Height;
        var style = markStyle;
        var labelAt = float.NegativeInfinity;
        for (var i = 0; i < HoldoverDistances.Length; i++)
        {
            var distance = HoldoverDistances[i];
            if (MarkY(view, eye, forward, distance) is not { } markY || markY > bottom - 10f * s) continue;
            var half = (10f + i * 5f) * s;
            // A light rim round the dark bar, so a mark reads on a dark target as on grass and sky.
            overlay.DrawRect(new PixelRect(screen.Width / 2f - half - 1f, markY - 1f * s - 1f, 2f * half + 2f, 2f * s + 2f), MarkRim);
            overlay.DrawRect(new PixelRect(screen.Width / 2f - half, markY - 1f * s, 2f * half, 2f * s), MarkInk);
            labelAt = MathF.Max(markY, labelAt + style.FontSize * 0.95f);
            overlay.Label(new PixelRect(screen.Width / 2f + 28f * s, labelAt - style.FontSize * 0.6f, 60f * s, style.FontSize * 1.2f), MarkText[i], style);
        }
    }

    private static readonly string[] MarkText = [.. HoldoverDistances.Select(d => d.ToString("0", CultureInfo.InvariantCulture))];

    /// <summary>
    /// Screen row (pixels from the top) where a bullet fired along the view is once it has flown
    /// <paramref name="distance"/> metres: the point that far along the view, dropped by gravity.
    /// </summary>
    public float? MarkY(Camera view, Vector3 eye, Vector3 forward, float distance)
    {
        var point = eye + forward * distance + new Vector3(0f, -Drop(distance), 0f);
        var onScreen = view.WorldToScreenPoint(point);
        if (!(onScreen.Z > 0f)) return null;
        return Engine.Screen.Height - onScreen.Y;
    }
}
