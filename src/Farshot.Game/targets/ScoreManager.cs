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

    protected override void OnOverlay()
    {
        var overlay = Engine.Overlay;
        if (skin is not null) overlay.Skin = skin;
        // The skin gives the font; sizes, colour and alignment are the display's own.
        var scoreStyle = overlay.Skin.Label with { FontSize = 35, Color = Color.Black, Align = TextAlign.MiddleLeft };
        var bestStyle = scoreStyle with { FontSize = 20 };
        overlay.Label(new PixelRect(20, 20, 300, 40), "SCORE " + Score, scoreStyle);
        overlay.Label(new PixelRect(20, 60, 300, 40), "BEST " + (int)MathF.Floor(BestDistance) + " M.", bestStyle);
        if (!showdistance) return;
        var w = Engine.Screen.Width;
        var h = Engine.Screen.Height;
        overlay.Label(new PixelRect(w / 2f - 150, h / 2f - 50, 300, 100),
            (int)MathF.Floor(lastestDistance) + " M.\n+" + scorePlus, scoreStyle with { Align = TextAlign.MiddleCenter });
    }
}
