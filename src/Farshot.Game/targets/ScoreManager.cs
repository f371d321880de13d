using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// Rewards long shots: every broken target hands over its points and the distance of the killing shot, and the
/// running score, the best distance and a short pop-up for the last kill are drawn on the overlay.
/// </summary>
public sealed class ScoreManager : Component
{
    /// <summary>How long the pop-up of the last kill stays up, in scaled seconds.</summary>
    public const float PopupSeconds = 3f;

    public OverlayStyles? skin;
    public int Score;
    public float BestDistance;
    public float lastestDistance;
    public float timeTemp;
    public bool showdistance;
    public int scorePlus;

    protected override void OnStart()
    {
        Score = 0;
        BestDistance = 0f;
    }

    /// <summary>Records one kill: a multiplier for the range band, one bonus step per 10 units, then the pop-up.</summary>
    public void AddScore(int score, float distance)
    {
        var mult = 1;
        if (distance > 500f) mult = 2;
        if (distance > 1000f) mult = 5;
        if (distance > 1500f) mult = 10;
        var bonus = (int)(distance * 0.1f);
        lastestDistance = distance;
        scorePlus = mult * score * (bonus + 1);
        Score += scorePlus;
        if (BestDistance < distance) BestDistance = distance;
        showdistance = true;
        timeTemp = Time.Time;
    }

    protected override void OnFrame()
    {
        if (showdistance && Time.Time >= timeTemp + PopupSeconds) showdistance = false;
    }

    /// <summary>The light rim that keeps the black texts readable over the scope's black and over dark ground.</summary>
    public static readonly Color TextOutline = new(1f, 1f, 1f, 0.85f);

    /// <summary>How far below the view's centre the pop-up's box starts, in 720p pixels: under the reticle and its label.</summary>
    public const float PopupBelowCentre = 70f;

    protected override void OnOverlay()
    {
        // The score is HUD: it keeps off the bullet camera's picture.
        if (Oru_ActionCamera.ViewTaken(Engine)) return;
        // Leaving the level: the loading panel covers the whole screen, and the score goes with it.
        if (GamePlayScript.Static is { } play && (play.loading is { ActiveSelf: true } || play.loadingAd is { ActiveSelf: true })) return;
        var overlay = Engine.Overlay;
        if (skin is not null) overlay.Skin = skin;
        // The skin gives the font; sizes, colour and alignment are the display's own, for a 720-pixel-high window.
        var s = Engine.Screen.OverlayScale;
        var scoreStyle = overlay.Skin.Label with { FontSize = 35 * s, Color = Color.Black, Align = TextAlign.MiddleLeft, Outline = TextOutline };
        var bestStyle = scoreStyle with { FontSize = 20 * s };
        var top = Engine.Screen.TopInset;
        overlay.Label(new PixelRect(20 * s, top + 20 * s, 300 * s, 40 * s), "SCORE " + Score, scoreStyle);
        overlay.Label(new PixelRect(20 * s, top + 60 * s, 300 * s, 40 * s), "BEST " + (int)MathF.Floor(BestDistance) + " M.", bestStyle);
        if (!showdistance) return;
        var popup = PopupRect(Engine.Screen);
        if (CoveredByPanel(popup)) return;
        overlay.Label(popup, (int)MathF.Floor(lastestDistance) + " M.\n+" + scorePlus, scoreStyle with { Align = TextAlign.MiddleCenter });
    }

    /// <summary>Where the pop-up of the last kill goes: centred across, just under the reticle.</summary>
    public static PixelRect PopupRect(Screen screen)
    {
        var s = screen.OverlayScale;
        return new PixelRect(screen.Width / 2f - 150 * s, screen.Height / 2f + PopupBelowCentre * s, 300 * s, 100 * s);
    }

    /// <summary>A panel (any widget other than the touch pad) lies over the pop-up's place: the pop-up waits under it.</summary>
    private bool CoveredByPanel(PixelRect popup)
    {
        if (Engine.GetSystem<InterfaceSystem>() is not { } ui) return false;
        var screen = Engine.Screen;
        var middle = screen.PixelsToInterface(new System.Numerics.Vector2(popup.X + popup.Width / 2f, popup.Y + popup.Height / 2f));
        return ui.HitTest(middle) is { } widget and not TouchPad;
    }
}
